namespace Hookline.Replay;

/// <summary>
/// How forgiving a level is: its winning touches replayed many times, every press and release moved by
/// a human-like error (a whole number of frames drawn uniformly from −spread … +spread; 6 frames is
/// 100 ms at 60 frames a second), and the share of those runs that still win. Errors that would put a
/// release before its press, or a press before the previous release, are pushed just far enough to keep
/// the finger's order, as a real finger's would be.
/// </summary>
public static class Forgiveness
{
    public const int DefaultSpread = 6;

    public const int DefaultRuns = 200;

    /// <summary>The jittered copies of <paramref name="touches"/>, the same ones for the same seed.</summary>
    public static Touch[][] Variants(IReadOnlyList<Touch> touches, int runs, int spread = DefaultSpread, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(touches);
        ArgumentOutOfRangeException.ThrowIfNegative(runs);
        ArgumentOutOfRangeException.ThrowIfNegative(spread);
        var random = new Random(seed);
        var variants = new Touch[runs][];
        for (var r = 0; r < runs; r++)
        {
            var moved = new Touch[touches.Count];
            for (var i = 0; i < touches.Count; i++)
            {
                moved[i] = new Touch(touches[i].Press + random.Next(-spread, spread + 1), touches[i].Release + random.Next(-spread, spread + 1));
            }
            variants[r] = Touches.Ordered(moved);
        }
        return variants;
    }

    public static ForgivenessResult Measure(IReplayer replayer, int buildIndex, IReadOnlyList<Touch> touches,
        int runs = DefaultRuns, int spread = DefaultSpread, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        var results = replayer.Run(buildIndex, Variants(touches, runs, spread, seed));
        return new ForgivenessResult(results.Count(r => r.Won), runs, spread, seed);
    }
}

public readonly record struct ForgivenessResult(int Won, int Runs, int Spread, int Seed)
{
    /// <summary>Share of the runs won, 0 … 1 (0 for no runs).</summary>
    public double Rate => Runs == 0 ? 0 : (double)Won / Runs;
}
