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

    /// <summary>
    /// Replays the solution <paramref name="runs"/> times, each with PLAY at a random moment (up to
    /// <see cref="SimulatedPlayer.MaxMenuWaitFrames"/> after the usual delay: the player first hangs on the
    /// start until the level's cycle is at the solution's phase) and every press and release moved by a
    /// random error. The moments and the errors come from <paramref name="seed"/>.
    /// </summary>
    public static ForgivenessResult Measure(IReplayer replayer, int buildIndex, Solution solution,
        int runs = DefaultRuns, int spread = DefaultSpread, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        ArgumentNullException.ThrowIfNull(solution);
        var moments = new Random(seed ^ 0x5eed);
        var jobs = new List<ReplayJob>(runs);
        foreach (var variant in Variants(solution.Touches, runs, spread, seed))
        {
            var menuWait = moments.Next(SimulatedPlayer.MaxMenuWaitFrames + 1);
            var wait = (solution with { Touches = variant }).TouchesAt(LevelSession.PlayDelayFrames + menuWait);
            jobs.Add(new ReplayJob(wait, LevelSession.DefaultMaxFrames + solution.CycleFrames, menuWait));
        }
        var results = replayer.Run(buildIndex, jobs);
        return new ForgivenessResult(results.Count(r => r.Won), runs, spread, seed);
    }
}

public readonly record struct ForgivenessResult(int Won, int Runs, int Spread, int Seed)
{
    /// <summary>Share of the runs won, 0 … 1 (0 for no runs).</summary>
    public double Rate => Runs == 0 ? 0 : (double)Won / Runs;

    /// <summary>Standard error of <see cref="Rate"/>.</summary>
    public double StandardError => WinShare.StandardError(Won, Runs);
}

/// <summary>A share of runs won, with its standard error, and whether two of them differ beyond their noise.</summary>
public readonly record struct WinShare(int Won, int Runs)
{
    public double Rate => Runs == 0 ? 0 : (double)Won / Runs;

    public double Error => StandardError(Won, Runs);

    /// <summary>
    /// The standard error of a share of <paramref name="runs"/> runs; a share of none or all of them still
    /// carries the error of one run either way (a share of 0 of 200 is not known to be exactly 0).
    /// </summary>
    public static double StandardError(int won, int runs)
    {
        if (runs == 0)
        {
            return 0;
        }
        var p = Math.Clamp((double)won / runs, 0.5 / runs, 1 - 0.5 / runs);
        return Math.Sqrt(p * (1 - p) / runs);
    }

    /// <summary>Whether <paramref name="later"/> is higher than <paramref name="earlier"/> by more than twice the noise of the difference.</summary>
    public static bool ClearlyAbove(WinShare later, WinShare earlier)
        => later.Rate - earlier.Rate > 2 * Math.Sqrt(later.Error * later.Error + earlier.Error * earlier.Error);

    public static WinShare operator +(WinShare a, WinShare b) => new(a.Won + b.Won, a.Runs + b.Runs);

    public override string ToString() => FormattableString.Invariant($"{Rate * 100:0.0} % ± {Error * 100:0.0} ({Runs})");
}
