using System.Numerics;
using AppCore.Menu;
using Hookline.Swing;

namespace Hookline.Replay.Tests;

/// <summary>The level flow as every shipped level meets it, played from the start scene.</summary>
public class FlowTests
{
    public static TheoryData<string> Levels => [.. Shipped.Content.Levels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_touch_before_play_moves_the_player(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        var start = session.Player.Position;
        var now = session.Game.Time.Frame;
        session.Input.Hold(now, 5);   // a tap on the main menu
        // Pressed at +20 of the 30 frames run, so the touch is already down for about 10 frames
        // when PLAY is clicked.
        session.Input.Press(now + 20); // a touch held into play ...
        session.Game.RunFrames(30);

        session.Play([]);
        session.Input.Release(session.Game.Time.Frame + 10); // ... and lifted after PLAY
        session.RunTo(120);

        Assert.Equal(ReplayOutcome.Playing, session.Outcome);
        Assert.Equal(start, session.Player.Position);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_touch_on_the_first_frame_after_replay_plays(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        session.Play([new Touch(0, 30)]);
        session.RunTo(5);
        session.ClickReplay();
        var start = session.Player.Position;

        // Pressed on the reloaded level's very first frame: the release lets the player go from its start
        // joint (a kinematic ball is carried off by the rope the press shot).
        session.Schedule([new Touch(0, 30)]);
        session.RunTo(80);

        Assert.True(Vector3.Distance(start, session.Player.Position) > 1f, $"{level}: the player is still at its start ({session.Player.Position}) after a touch on the first frame after REPLAY");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_a_loss_no_touch_hangs_the_player_on_a_rope_again(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        session.Play([new Touch(1, 10)]);
        Assert.Equal(ReplayOutcome.Lost, session.RunTo(LevelSession.DefaultMaxFrames));

        session.Schedule([new Touch(session.PlayFrame + 2, session.PlayFrame + 60)]);
        session.Game.RunFrames(30);

        var swing = session.Game.FindFirst<IRopeSwing>(includeInactive: true)!;
        Assert.False(swing.Roped);
        // No hook carries the player (a level may keep its player under a group object of its own).
        Assert.Null(session.Player.Parent?.SceneObject.Get<HookTurner>());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_kinematic_throw_let_go_just_under_the_ceiling_is_not_flung_away(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        if (session.Game.FindFirst<NophysicsSwing>(includeInactive: true) is null)
        {
            return; // a jointed swing: no throw
        }
        // The first rope carries the ball up to slide under the ceiling; the second hooks just above it
        // and lets go at once, throwing the ball straight into the ceiling from a hair below.
        session.Play([new Touch(4, 62), new Touch(80, 90)]);
        session.RunTo(62);
        var last = session.Player.Position;
        for (var frame = 63; frame <= 110 && session.RunTo(frame) == ReplayOutcome.Playing; frame++)
        {
            var now = session.Player.Position;
            var step = Vector3.Distance(now, last);
            Assert.True(step < 1.5f, $"{level}: the ball jumped {step:0.00} units on play frame {frame}");
            last = now;
        }
    }

    [Fact]
    public void A_page_turned_off_before_its_animator_has_stepped_still_leaves()
    {
        using var session = new LevelSession(Shipped.Content, 1);
        var pages = PageController.instance!;
        var lose = pages.pages.Single(p => p.type == PageType.LosePage);
        // Without an animation the page would have nothing to wait for, and the test would prove
        // nothing.
        Assert.True(lose.useAnimation);

        // No frame runs between on and off, so the animator has not stepped when the page is told
        // to leave.
        pages.TurnPageOn(PageType.LosePage);
        pages.TurnPageOff(PageType.LosePage);
        session.Game.RunFrames(60);

        Assert.False(lose.SceneObject.Active);
        Assert.False(lose.isOn);
    }
}
