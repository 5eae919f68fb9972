/*
 * Checks what Game.CastRay reports in small headless scenes: which colliders it passes over, how
 * far it reaches, and how the layer mask filters it. Each test builds its own PhysicsScene and
 * casts from the origin straight up, so the expected hit follows from the boxes' heights alone.
 */
using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Ray_from_inside_a_ball_hits_the_ceiling_underside_skipping_a_trigger_between()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ceiling", new Vector3(0, 12.5f, 0), new Vector3(20, 1, 20)); // underside at y = 12
        scene.Box("Zone", new Vector3(0, 6, 0), new Vector3(4, 2, 4), trigger: true);
        scene.Ball("Ball", Vector3.Zero, radius: 0.5f);
        scene.Game.RunFrame();
        // The ray starts at the ball's centre and crosses the zone from y = 5 to 7, yet neither
        // may be the reported hit.
        Assert.True(scene.Game.CastRay(Vector3.Zero, Vector3.UnitY, out var hit, 300));
        Assert.Equal("Ceiling", hit.Collider.Name);
        Assert.InRange(hit.Point.Y, 12 - 1e-3f, 12 + 1e-3f);
        Assert.InRange(hit.Distance, 12 - 1e-3f, 12 + 1e-3f);
        Assert.True(hit.Normal.Y < -0.99f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(11.9f, false)] // short of the ceiling
    [InlineData(12.1f, true)]
    public void Ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        using var scene = new PhysicsScene();
        scene.Box("Ceiling", new Vector3(0, 12.5f, 0), new Vector3(20, 1, 20));
        // Not normalised on purpose: distances are world units whatever the direction's length.
        Assert.Equal(hits, scene.Game.CastRay(Vector3.Zero, new Vector3(0, 7, 0), out _, maxDistance));
    }

    [Fact]
    public void Ray_sees_objects_created_this_frame_and_only_the_layers_in_its_mask()
    {
        using var scene = new PhysicsScene();
        var ceiling = scene.Box("Ceiling", new Vector3(0, 10.5f, 0), new Vector3(20, 1, 20));
        var low = scene.Box("Low", new Vector3(0, 5.5f, 0), new Vector3(20, 1, 20));
        low.Layer = 6;
        // No frame has run since the boxes were created, so the query itself has to take them in.
        Assert.True(scene.Game.CastRay(Vector3.Zero, Vector3.UnitY, out var hit));
        Assert.Equal("Low", hit.Collider.Name);
        // Clearing bit 6 hides Low's layer, so the ray passes it and reaches the ceiling.
        Assert.True(scene.Game.CastRay(Vector3.Zero, Vector3.UnitY, out hit, 300, ~(1 << 6)));
        Assert.Equal("Ceiling", hit.Collider.Name);
        scene.Game.Destroy(ceiling);
        scene.Game.RunFrame();
        Assert.False(scene.Game.CastRay(Vector3.Zero, Vector3.UnitY, out _, 300, ~(1 << 6)));
    }
}
