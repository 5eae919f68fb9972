/*
 * Builds one fixed arrangement of bodies in its own PhysicsScene, steps it, and returns the
 * world's state hash, so that whole runs can be compared as a single number. Positions, rotations
 * and velocities come from constants and loop indices, which leaves the thread threshold as the
 * only input a caller can vary.
 */
using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>A scene with stacking, tumbling, a swing and an explosion, run for 500 steps and hashed.</summary>
internal static class DeterminismScene
{
    public const int Steps = 500;

    public static ulong Run(int multiThreadThreshold)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreadThreshold = multiThreadThreshold;
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        for (var i = 0; i < 120; i++)
        {
            var x = (i % 6) * 0.7f - 1.75f;
            var z = (i / 6 % 5) * 0.7f - 1.4f;
            // Integer division runs first, so 30 cubes (6 by 5) share a layer: i = 37 gives x
            // -1.05, z -0.7, y 1.3.
            var y = 0.5f + i / 30 * 0.8f;
            var cube = scene.Box($"Box{i}", new Vector3(x, y, z), new Vector3(0.5f), body: true);
            cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, i * 0.05f);
        }
        for (var i = 0; i < 20; i++)
        {
            var ball = scene.Ball($"Ball{i}", new Vector3(i * 0.3f - 3, 6 + i * 0.4f, i % 3), radius: 0.3f);
            ball.Get<Body>()!.Velocity = new Vector3(1, 0, -1);
        }
        var hook = scene.Hook(new Vector3(10, 12, 0));
        var bob = scene.Ball("Bob", new Vector3(10, 8, 3));
        bob.Add<Hinge>().ConnectedBody = hook;
        scene.Run(200);
        foreach (var rb in scene.Game.FindAll<Body>())
        {
            rb.AddBlast(30, new Vector3(0, 0, 0), 6, 1, ForceKind.Impulse);
        }
        scene.Run(Steps - 200);
        return scene.World.ComputeStateHash();
    }
}
