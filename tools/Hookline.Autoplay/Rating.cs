using System.Globalization;
using System.Text;
using System.Text.Json;
using Hookline.Replay;

namespace Hookline.Autoplay;

/// <summary>
/// A level's three figures, each from runs with PLAY pressed at a random moment, measured for two seeds:
/// the simulated player's win rate (the level's rating), the share of a fixed grid of steady rhythms
/// that win, and the forgiveness of the recorded line.
/// </summary>
internal static class Rating
{
    public sealed record Figures(string Level, WinShare[] Player, WinShare[] Rhythms, WinShare[] Forgiving)
    {
        public WinShare PlayerBoth => Player[0] + Player[1];
    }

    public static Figures[] Measure(ReplayContent content, IReplayer pool, IReadOnlyList<string> levels, int runs, int forgivenessRuns, int[] seeds)
    {
        var figures = new Figures[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var level = levels[i];
            var index = content.BuildIndexOf(level);
            // Each level's draws follow from its name, not its place: moving a level in the build changes none of its figures.
            var salt = SteadyRhythms.LevelSalt(level);
            var solution = Commands.Recorded(content, level);
            var player = new WinShare[seeds.Length];
            var rhythms = new WinShare[seeds.Length];
            var forgiving = new WinShare[seeds.Length];
            for (var s = 0; s < seeds.Length; s++)
            {
                var seed = seeds[s];
                var played = pool.Run(index, [.. Enumerable.Range(0, runs).Select(r => new ReplayJob([], PlayerSeed: unchecked(seed * 1_000_003 + r * 7919 + salt)))]);
                player[s] = new WinShare(played.Count(r => r.Won), runs);
                var steady = pool.Run(index, SteadyRhythms.Jobs(level, seed));
                rhythms[s] = new WinShare(steady.Count(r => r.Won), SteadyRhythms.Grid.Length);
                var f = Forgiveness.Measure(pool, index, solution, forgivenessRuns, Forgiveness.DefaultSpread, seed);
                forgiving[s] = new WinShare(f.Won, f.Runs);
            }
            figures[i] = new Figures(level, player, rhythms, forgiving);
        });
        return figures;
    }

    /// <summary>The markdown table of docs/LEVELS.md, in build order, and the lines that say where the order does not follow the rating.</summary>
    public static string Table(ReplayContent content, IReadOnlyList<Figures> figures, int[] seeds)
    {
        var text = new StringBuilder();
        var s = seeds.Select(x => x.ToString(CultureInfo.InvariantCulture)).ToArray();
        text.Append(CultureInfo.InvariantCulture, $"| # | Name | Scene | Simulated player, seed {s[0]} | seed {s[1]} | Steady rhythms, seed {s[0]} | seed {s[1]} | Forgiveness, seed {s[0]} | seed {s[1]} |\n");
        text.Append("|--:|---|---|--:|--:|--:|--:|--:|--:|\n");
        foreach (var f in figures.OrderBy(f => content.BuildIndexOf(f.Level)))
        {
            text.Append(CultureInfo.InvariantCulture, $"| {content.BuildIndexOf(f.Level)} | {NameOf(content, f.Level)} | {f.Level} | {f.Player[0]} | {f.Player[1]} | {f.Rhythms[0]} | {f.Rhythms[1]} | {f.Forgiving[0]} | {f.Forgiving[1]} |\n");
        }
        text.Append('\n');
        var ordered = figures.OrderBy(f => content.BuildIndexOf(f.Level)).ToArray();
        var flagged = false;
        for (var k = 1; k < ordered.Length; k++)
        {
            var (before, here) = (ordered[k - 1], ordered[k]);
            if (WinShare.ClearlyAbove(here.PlayerBoth, before.PlayerBoth))
            {
                flagged = true;
                text.Append(CultureInfo.InvariantCulture, $"out of order: {here.Level} ({here.PlayerBoth}) is rated kinder than {before.Level} ({before.PlayerBoth}), played before it, beyond the noise\n");
            }
        }
        if (!flagged)
        {
            text.Append("The build's order follows the simulated player's rating: no level is rated kinder than the one before it beyond the noise (twice the standard error of the difference, both seeds' runs together).\n");
        }
        text.Append("By rating, kindest first: ").AppendJoin(", ", ByRating(figures)).Append('\n');
        return text.ToString();
    }

    /// <summary>The levels ordered by the simulated player's win rate over both seeds, kindest first (ties keep the build's order).</summary>
    public static IReadOnlyList<string> ByRating(IReadOnlyList<Figures> figures)
        => [.. figures.Select((f, i) => (f, i)).OrderByDescending(x => x.f.PlayerBoth.Rate).ThenBy(x => x.i).Select(x => x.f.Level)];

    /// <summary>Writes the build list with the levels in <paramref name="order"/> (the start scene first), keeping the file's opening comment.</summary>
    public static void WriteBuild(ReplayContent content, IReadOnlyList<string> order)
    {
        var path = Path.Combine(content.Directory, "build.json");
        var old = File.ReadAllText(path);
        var start = content.Project.Loader.BuildScenes[0];
        var scenes = new[] { start }.Concat(order.Select(content.ScenePath)).ToArray();
        var text = new StringBuilder();
        var lines = old.Split('\n');
        var head = lines.TakeWhile(l => !l.TrimStart().StartsWith("\"scenes\"", StringComparison.Ordinal)).ToArray();
        foreach (var l in head)
        {
            text.Append(l).Append('\n');
        }
        text.Append("  \"scenes\": [\n");
        text.AppendJoin(",\n", scenes.Select(x => "    " + JsonSerializer.Serialize(x))).Append('\n');
        text.Append("  ]\n}\n");
        var temp = path + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
    }

    private static string NameOf(ReplayContent content, string level)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Directory, content.ScenePath(level))),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : level;
        }
        catch (JsonException)
        {
            return level;
        }
    }
}
