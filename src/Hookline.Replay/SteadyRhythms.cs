namespace Hookline.Replay;

/// <summary>
/// The fixed grid of steady rhythms a level is measured against: a first touch of 30 frames, then a touch
/// every period frames held all but the gap, PLAY pressed at a moment drawn per rhythm. A rhythm is a player
/// who keeps one beat and never looks; how many of them win says how far a course can be played blind.
/// </summary>
public static class SteadyRhythms
{
    /// <summary>Periods 60 … 160 frames in steps of 5, each with gaps of 10 … 50 frames: 126 rhythms.</summary>
    public static readonly (int Period, int Gap)[] Grid =
        [.. from period in Enumerable.Range(0, 21).Select(i => 60 + 5 * i) from gap in (int[])[10, 15, 20, 30, 40, 50] select (period, gap)];

    /// <summary>
    /// The most rhythms of the grid that may win the level at <paramref name="buildIndex"/>: the first three
    /// levels teach the touch and may be played to a beat; from the fourth, one rhythm in twenty at most;
    /// from the eighth, none.
    /// </summary>
    public static int MostWinsAllowed(int buildIndex) => buildIndex switch
    {
        < 4 => Grid.Length,
        < 8 => Grid.Length / 20,
        _ => 0,
    };

    /// <summary>The grid's replays for a level and seed; the moments of PLAY follow from both, not from the level's place in the build.</summary>
    public static ReplayJob[] Jobs(string level, int seed)
    {
        var moments = new Random(unchecked(seed * 31 + LevelSalt(level)));
        return [.. Grid.Select(g => new ReplayJob(Autoplayer.Rhythm(30, g.Period, g.Gap), MenuWaitFrames: moments.Next(SimulatedPlayer.MaxMenuWaitFrames + 1)))];
    }

    /// <summary>A number of the level's own, the same on every run (a string's hash code is not).</summary>
    public static int LevelSalt(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var h = 2166136261u;
        foreach (var c in level)
        {
            h = unchecked((h ^ c) * 16777619u);
        }
        return (int)(h & 0xFFFFF);
    }
}
