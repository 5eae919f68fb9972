using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>
/// When the world rebuilds a body's shapes from its colliders: only when a collider has really moved
/// against its body, never for the body's own move or turn, wherever it is.
/// </summary>
public sealed class ShapeRebuildTests
{
    /// <summary>A body with a blade below it and a tip below the blade, like the knife: two child colliders at two depths.</summary>
    private static (PhysicsScene Scene, Body Body, Collider Blade, Collider Tip) Knife(Vector3 at)
    {
        var scene = new PhysicsScene();
        var root = scene.Ball("Knife", at, radius: 0.3f);
        var rb = root.Get<Body>()!;
        rb.UseGravity = false;
        var blade = scene.Game.CreateObject("Blade", root.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.1f);
        blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        var bladeBox = blade.Add<BoxCollider>();
        bladeBox.Size = new Vector3(0.1f, 1.2f, 0.3f);
        var tip = scene.Game.CreateObject("Tip", blade.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        tip.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var tipBox = tip.Add<BoxCollider>();
        tipBox.Size = new Vector3(0.1f, 0.4f, 0.2f);
        scene.Run(1);
        return (scene, rb, bladeBox, tipBox);
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(3f, 14f, 260f)]     // far down a level: a world placement rounds to about 1e-5 here
    [InlineData(-40f, 9f, 1900f)]
    public void A_body_turned_every_step_keeps_the_shapes_of_children_that_have_not_moved(float x, float y, float z)
    {
        var (scene, rb, blade, tip) = Knife(new Vector3(x, y, z));
        using var _ = scene;
        var bladeShape = blade.Shape;
        var tipShape = tip.Shape;
        Assert.NotNull(bladeShape);
        Assert.NotNull(tipShape);

        // Turned and moved by code every step, as the knife is turned along its rope.
        for (var i = 0; i < 240; i++)
        {
            rb.Transform.EulerAngles = new Vector3(-37.3f + i * 1.37f, 0f, 0f);
            rb.Transform.Position += new Vector3(0.013f, -0.007f, 0.21f);
            scene.Run(1);
        }

        Assert.Same(bladeShape, blade.Shape);
        Assert.Same(tipShape, tip.Shape);
    }

    [Theory]
    [InlineData("blade moved")]
    [InlineData("tip turned")]
    [InlineData("tip scaled")]
    public void A_child_collider_moved_against_its_body_gets_a_new_shape_where_it_now_is(string change)
    {
        var (scene, rb, blade, tip) = Knife(new Vector3(3f, 14f, 260f));
        using var _ = scene;
        var before = (blade.Shape, tip.Shape);
        var bodyBefore = rb.Transform.Position;
        switch (change)
        {
            case "blade moved":
                blade.Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
                break;
            case "tip turned":
                tip.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
                break;
            case "tip scaled":
                tip.Transform.LocalScale = Vector3.One;
                break;
        }
        scene.Run(1);

        Assert.NotSame(before.Item2, tip.Shape);
        // The new shape sits where the moved collider is: a ray straight down the tip's centre hits it.
        var tipCentre = tip.Transform.Position;
        Assert.True(scene.World.CastRay(tipCentre + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 6f));
        Assert.Same(tip, hit.Collider);
        Assert.Equal(bodyBefore, rb.Transform.Position);
    }
}
