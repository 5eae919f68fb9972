namespace Hookline.Replay;

/// <summary>
/// A recorded solution must win on machines whose floating-point paths differ, where the same touches
/// land a hair earlier or later in the swing. It counts as robust when it still wins with any one press
/// or release moved one frame earlier or later, with all of them moved one frame together either way,
/// and with every one of them moved one frame in a random direction (a few seeded draws).
/// </summary>
public static class Robustness
{
    public const int DefaultRandomDraws = 8;

    /// <summary>The moved copies of <paramref name="touches"/>, each with a few words saying what was moved.</summary>
    public static IReadOnlyList<(string Move, Touch[] Touches)> Variants(IReadOnlyList<Touch> touches, int randomDraws = DefaultRandomDraws, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var variants = new List<(string, Touch[])>();
        void Add(string move, Touch[] moved)
        {
            var ordered = Touches.Ordered(moved);
            if (!ordered.SequenceEqual(touches) && !variants.Exists(v => v.Item2.SequenceEqual(ordered)))
            {
                variants.Add((move, ordered));
            }
        }
        for (var i = 0; i < touches.Count; i++)
        {
            foreach (var d in (ReadOnlySpan<int>)[-1, 1])
            {
                var when = d < 0 ? "a frame earlier" : "a frame later";
                var press = touches.ToArray();
                press[i] = press[i] with { Press = press[i].Press + d };
                Add($"press {i + 1} {when}", press);
                var release = touches.ToArray();
                release[i] = release[i] with { Release = release[i].Release + d };
                Add($"release {i + 1} {when}", release);
            }
        }
        foreach (var d in (ReadOnlySpan<int>)[-1, 1])
        {
            Add(d < 0 ? "every event a frame earlier" : "every event a frame later", [.. touches.Select(t => new Touch(t.Press + d, t.Release + d))]);
        }
        var random = new Random(seed);
        for (var n = 0; n < randomDraws; n++)
        {
            Add($"every event a frame either way (draw {n + 1})", [.. touches.Select(t => new Touch(t.Press + Sign(random), t.Release + Sign(random)))]);
        }
        return variants;
    }

    /// <summary>The variants that do not win; empty when the solution is robust (it must win itself too).</summary>
    public static RobustnessReport Check(IReplayer replayer, int buildIndex, IReadOnlyList<Touch> touches,
        int randomDraws = DefaultRandomDraws, int seed = 1, int maxFrames = LevelSession.DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        (string Move, Touch[] Touches)[] all = [("as recorded", [.. touches]), .. Variants(touches, randomDraws, seed)];
        var results = replayer.Run(buildIndex, [.. all.Select(v => v.Touches)], maxFrames);
        var failing = new List<(string, Touch[], ReplayResult)>();
        for (var i = 0; i < all.Length; i++)
        {
            if (!results[i].Won)
            {
                failing.Add((all[i].Move, all[i].Touches, results[i]));
            }
        }
        return new RobustnessReport(results[0], all.Length, failing);
    }

    private static int Sign(Random random) => random.Next(2) == 0 ? -1 : 1;
}

/// <summary>The solution's own result, how many runs were made (the solution and its variants), and the ones that failed.</summary>
public sealed record RobustnessReport(ReplayResult Solution, int Runs, IReadOnlyList<(string Move, Touch[] Touches, ReplayResult Result)> Failing)
{
    public bool Robust => Failing.Count == 0;

    /// <summary>The failing moves in a line: "release 4 a frame later (lost on play frame 812, ...); ...".</summary>
    public string DescribeFailing(int most = 4)
        => string.Join("; ", Failing.Take(most).Select(f => $"{f.Move} ({f.Result.Describe()})")) + (Failing.Count > most ? $"; and {Failing.Count - most} more" : "");
}
