using Hookline.Engine.Physics;
using Hookline.Level;

namespace Hookline.Replay.Tests;

/// <summary>
/// What a level places on its player's way is met by the recorded winning line, replayed from the start
/// scene: the knife levels' fruit, logs and crates are all cut, and every picture of cubes standing in the
/// line is burst (in a knife level by the breaker its knife carries, a trigger tagged "ball" on a body of
/// its own that leaves the knife's swing as it is).
/// </summary>
public class RecordedLineTests
{
    [Theory]
    [InlineData("Orchard")]
    [InlineData("Sawmill")]
    [InlineData("CandyFactory")]
    [InlineData("FruitMarket")]
    [InlineData("LevelKnife")]
    [InlineData("Boathouse")]
    [InlineData("CiderPress")]
    [InlineData("RocketRoofs")]
    public void The_recorded_line_cuts_everything_there_is_to_cut(string level)
    {
        using var session = Playing(level);
        var whole = session.Game.FindAll<Sliceable>().Select(s => s.SceneObject).ToList();
        Assert.True(whole.Count >= 6, $"{level} has only {whole.Count} things to cut");

        WinsToTheEnd(session, level);

        Assert.True(whole.All(o => !o.Active), $"{level}: left whole on the winning line: "
            + string.Join(", ", whole.Where(o => o.Active).Select(o => o.Name)));
    }

    [Theory]
    [InlineData("CandyFactory")]
    [InlineData("Autumn")]
    [InlineData("Blossom")]
    [InlineData("Seaside")]
    [InlineData("RocketRoofs")]
    public void The_recorded_line_bursts_every_picture_on_the_way(string level)
    {
        using var session = Playing(level);
        var triggers = session.Game.FindAll<PixelShape>().Select(s => s.Get<BoxCollider>()!).ToList();
        Assert.NotEmpty(triggers);

        WinsToTheEnd(session, level);

        Assert.All(triggers, t => Assert.False(t.Enabled, $"{level}: {t.SceneObject.Name} never burst"));
    }

    private static LevelSession Playing(string level)
    {
        var content = Shipped.Content;
        var touches = Solution.Read(Solution.PathOf(content.Directory, level)).Touches;
        var session = new LevelSession(content, content.BuildIndexOf(level));
        session.Play(touches);
        return session;
    }

    private static void WinsToTheEnd(LevelSession session, string level)
    {
        var result = session.RunToEnd();
        Assert.True(result.Won, $"{level}: {result.Describe()}");
    }
}
