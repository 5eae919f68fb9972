namespace Hookline.Replay.Tests;

/// <summary>How far a player who keeps one beat, or does nothing at all, gets on the shipped levels.</summary>
public class SteadyRhythmTests
{
    public static TheoryData<string> Levels => [.. Shipped.Content.Levels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_level_is_won_without_playing_it(string level)
    {
        var content = Shipped.Content;
        var index = content.BuildIndexOf(level);
        (string What, Touch[] Touches)[] idle =
        [
            ("no touch", []),
            ("a tap that only drops the player", [new Touch(0, 1)]),
            ("one press held to the end", [new Touch(0, LevelSession.DefaultMaxFrames)]),
        ];

        var won = idle.Where(x => LevelSession.Replay(content, index, x.Touches).Won).Select(x => x.What).ToList();

        Assert.True(won.Count == 0, $"{level} is won by {string.Join(" and by ", won)}");
    }

    [Fact]
    public void From_the_fourth_level_a_steady_beat_seldom_wins_and_from_the_eighth_never()
    {
        var content = Shipped.Content;
        using var pool = new ThreadedReplayer(content, Environment.ProcessorCount);
        var levels = Enumerable.Range(4, Math.Max(0, content.Levels.Count - 3)).ToArray();
        // Both seeds of the levels notes' table: a gate met at a lucky phase shows on one and not the other.
        int[] seeds = [1, 2];
        var runs = (from index in levels from seed in seeds select (index, level: content.Levels[index - 1], seed)).ToArray();
        var won = new int[runs.Length];

        // Every run's rhythms in one queue, so that the pool's threads never wait on the slowest level.
        Parallel.For(0, runs.Length, i => won[i] = pool.Run(runs[i].index, SteadyRhythms.Jobs(runs[i].level, runs[i].seed)).Count(r => r.Won));

        var over = runs.Select((x, i) => (x.index, x.level, x.seed, won: won[i]))
            .Where(x => x.won > SteadyRhythms.MostWinsAllowed(x.index))
            .Select(x => $"{x.index} {x.level}, seed {x.seed}: {x.won} of {SteadyRhythms.Grid.Length} steady rhythms win, at most {SteadyRhythms.MostWinsAllowed(x.index)} may")
            .ToList();
        Assert.True(over.Count == 0, string.Join('\n', over));
    }
}
