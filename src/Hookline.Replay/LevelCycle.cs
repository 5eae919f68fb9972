using System.Globalization;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Tweening;
using Hookline.Level;
using Hookline.Swing;

namespace Hookline.Replay;

/// <summary>
/// One part of a level that moves by itself with the time since the level loaded (a turner, a looping
/// position, rotation or scale tween), and how often the part's colliders come back to where they were.
/// </summary>
/// <param name="Path">The object's path in the scene ("Hammer", "Piston 2/Head").</param>
/// <param name="Motion">What moves it, in a few words ("turns 70°/s, no symmetry").</param>
/// <param name="PeriodFrames">Frames after which its colliders are where they were; 0 for a part whose colliders never move (a round saw), infinity for one that never repeats.</param>
public readonly record struct MovingPart(string Path, string Motion, double PeriodFrames)
{
    public bool Repeats => !double.IsPositiveInfinity(PeriodFrames);

    public override string ToString() => PeriodFrames switch
    {
        0 => $"{Path} ({Motion}: its colliders stay put)",
        double.PositiveInfinity => $"{Path} ({Motion}: never repeats)",
        _ => string.Create(CultureInfo.InvariantCulture, $"{Path} ({Motion}: every {PeriodFrames / LevelCycle.FramesPerSecond:0.###} s)"),
    };
}

/// <summary>
/// A level's cycle: the common period of everything in it that moves with the time since the load, the
/// physics steps included (5 steps of 0.02 s in every 6 frames of 1/60 s). A level is in the same state
/// every <see cref="Frames"/> frames after its load while the player waits on its start, so touches
/// recorded from one phase of the cycle win again from the same phase whenever play starts.
/// Only parts that carry colliders count: what only looks like it moves (a block's swelling skin)
/// changes nothing in play.
/// </summary>
public sealed record LevelCycle(IReadOnlyList<MovingPart> Parts, int Frames, double DriftFrames)
{
    /// <summary>The game's fixed frame rate in replays and under the autopilot.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>Longest cycle that still counts as short: a player waits at most this long on the start.</summary>
    public const int ShortFrames = 10 * FramesPerSecond;

    /// <summary>How far, in frames, a part may be off its own period at the end of a cycle (a few milliseconds).</summary>
    public const double Tolerance = 0.25;

    /// <summary>Whether every part comes round within <see cref="ShortFrames"/> (a level with nothing moving: within the physics steps' 6 frames).</summary>
    public bool Short => Frames <= ShortFrames && DriftFrames <= Tolerance;

    /// <summary>Frames of the cycle, in seconds.</summary>
    public double Seconds => (double)Frames / FramesPerSecond;

    /// <summary>Frames to wait from <paramref name="framesSinceLoad"/> until the cycle is at <paramref name="phase"/> again (0 … <see cref="Frames"/> − 1).</summary>
    public int WaitFor(int phase, long framesSinceLoad) => (int)(((phase - framesSinceLoad) % Frames + Frames) % Frames);

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames ({Seconds:0.##} s){(DriftFrames > 0.001 ? $", parts up to {DriftFrames:0.00} frames off" : "")}; {(Parts.Count == 0 ? "nothing moves" : string.Join("; ", Parts))}");

    /// <summary>A warning for every level of <paramref name="content"/> whose moving parts have no short common cycle, naming the level and the periods.</summary>
    public static IEnumerable<string> Warnings(ReplayContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var level in content.Levels)
        {
            LevelCycle cycle;
            using (var session = new LevelSession(content, content.BuildIndexOf(level)))
            {
                cycle = session.Cycle;
            }
            if (!cycle.Short)
            {
                yield return $"{content.ScenePath(level)}: its moving parts have no common cycle of {ShortFrames / FramesPerSecond} s or less, so its solution cannot wait on the start for its phase: "
                    + string.Join("; ", cycle.Parts.Where(p => p.PeriodFrames > 0));
            }
        }
    }

    /// <summary>The cycle of the level loaded in <paramref name="game"/> (scene <paramref name="buildIndex"/>).</summary>
    public static LevelCycle Of(Game game, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(game);
        var parts = new List<MovingPart>();
        bool InLevel(Component c) => c.SceneObject.Scene?.BuildIndex == buildIndex;
        foreach (var t in game.FindAll<HookTurner>().Where(InLevel))
        {
            if (Colliders(t.SceneObject) is { Length: > 0 } colliders)
            {
                var rate = Math.Abs(t.degreesPerSecond);
                parts.Add(Turning(t.SceneObject, colliders, rate, 360.0 / rate * FramesPerSecond, string.Create(CultureInfo.InvariantCulture, $"turns {rate:0.##}°/s")));
            }
        }
        foreach (var r in game.FindAll<RotationAnimation>().Where(InLevel))
        {
            if (Colliders(r.SceneObject) is not { Length: > 0 } colliders)
            {
                continue;
            }
            var pass = r.duration * FramesPerSecond;
            if (r.loopType == LoopType.Incremental)
            {
                // Each pass turns on by the same step; the turn is about the step's own axis.
                var step = Math.Abs(r.rotateTo.X) + Math.Abs(r.rotateTo.Y) + Math.Abs(r.rotateTo.Z);
                parts.Add(Turning(r.SceneObject, colliders, step, 360.0 / step * pass, string.Create(CultureInfo.InvariantCulture, $"turns {step:0.##}° every {r.duration:0.###} s")));
            }
            else
            {
                parts.Add(Looping(r.SceneObject, "rotation tween", r.loopType, -1, pass));
            }
        }
        foreach (var p in game.FindAll<PositionAnimation>().Where(InLevel))
        {
            if (Colliders(p.SceneObject).Length > 0)
            {
                parts.Add(Looping(p.SceneObject, "position tween", p.loopType, p.loops, p.duration * FramesPerSecond));
            }
        }
        foreach (var s in game.FindAll<ScaleAnimation>().Where(InLevel))
        {
            if (Colliders(s.SceneObject).Length > 0)
            {
                parts.Add(Looping(s.SceneObject, "scale tween", s.loopType, s.loops, s.duration * FramesPerSecond));
            }
        }
        var steps = StepCycle(game.Time.StepTime);
        return Common(parts, steps);
    }

    /// <summary>The shortest whole number of frames, a multiple of <paramref name="baseFrames"/>, within which every part comes round; the best one under a minute if none is short.</summary>
    public static LevelCycle Common(IReadOnlyList<MovingPart> parts, int baseFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var periods = parts.Where(p => p.PeriodFrames > 0).Select(p => p.PeriodFrames).ToArray();
        if (periods.Any(double.IsPositiveInfinity))
        {
            return new LevelCycle(parts, baseFrames, double.PositiveInfinity);
        }
        var (best, bestDrift) = (baseFrames, Drift(periods, baseFrames));
        for (var frames = baseFrames; frames <= 60 * FramesPerSecond; frames += baseFrames)
        {
            var drift = Drift(periods, frames);
            if (drift <= Tolerance)
            {
                return new LevelCycle(parts, frames, drift);
            }
            if (drift < bestDrift - 1e-9)
            {
                (best, bestDrift) = (frames, drift);
            }
        }
        return new LevelCycle(parts, best, bestDrift);
    }

    private static double Drift(double[] periods, int frames)
        => periods.Length == 0 ? 0 : periods.Max(p => Math.Abs(frames - p * Math.Round(frames / p)));

    /// <summary>Frames in which whole physics steps come round with the frames (6 for steps of 0.02 s at 60 frames a second).</summary>
    private static int StepCycle(float stepTime)
    {
        for (var frames = 1; frames <= FramesPerSecond; frames++)
        {
            var steps = frames / (double)FramesPerSecond / stepTime;
            if (Math.Abs(steps - Math.Round(steps)) < 1e-4)
            {
                return frames;
            }
        }
        return FramesPerSecond;
    }

    private static MovingPart Looping(SceneObject o, string what, LoopType loop, int loops, double pass)
    {
        if (loops >= 0)
        {
            return new MovingPart(PathOf(o), $"{what}, {loops} passes", double.PositiveInfinity);
        }
        return loop switch
        {
            LoopType.Yoyo => new MovingPart(PathOf(o), $"{what} there and back", 2 * pass),
            LoopType.Restart => new MovingPart(PathOf(o), $"{what} over again", pass),
            _ => new MovingPart(PathOf(o), $"{what} going on and on", double.PositiveInfinity),
        };
    }

    /// <summary>
    /// A steady turn, a whole one every <paramref name="turnFrames"/> frames: the period is a whole turn, or
    /// the part of a turn after which the colliders fill the same space again (a bar every half turn, a
    /// cross every quarter); a round blade on its axis never changes at all (period 0).
    /// </summary>
    private static MovingPart Turning(SceneObject o, Collider[] colliders, double degrees, double turnFrames, string motion)
    {
        if (degrees <= 0 || double.IsInfinity(turnFrames))
        {
            return new MovingPart(PathOf(o), motion, 0);
        }
        var centre = o.Transform.Position;
        if (Symmetric(colliders, centre, 360.0 / 7) && Symmetric(colliders, centre, 360.0 / 11))
        {
            return new MovingPart(PathOf(o), motion + ", round", 0);
        }
        foreach (var n in (ReadOnlySpan<int>)[12, 8, 6, 4, 3, 2])
        {
            if (Symmetric(colliders, centre, 360.0 / n))
            {
                return new MovingPart(PathOf(o), string.Create(CultureInfo.InvariantCulture, $"{motion}, alike every {360.0 / n:0.#}°"), turnFrames / n);
            }
        }
        return new MovingPart(PathOf(o), motion, turnFrames);
    }

    private static Collider[] Colliders(SceneObject o) => o.GetAllInChildren<Collider>();

    /// <summary>Whether the colliders fill the same space turned by <paramref name="degrees"/> about the world x axis through <paramref name="centre"/>.</summary>
    private static bool Symmetric(Collider[] colliders, Vector3 centre, double degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)(degrees * Math.PI / 180));
        foreach (var c in colliders)
        {
            foreach (var p in SamplePoints(c))
            {
                var turned = centre + Vector3.Transform(p - centre, turn);
                if (!colliders.Any(other => Inside(other, turned)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private const float Slack = 0.03f;

    private static readonly Vector3[] Axes = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    private static IEnumerable<Vector3> SamplePoints(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        if (c is BoxCollider box)
        {
            for (var x = -1; x <= 1; x++)
            {
                for (var y = -1; y <= 1; y++)
                {
                    for (var z = -1; z <= 1; z++)
                    {
                        yield return Vector3.Transform(box.Center + box.Size * new Vector3(x, y, z) * 0.5f, m);
                    }
                }
            }
        }
        else if (c is SphereCollider sphere)
        {
            var centre = Vector3.Transform(sphere.Center, m);
            var r = SphereRadius(sphere);
            yield return centre;
            foreach (var d in Axes)
            {
                yield return centre + d * r;
            }
        }
        else
        {
            // Another shape: its bounds' corners, which turn with it.
            var (min, max) = c.WorldBounds;
            yield return min;
            yield return max;
        }
    }

    private static bool Inside(Collider c, Vector3 p)
    {
        var m = c.Transform.LocalToWorld;
        if (c is BoxCollider box)
        {
            if (!Matrix4x4.Invert(m, out var inverse))
            {
                return false;
            }
            var local = Vector3.Transform(p, inverse) - box.Center;
            var scale = c.Transform.WorldScale;
            var half = box.Size * 0.5f;
            return Math.Abs(local.X) * Math.Abs(scale.X) <= half.X * Math.Abs(scale.X) + Slack
                && Math.Abs(local.Y) * Math.Abs(scale.Y) <= half.Y * Math.Abs(scale.Y) + Slack
                && Math.Abs(local.Z) * Math.Abs(scale.Z) <= half.Z * Math.Abs(scale.Z) + Slack;
        }
        if (c is SphereCollider sphere)
        {
            return Vector3.Distance(p, Vector3.Transform(sphere.Center, m)) <= SphereRadius(sphere) + Slack;
        }
        var (min, max) = c.WorldBounds;
        return p.X >= min.X - Slack && p.Y >= min.Y - Slack && p.Z >= min.Z - Slack && p.X <= max.X + Slack && p.Y <= max.Y + Slack && p.Z <= max.Z + Slack;
    }

    private static float SphereRadius(SphereCollider s)
    {
        var scale = Vector3.Abs(s.Transform.WorldScale);
        return s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
