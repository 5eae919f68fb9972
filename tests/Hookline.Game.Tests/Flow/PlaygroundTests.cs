using System.Globalization;
using System.Numerics;
using AppCore.Menu;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

/// <summary>
/// The playground levels of content/, played headless with real physics from scripted touches.
/// Touch scripts count frames from the frame in which play starts: "r10" releases on frame 10,
/// "p17" presses on frame 17. The first release of a level lets the ball go from its start joint.
/// </summary>
public class PlaygroundTests : SingletonTest
{
    private const int MaxFrames = 1800;

    private static void Play(Playground p, string script)
    {
        p.Controller.StartTheGame();
        var start = p.Game.Time.FrameCount;
        foreach (var step in script.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var frame = start + long.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == 'p')
            {
                p.Input.Press(frame);
            }
            else
            {
                p.Input.Release(frame);
            }
        }
    }

    private static bool ReachedBoard(Playground p) => p.Controller.player.Get<bool>("end");

    [Theory]
    [InlineData("LevelBall.json", "r10,p17,r116,p127,r204,p217,r289,p303,r374,p388,r459,p474,r546,p560")]
    public void A_scripted_swing_wins_the_level_with_the_win_page_a_second_after_the_board(string level, string script)
    {
        var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => ReachedBoard(p), MaxFrames), "the player never reached a board");
        var boardFrame = p.Game.Time.FrameCount;
        Assert.False(p.IsOn(PageType.LosePage));

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.WiningPage), 120));
        var delay = (p.Game.Time.FrameCount - boardFrame) / 60f;
        Assert.InRange(delay, 1f, 1f + 2f / 60f);

        var n = p.Game.Scenes.SceneCountInBuildSettings;
        Assert.Equal(p.LevelIndex == n - 1 ? 1 : p.LevelIndex + 1, p.Game.Prefs.GetInt(Key.NextLevel, -1));
        Assert.Equal(2, p.Game.Prefs.GetInt(Key.LevelUI, -1));
        Assert.False(p.IsOn(PageType.PlayPage));
    }

    [Theory]
    [InlineData("LevelBall.json")]
    public void Without_any_touch_the_player_hangs_on_its_start_joint_and_the_level_goes_on(string level)
    {
        var p = new Playground(level);
        var start = p.Player.Transform.Position;
        Play(p, "");

        p.Game.RunFrames(600);

        Assert.True(p.IsOn(PageType.PlayPage));
        Assert.False(p.IsOn(PageType.LosePage));
        Assert.True(Vector3.Distance(start, p.Player.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData("LevelBall.json")]
    public void Let_go_and_never_roped_again_the_player_falls_into_the_kill_zone_and_loses(string level)
    {
        var p = new Playground(level);
        Play(p, "r10");

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.LosePage), MaxFrames));
        Assert.True(p.Player.Transform.Position.Y < -6f, $"lost at {p.Player.Transform.Position}, above the kill zone");
        Assert.False(ReachedBoard(p));
        Assert.Equal(p.LevelIndex, p.Game.Prefs.GetInt(Key.NextLevel, -1)); // a loss stores nothing
    }

    [Theory]
    [InlineData("LevelBall.json", "r10,p27,r105,p121,r174,p190,r236,p252,r296,p312", 28f, 33f)] // swung low into the spinning bar
    public void Swinging_into_an_obstacle_loses_the_level(string level, string script, float zFrom, float zTo)
    {
        var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.LosePage), MaxFrames));
        var at = p.Player.Transform.Position;
        Assert.InRange(at.Z, zFrom, zTo);
        Assert.True(at.Y > -6f, $"lost at {at}: that is the kill zone, not the obstacle");
        Assert.False(p.IsOn(PageType.WiningPage));
    }
}
