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
    private const int MaxFrames = 3000;

    /// <summary>Touch scripts that win the levels.</summary>
    internal const string BallWin = "r10,p38,r104,p142,r196,p234,r300,p338,r392,p430,r484,p522,r612,p650,r740,p778,r820,p848,r890,p928,r958,p996,r1026,p1064,r1106,p1144,r1186,p1224";
    internal const string KnifeWin = "r10,p36,r111,p149,r209,p247,r277,p315,r360,p386,r491,p529,r604,p642,r732,p770,r860,p898,r958,p996,r1068,p1118,r1180,p1204,r1324,p1338,r1440,p1472,r1532,p1588";
    internal const string KinematicWin = "p17,r51,p100,r147,p196,r261,p310";

    internal static void Play(Playground p, string script)
    {
        p.Controller.StartTheGame();
        var start = p.Game.Time.Frame;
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
    [InlineData("LevelBall.json", BallWin)]
    [InlineData("LevelKnife.json", KnifeWin)]
    [InlineData("LevelKinematic.json", KinematicWin)]
    public void A_scripted_swing_wins_the_level_with_the_win_page_a_second_after_the_board(string level, string script)
    {
        using var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => ReachedBoard(p), MaxFrames), "the player never reached a board");
        var boardFrame = p.Game.Time.Frame;
        Assert.False(p.IsOn(PageType.LosePage));

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.WiningPage), 120));
        var delay = (p.Game.Time.Frame - boardFrame) / 60f;
        Assert.InRange(delay, 1f, 1f + 2f / 60f);

        var n = p.Game.Scenes.SceneCount;
        Assert.Equal(p.LevelIndex == n - 1 ? 1 : p.LevelIndex + 1, p.Game.Prefs.ReadInt(Key.NextLevel, -1));
        Assert.Equal(2, p.Game.Prefs.ReadInt(Key.LevelUI, -1));
        Assert.False(p.IsOn(PageType.PlayPage));
    }

    [Theory]
    [InlineData("LevelBall.json")]
    [InlineData("LevelKnife.json")]
    [InlineData("LevelKinematic.json")] // frozen in the air until the first rope
    public void Without_any_touch_the_player_hangs_on_its_start_joint_and_the_level_goes_on(string level)
    {
        using var p = new Playground(level);
        var start = p.Player.Transform.Position;
        Play(p, "");

        p.Game.RunFrames(600);

        Assert.True(p.IsOn(PageType.PlayPage));
        Assert.False(p.IsOn(PageType.LosePage));
        Assert.True(Vector3.Distance(start, p.Player.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData("LevelBall.json", "r10")]
    [InlineData("LevelKnife.json", "r10")]
    [InlineData("LevelKinematic.json", "p10,r12")] // let go during the turn: thrown before it is ever carried
    public void Let_go_and_never_roped_again_the_player_falls_into_the_kill_zone_and_loses(string level, string script)
    {
        using var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.LosePage), MaxFrames));
        Assert.True(p.Player.Transform.Position.Y < -6f, $"lost at {p.Player.Transform.Position}, above the kill zone");
        Assert.False(ReachedBoard(p));
        Assert.Equal(p.LevelIndex, p.Game.Prefs.ReadInt(Key.NextLevel, -1)); // a loss stores nothing
    }

    [Theory]
    [InlineData("LevelBall.json", "r10,p38,r104,p160", 14f, 17.5f)] // caught the second rope too low: into the first pillar
    [InlineData("LevelKnife.json", "r10,p36,r111,p185", 21.5f, 25.5f)] // caught the second rope too late and low: into the first pillar
    [InlineData("LevelKinematic.json", "p10,r45", 28f, 33f)]
    public void Swinging_into_an_obstacle_loses_the_level(string level, string script, float zFrom, float zTo)
    {
        using var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.LosePage), MaxFrames));
        var at = p.Player.Transform.Position;
        Assert.InRange(at.Z, zFrom, zTo);
        Assert.True(at.Y > -6f, $"lost at {at}: that is the kill zone, not the obstacle");
        Assert.False(p.IsOn(PageType.WiningPage));
    }

    [Fact]
    public void The_knife_hangs_along_its_rope_and_the_first_board_it_strikes_pops_out_one_label()
    {
        using var p = new Playground("LevelKnife.json");
        Play(p, KnifeWin);

        p.Game.RunFrames(60); // hanging from the second rope since frame 36, turn long finished
        var knife = p.Player.Transform;
        var hook = p.Player.Get<Engine.Physics.Hinge>()!.ConnectedBody!.Transform.Position;
        var along = Vector3.Dot(knife.Up, Vector3.Normalize(hook - knife.Position));
        Assert.True(along > 0.999f, $"the knife points {knife.Up}, the rope {Vector3.Normalize(hook - knife.Position)}");

        Assert.True(p.Game.RunUntil(() => ReachedBoard(p), MaxFrames));
        p.Game.RunFrames(30);
        var copy = Assert.Single(p.Game.FindAll<Engine.Rendering.WorldText>(), t => t.SceneObject.Name == "Label copy");
        var struck = p.Game.FindAll<LevelEndBoard>().Single(b => Vector3.Distance(b.Transform.Position, copy.Transform.Position) < 1e-3f);
        Assert.Equal(struck.text.Text, copy.Text);
        Assert.Contains(copy.Text, new[] { "x2", "x3", "x5", "x10" });
    }
}
