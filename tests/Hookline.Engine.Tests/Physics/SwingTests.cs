using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>The rope swing: a ball hinged at its own centre to a hook that can only turn about x.</summary>
public sealed class SwingTests(ITestOutputHelper output)
{
    private const float Rope = 5f;
    private static readonly Vector3 HookAt = new(0, 20, 0);

    private static (PhysicsScene Scene, Body Ball, Hinge Joint) Pendulum(float degrees, bool triggerBall = false)
    {
        var scene = new PhysicsScene();
        var hook = scene.Hook(HookAt);
        var a = degrees * MathF.PI / 180;
        var ball = scene.Ball("Ball", HookAt + Rope * new Vector3(0, -MathF.Cos(a), MathF.Sin(a)), trigger: triggerBall);
        var joint = ball.Add<Hinge>();
        joint.ConnectedBody = hook;
        return (scene, ball.Get<Body>()!, joint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the player's ball is a trigger while it swings
    public void Pendulum_swings_with_the_exact_period_and_keeps_its_rope_length(bool triggerBall)
    {
        // Exact period of a 5 m pendulum released from 30°: 2π√(L/g)·(1 + θ²/16 + 11θ⁴/3072 + ...) = 4.5638 s.
        const double exact = 4.5638;
        var (scene, ball, _) = Pendulum(30, triggerBall);
        using var _s = scene;
        var crossings = new List<double>();
        var minRope = float.MaxValue;
        var maxRope = float.MinValue;
        var lastZ = ball.Transform.Position.Z;
        var maxZ = 0f;
        for (var i = 0; i < 1200 && crossings.Count < 5; i++)
        {
            scene.Run(1);
            var p = ball.Transform.Position;
            var rope = Vector3.Distance(p, HookAt);
            minRope = MathF.Min(minRope, rope);
            maxRope = MathF.Max(maxRope, rope);
            if (i > 500)
            {
                maxZ = MathF.Max(maxZ, p.Z);
            }
            if (lastZ > 0 && p.Z <= 0)
            {
                // Downward crossing of the vertical, interpolated within the step.
                var f = lastZ / (lastZ - p.Z);
                crossings.Add((i + f) * PhysicsScene.Step);
            }
            lastZ = p.Z;
        }
        Assert.True(crossings.Count >= 3, $"only {crossings.Count} crossings");
        var period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        output.WriteLine($"period {period:F4} s, rope {minRope:F4}..{maxRope:F4}, late amplitude z {maxZ:F4}");
        Assert.InRange(period, exact * 0.99, exact * 1.01);
        Assert.InRange(minRope, Rope * 0.995f, Rope * 1.005f);
        Assert.InRange(maxRope, Rope * 0.995f, Rope * 1.005f);
        // No damping: the swing still reaches (nearly) its starting height after several periods.
        Assert.InRange(maxZ, Rope * MathF.Sin(MathF.PI / 6) * 0.98f, Rope * MathF.Sin(MathF.PI / 6) * 1.02f);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(30)]
    public void A_swing_keeps_its_energy_within_one_percent_for_a_minute(float degrees)
    {
        var (scene, ball, _) = Pendulum(degrees, triggerBall: true);
        using var _s = scene;
        var g = -scene.Game.Settings.Gravity.Y;
        // Energy per unit mass above the lowest point of the swing.
        double Energy() => 0.5 * ball.Velocity.LengthSquared() + g * (ball.Transform.Position.Y - (HookAt.Y - Rope));
        var start = Energy();
        double low = start, high = start;
        for (var i = 0; i < 60 / PhysicsScene.Step; i++)
        {
            scene.Run(1);
            var e = Energy();
            low = Math.Min(low, e);
            high = Math.Max(high, e);
        }
        output.WriteLine($"{degrees}°: energy {low / start:P2} .. {high / start:P2} of the start over 60 s");
        Assert.InRange(low / start, 0.99, 1.0);
        Assert.InRange(high / start, 1.0, 1.01);
    }

    [Fact]
    public void Destroying_the_joint_mid_swing_leaves_the_velocity_unchanged()
    {
        var (scene, ball, joint) = Pendulum(45);
        using var _s = scene;
        scene.Run(30);
        var before = ball.Velocity;
        Assert.True(before.Length() > 1, "the ball should be swinging");
        scene.Game.Destroy(joint);
        scene.Game.RunFrame();
        Assert.False(joint.IsConnected);
        // Free flight from here: only gravity acts for the one step since the release.
        var expected = before + scene.Game.Settings.Gravity * PhysicsScene.Step;
        Assert.True(Vector3.Distance(expected, ball.Velocity) < 1e-3f, $"{expected} vs {ball.Velocity}");
    }

    [Fact]
    public void Ball_that_slept_on_its_start_joint_falls_when_the_joint_is_destroyed()
    {
        var (scene, ball, joint) = Pendulum(0);
        using var _s = scene;
        scene.Run(200);
        Assert.True(ball.IsAsleep, "a ball hanging still should fall asleep");
        scene.Game.Destroy(joint);
        scene.Run(30);
        // 0.6 s of free fall: 1.77 m.
        Assert.True(ball.Transform.Position.Y < HookAt.Y - Rope - 1.5f, $"{ball.Transform.Position}");
    }

    [Fact]
    public void Hook_wedged_into_the_ceiling_leaves_every_pose_finite()
    {
        // A hook given a solid collider and placed against the ceiling, as a careless template would be.
        using var scene = new PhysicsScene();
        scene.Box("Ceiling", HookAt + new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10));
        var hook = scene.Hook(HookAt);
        hook.SceneObject.Add<SphereCollider>().Radius = 0.3f;
        var ball = scene.Ball("Ball", HookAt + Rope * new Vector3(0, -MathF.Cos(1), MathF.Sin(1)));
        ball.Add<Hinge>().ConnectedBody = hook;
        for (var i = 0; i < 300; i++)
        {
            scene.Run(1);
            var p = ball.Transform.Position;
            var q = hook.Transform.Rotation;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), $"step {i}: {p} {q}");
        }
        Assert.DoesNotContain(scene.Game.Log.Entries, e => e.Level >= Logging.LogLevel.Warning);
        // And it still swings.
        Assert.True(ball.Get<Body>()!.Velocity.Length() > 1 || ball.Transform.Position.Z < Rope * MathF.Sin(1) - 1);
    }

    [Fact]
    public void Joint_without_connected_body_holds_to_a_fixed_point()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0, 10, 0));
        var joint = ball.Add<Hinge>();
        scene.Run(100);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0, 10, 0)) < 1e-3f);
    }

    [Fact]
    public void A_body_that_appears_elsewhere_leaves_a_swinging_rope_alone()
    {
        // Shattered cubes and slice pieces get bodies in mid-swing; the rope must not be re-made (its anchor
        // re-measured) for them, or every swing that meets level content would drift off its course.
        Vector3[] Swing(bool addBody)
        {
            var (scene, ball, _) = Pendulum(40);
            using var _s = scene;
            var path = new Vector3[120];
            for (var i = 0; i < path.Length; i++)
            {
                if (addBody && i == 37)
                {
                    scene.Box("Cube", new Vector3(30, 5, 0), new Vector3(0.25f), body: true);
                }
                scene.Run(1);
                path[i] = ball.Transform.Position;
            }
            return path;
        }

        Assert.Equal(Swing(addBody: false), Swing(addBody: true));
    }
}
