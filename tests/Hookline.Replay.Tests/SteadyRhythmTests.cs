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
}
