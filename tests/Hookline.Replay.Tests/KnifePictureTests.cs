using Hookline.Engine.Physics;
using Hookline.Level;

namespace Hookline.Replay.Tests;

/// <summary>
/// A knife level's picture of cubes is burst by the breaker its knife carries (a trigger tagged "ball" on a
/// body of its own): the recorded winning line, replayed from the start scene, shatters every picture, and
/// the breaker leaves the knife's swing as it is (the line wins). A ball level whose picture stands in the
/// ball's line is held to the same: the ball itself bursts it.
/// </summary>
[Collection(Sessions.Name)]
public class KnifePictureTests
{
    [Theory]
    [InlineData("CandyFactory")]
    [InlineData("Autumn")]
    [InlineData("Blossom")]
    [InlineData("Seaside")]
    public void The_recorded_line_bursts_every_picture_on_the_way(string level)
    {
        var content = Shipped.Content;
        var solution = Solution.Read(Solution.PathOf(content.Directory, level));
        using var session = new LevelSession(content, content.BuildIndexOf(level));
        session.Play(solution.Touches);
        var triggers = session.Game.FindAll<PixelShape>().Select(s => s.Get<BoxCollider>()!).ToList();
        Assert.NotEmpty(triggers);

        var result = session.RunToEnd();

        Assert.True(result.Won, $"{level}: {result.Describe()}");
        Assert.All(triggers, t => Assert.False(t.Enabled, $"{level}: {t.SceneObject.Name} never burst"));
    }
}
