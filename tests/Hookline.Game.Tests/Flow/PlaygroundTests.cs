using System.Globalization;
using System.Numerics;
using AppCore.Menu;
using Hookline.Engine.Physics;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

/// <summary>
/// The playground levels of content/, played headless with real physics from scripted touches.
/// Touch scripts count frames from the frame in which play starts: "r10" releases on frame 10,
/// "p17" presses on frame 17. The first release of a level lets the ball go from its start joint.
/// </summary>
public class PlaygroundTests
{
    private const int MaxFrames = 3000;

    /// <summary>Touch scripts that win the levels.</summary>
    internal const string BallWin = "r10,p37,r112,p144,r217,p245,r323,p355,r423,p457,r529,p560,r634,p664,r738,p769,r840,p872,r946,p976,r1050,p1080,r1154";
    internal const string KnifeWin = "r10,p36,r111,p149,r209,p247,r277,p315,r360,p386,r491,p529,r604,p642,r732,p770,r860,p898,r958,p996,r1068,p1118,r1180,p1204,r1324,p1338,r1440,p1472,r1532,p1588";
    internal const string KinematicWin = "p17,r91,p161,r193";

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

    private static bool ReachedBoard(Playground p) => p.Controller.player.ReachedBoard;

    [Theory]
    [InlineData("LevelBall.json", BallWin)]
    [InlineData("LevelKnife.json", KnifeWin)]
    [InlineData("LevelKinematic.json", KinematicWin)]
    public void A_scripted_swing_wins_the_level_with_the_win_page_a_second_after_the_board(string level, string script)
    {
        using var p = new Playground(level);
        Play(p, script);

        Assert.True(p.Game.RunUntil(() => ReachedBoard(p), MaxFrames), "the player never reached a board");
        var boardTime = p.Game.Time.Seconds;
        Assert.False(p.IsOn(PageType.LosePage));

        // A second of game time: the landing's slow motion stretches it over more frames.
        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.WiningPage), 180));
        var delay = p.Game.Time.Seconds - boardTime;
        Assert.InRange(delay, 1.0, 1.0 + 2.0 / 60);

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
    [InlineData("LevelBall.json", "r30,p60,r115,p145,r200,p230,r285", 14.5f, 17.5f)] // short ropes keep the ball low: into the first tall pillar
    [InlineData("LevelKnife.json", "r10,p36,r111,p200", 21.5f, 25.5f)] // caught the second rope too late and low: into the first pillar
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

        // The camera stays by the crash while the player tumbles away, instead of drifting after it.
        var camera = p.Game.FindFirst<CameraFollow>()!.Transform;
        p.Game.RunFrames(30);
        var settled = camera.Position;
        p.Game.RunFrames(600);
        Assert.Equal(settled, camera.Position);
        Assert.InRange(settled.Z, at.Z - 10f, at.Z + 10f);
    }

    [Theory]
    [InlineData("LevelBall.json", "r10")]
    [InlineData("LevelKnife.json", "r10")]
    [InlineData("LevelKinematic.json", "p10,r12")]
    public void Thrown_at_the_ceiling_the_player_stays_under_it_at_the_capped_speed_and_at_a_launch_past_it(string level, string letGo)
    {
        using var p = new Playground(level);
        Play(p, letGo);
        p.Game.RunFrames(20);
        var body = p.Player.Get<Body>()!;
        var cap = p.Game.FindFirst<Hookline.Swing.IRopeSwing>() is Engine.Component swing ? swing.Get<float>(nameof(Hookline.Swing.SwingBall.limitVelocity)) : 0f;
        Assert.True(cap > 0);

        // The kinematic swing's launch gives several times the cap for the steps before the frame's cap;
        // ten times the cap is far past anything a swing gives.
        foreach (var speed in new[] { cap, 3.5f * cap, 10f * cap })
        {
            foreach (var forward in new[] { 0f, 0.5f })
            {
                var from = new Vector3(0f, 8f, 6f);
                var ceilings = 1 << p.Game.Settings.LayerIndex("Ceiling");
                Assert.True(p.Game.CastRay(from, Vector3.UnitY, out var ceiling, 20f, ceilings), "no ceiling above the throw");
                body.Transform.Position = from;
                body.Velocity = Vector3.Normalize(new Vector3(0f, 1f, forward)) * speed;
                var highest = float.MinValue;
                for (var i = 0; i < 40; i++)
                {
                    p.Game.RunFrame();
                    highest = MathF.Max(highest, body.Transform.Position.Y);
                }
                Assert.True(highest < ceiling.Point.Y, $"thrown at {speed} u/s, the player's centre reached {highest}, the ceiling's underside is at {ceiling.Point.Y}");
                Assert.True(body.Transform.Position.Y < ceiling.Point.Y - 0.4f, $"ended at {body.Transform.Position.Y}");
            }
        }
        Assert.True(p.IsOn(PageType.PlayPage)); // bumping the ceiling is no loss
    }

    [Fact]
    public void A_player_that_comes_down_on_top_of_the_ceiling_loses_instead_of_lying_on_its_roof()
    {
        using var p = new Playground("LevelKnife.json");
        Play(p, "r10");
        p.Game.RunFrames(20);
        var body = p.Player.Get<Body>()!;
        body.Transform.Position = new Vector3(0f, 17f, 20f); // as if thrown up through a gap
        body.Velocity = new Vector3(0f, -2f, 0f);

        Assert.True(p.Game.RunUntil(() => p.IsOn(PageType.LosePage), 120), "the player lies on the roof");
        Assert.True(body.Transform.Position.Y > 13f);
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
