using Hookline.Level;

namespace Hookline.Replay.Tests;

/// <summary>
/// The knife levels built from the kit place their fruit, logs and crates where the knife passes: the
/// recorded winning line, replayed from the start scene, cuts every one of them before the win.
/// </summary>
[Collection(Sessions.Name)]
public class SlicingTests
{
    [Theory]
    [InlineData("Orchard")]
    [InlineData("Sawmill")]
    [InlineData("CandyFactory")]
    public void The_recorded_line_cuts_everything_there_is_to_cut(string level)
    {
        var content = Shipped.Content;
        var solution = Solution.Read(Solution.PathOf(content.Directory, level));
        using var session = new LevelSession(content, content.BuildIndexOf(level));
        session.Play(solution.Touches);
        var whole = session.Game.FindAll<Sliceable>().Select(s => s.SceneObject).ToList();
        Assert.True(whole.Count >= 6, $"{level} has only {whole.Count} things to cut");

        var result = session.RunToEnd();

        Assert.True(result.Won, $"{level}: {result.Describe()}");
        Assert.True(whole.All(o => !o.Active), $"{level}: left whole on the winning line: "
            + string.Join(", ", whole.Where(o => o.Active).Select(o => o.Name)));
    }
}
