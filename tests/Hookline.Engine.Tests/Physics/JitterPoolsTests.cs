using Hookline.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Jitter's pools and tables filled ahead: found in this Jitter version, and no change to what is simulated.</summary>
public sealed class JitterPoolsTests
{
    [Fact]
    public void Every_field_the_filling_reaches_exists_in_this_jitter_version()
        => Assert.Empty(JitterPools.Missing);

    /// <summary>
    /// Boxes dropped in a heap on the ground and knocked apart again: pairs made and broken, islands merged,
    /// split and put to sleep. Every body's position and orientation after each step, bit for bit.
    /// </summary>
    private static List<(JVector, JQuaternion)> Heap(bool filled)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        if (filled)
        {
            JitterPools.Fill(world);
        }
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(30f, 1f, 30f));
        ground.MotionType = MotionType.Static;
        var boxes = new List<RigidBody>();
        for (var i = 0; i < 24; i++)
        {
            var box = world.CreateRigidBody();
            if (filled)
            {
                JitterPools.Prepare(box);
            }
            box.AddShape(i % 3 == 0 ? new SphereShape(0.5f) : new BoxShape(1f));
            box.Position = new JVector(i % 4 * 0.9f, 1.5f + i * 1.1f, i % 3 * 0.45f);
            boxes.Add(box);
        }
        var poses = new List<(JVector, JQuaternion)>();
        for (var step = 0; step < 400; step++)
        {
            if (step == 250)
            {
                boxes[0].Velocity = new JVector(0f, 12f, 3f); // into the heap: pairs break and islands split
            }
            world.Step(1f / 60f, multiThread: false);
            poses.AddRange(boxes.Select(b => (b.Position, b.Orientation)));
        }
        return poses;
    }

    [Fact]
    public void A_world_with_its_pools_filled_simulates_exactly_as_one_without()
        => Assert.Equal(Heap(filled: false), Heap(filled: true));
}
