using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

public class PixelShapeTests
{
    /// <summary>
    /// A 4 × 4 picture of cubes 0.25 apart as the direct children of a shape with a trigger box, the
    /// first cube carrying a child of its own, in a game with one physics step a frame.
    /// </summary>
    private sealed class Picture : IDisposable
    {
        public Picture(float minForce = 50f, float maxForce = 100f, float minRadius = 8f, float maxRadius = 12f)
        {
            Game = Headless.Create(frameTime: 0.02);
            var root = Game.CreateObject("Picture");
            root.Active = false;
            root.Transform.Position = new Vector3(0f, 5f, 10f);
            Trigger = root.Add<BoxCollider>();
            Trigger.IsTrigger = true;
            Trigger.Size = new Vector3(0.5f, 1f, 1f);
            for (var i = 0; i < 16; i++)
            {
                var cube = Game.CreateObject("Cube " + i, root.Transform);
                cube.Transform.LocalPosition = new Vector3(0f, (i / 4 - 1.5f) * 0.25f, (i % 4 - 1.5f) * 0.25f);
                cube.Transform.LocalScale = new Vector3(0.25f);
                cube.Add<MeshRenderer>();
                Cubes.Add(cube);
            }
            Rider = Game.CreateObject("Rider", Cubes[0].Transform);
            Shape = root.Add<PixelShape>();
            Shape.minExplosionForce = minForce;
            Shape.maxExplosionForce = maxForce;
            Shape.minRadius = minRadius;
            Shape.maxRadius = maxRadius;
            root.Active = true;
            Game.RunFrame();
        }

        public Game Game { get; }

        public PixelShape Shape { get; }

        public BoxCollider Trigger { get; }

        public List<SceneObject> Cubes { get; } = [];

        public SceneObject Rider { get; }

        public void Dispose() => Game.Dispose();

        /// <summary>A ball tagged <paramref name="tag"/> with two trigger colliders, flying along +z.</summary>
        public SceneObject Ball(string tag, float speed)
        {
            var ball = Game.CreateObject("Ball");
            ball.Tag = tag;
            ball.Transform.Position = new Vector3(0f, 5f, 7f);
            ball.Add<SphereCollider>().IsTrigger = true;
            var body = ball.Add<Body>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, speed);
            var shell = ball.Add<BoxCollider>();
            shell.IsTrigger = true;
            shell.Size = new Vector3(0.8f);
            ball.Add<Listener>();
            return ball;
        }
    }

    /// <summary>Makes the ball a listener, as the player's ball is, so that its trigger pairs are tested.</summary>
    private sealed class Listener : Behaviour
    {
        protected override void OnTriggerBegin(Collider other) { }
    }

    [Fact]
    public void The_ball_shatters_the_shape_once_and_3_seconds_later_no_cube_is_left()
    {
        using var p = new Picture();
        var ball = p.Ball("ball", 12f);

        Assert.True(p.Game.RunUntil(() => !p.Trigger.Enabled, 50), "the ball never shattered the shape");
        var hit = p.Game.Time.Seconds;
        // Two colliders of the ball entered in one step: each cube still has one body and one trigger box.
        Assert.All(p.Cubes, c =>
        {
            Assert.Single(c.GetAll<Body>());
            Assert.True(Assert.Single(c.GetAll<BoxCollider>()).IsTrigger);
            Assert.Equal(0.1f, c.Get<Body>()!.Mass);
        });
        Assert.Null(p.Rider.Get<Body>()); // only direct children shatter; the rider rides along
        Assert.Equal(16, p.Shape.pixels.Count);

        p.Game.RunFrames(10);
        Assert.All(p.Cubes, c => Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(0f, 5f, 10f)) > 0.6f, $"{c.Name} did not fly"));
        Assert.Equal(p.Cubes[0].Transform.Position, p.Rider.Transform.Position);

        ball.Transform.Position = new Vector3(0f, 5f, 8f); // back through the shape: nothing more happens
        p.Game.RunUntil(() => p.Game.Time.Seconds >= hit + 3.0 + 0.04, 400);
        Assert.All(p.Cubes, c => Assert.False(c.IsAlive()));
        Assert.False(p.Rider.IsAlive());
        Assert.True(p.Shape.SceneObject.IsAlive());
    }

    [Theory]
    [InlineData("Ball")]
    [InlineData("ball ")]
    [InlineData("obstacle")]
    public void Only_an_object_tagged_exactly_ball_shatters_it(string tag)
    {
        using var p = new Picture();
        p.Ball(tag, 12f);

        p.Game.RunFrames(30);

        Assert.True(p.Trigger.Enabled);
        Assert.All(p.Cubes, c => Assert.Null(c.Get<Body>()));
    }

    [Fact]
    public void Each_cube_is_pushed_from_the_ball_with_its_strength_and_radius_at_the_mass_of_a_pixel()
    {
        // Strength 50, radius 3 for all; a cube 1 from the centre gets 50·(1 − 1/3) over one 0.02 step,
        // at mass 0.1 (the mass set after the push was added): 6.67 m/s away from the centre.
        using var p = new Picture(50f, 50f, 3f, 3f);
        var cube = p.Cubes[5];
        var centre = cube.Transform.Position - Vector3.UnitZ;

        p.Shape.AddPhysics(centre);
        p.Game.RunFrame();

        var v = cube.Get<Body>()!.Velocity;
        Assert.Equal(50f * (2f / 3f) * 0.02f / 0.1f, v.Z, 0.05f);
        Assert.Equal(-9.81f * 0.02f, v.Y, 0.05f);
    }
}
