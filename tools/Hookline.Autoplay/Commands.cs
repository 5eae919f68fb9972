using System.Globalization;
using Hookline.Replay;

namespace Hookline.Autoplay;

internal static class Commands
{
    public static Solution Recorded(ReplayContent content, string level)
    {
        var path = Solution.PathOf(content.Directory, level);
        return File.Exists(path)
            ? Solution.Read(path)
            : throw new FileNotFoundException($"{level} has no recorded solution ({path}); record one with: {Solution.RecordCommand(level)}");
    }

    public static string Describe(ReplayResult r) => r.Outcome switch
    {
        ReplayOutcome.Won => $"won (the win page came up on play frame {r.Frame})",
        ReplayOutcome.Lost => FormattableString.Invariant($"lost on play frame {r.Frame}, {r.FurthestZ:0.0} units into the level"),
        _ => FormattableString.Invariant($"neither won nor lost after {r.Frame} play frames ({r.FurthestZ:0.0} units into the level)"),
    };

    /// <summary>Measures every level side by side (each level's runs spread over the pool) and prints one line a level.</summary>
    public static void ForgivenessTable(ReplayContent content, IReplayer pool, IReadOnlyList<string> levels, Touch[]? given, int runs, int spread, int seed)
    {
        var results = new ForgivenessResult[levels.Count];
        Parallel.For(0, levels.Count, i =>
        {
            var touches = given ?? Recorded(content, levels[i]).Touches;
            results[i] = Forgiveness.Measure(pool, content.BuildIndexOf(levels[i]), touches, runs, spread, seed);
        });
        Console.WriteLine(FormattableString.Invariant($"Forgiveness: {runs} runs a level, every press and release moved by a uniform whole number of frames in -{spread}..+{spread}, seed {seed}"));
        var width = levels.Max(l => l.Length);
        for (var i = 0; i < levels.Count; i++)
        {
            var r = results[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {levels[i].PadRight(width)}  {r.Rate * 100,5:0.0} %  ({r.Won} of {r.Runs} won)"));
        }
    }
}
