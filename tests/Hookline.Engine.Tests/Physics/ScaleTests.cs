/*
 * Exercises the physics world at a scale the other tests don't reach, through PhysicsScene and
 * DeterminismScene. One test builds a wall of 1024 bodies under a single parent, blasts it and
 * measures how far each cube flew. The other hashes the determinism scene twice in this process,
 * then starts the test assembly again as a child and compares the hash it prints. That child goes
 * through ProcessEntry.Main, so the argument name and the 16-digit hex format must match there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

public sealed class ScaleTests
{
    [Fact]
    public void Picture_of_1024_trigger_cubes_flies_apart_when_blown_up()
    {
        using var scene = new PhysicsScene();
        var picture = scene.Game.CreateObject("Picture");
        var cubes = new List<Body>();
        for (var row = 0; row < 32; row++)
        {
            for (var col = 0; col < 32; col++)
            {
                var cube = scene.Game.CreateObject($"Pixel{row}_{col}", picture.Transform);
                cube.Transform.Position = new Vector3(0, 5 + row * 0.25f, col * 0.25f);
                cube.Transform.LocalScale = new Vector3(0.25f);
                cube.Add<BoxCollider>().IsTrigger = true;
                cubes.Add(cube.Add<Body>());
            }
        }
        scene.Run(1);
        // As a shattering picture does it: body, trigger box, explosion from the ball, then the mass.
        var centre = new Vector3(-0.5f, 9, 4);
        // Measured before the blast. The cube at row 16, column 16 sits at (0, 9, 4), so its start
        // is 0.5.
        var start = cubes.Select(c => Vector3.Distance(c.WorldCenterOfMass, centre)).ToArray();
        foreach (var rb in cubes)
        {
            rb.AddBlast(scene.Game.Random.Range(50f, 100f), centre, scene.Game.Random.Range(8f, 12f));
            rb.Mass = 0.1f;
        }
        // 25 steps of 0.02 s give the cubes half a second of flight.
        scene.Run(25);
        var sum = 0f;
        for (var i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].WorldCenterOfMass;
            // One NaN or infinite coordinate makes the whole sum non-finite, so a single check
            // covers all three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z));
            var d = Vector3.Distance(p, centre);
            // Checked per cube, since the mean below would hide one left behind.
            Assert.True(d > start[i] + 1, $"cube {i} went from {start[i]} to {d}");
            sum += d;
        }
        var mean = sum / cubes.Count;
        Assert.True(mean > 2 * start.Average(), $"mean distance from the centre {start.Average()} -> {mean}");
    }

    [Fact]
    public void Body_states_after_500_steps_are_identical_in_a_second_process_on_worker_threads()
    {
        var here = DeterminismScene.Run(multiThreadThreshold: 0);
        // Repeating it here first separates state carried between runs from differences between
        // processes.
        Assert.Equal(here, DeterminismScene.Run(multiThreadThreshold: 0));

        var assembly = typeof(ProcessEntry).Assembly.Location;
        // The host running these tests, when it is the dotnet host; otherwise the one on the path.
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        // Main must receive exactly two arguments, or it starts a test run instead of printing the
        // hash.
        var start = new ProcessStartInfo(host, ["exec", assembly, "physics-hash", "1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Read before WaitForExit, because a child blocked on a full pipe would not exit.
        var output = process.StandardOutput.ReadToEnd().Trim();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Checked before the hash, so a crashed child shows its own error text.
        Assert.True(process.ExitCode == 0, error);
        Assert.Equal(here.ToString("x16", CultureInfo.InvariantCulture), output);
    }
}
