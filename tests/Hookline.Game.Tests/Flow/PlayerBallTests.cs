/*
 * Checks what contacts do to the player and to the boards at the end of a level. PlayerBallTests
 * builds a LevelRig without a physics world and hands contacts to the player: Enter for triggers
 * such as obstacles and the end zone, Collide for solid hits such as boards. The order of those
 * contacts decides the outcome, since the first win or loss stands, and a win's page needs a
 * further second of frames. LevelEndBoardTests needs no level: it strikes boards in a bare
 * headless game and counts the label copies that appear.
 */
using System.Numerics;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

public class PlayerBallTests
{
    private const int OneSecond = 60;

    [Fact]
    public void An_obstacle_before_play_starts_has_no_effect()
    {
        using var rig = new LevelRig();

        // The rig leaves the game on its main menu, so this contact comes before StartTheGame.
        // Afterwards the player must still hang from its joint as a trigger.
        rig.Player.Enter(rig.Tagged("obstacle"));
        rig.Game.RunFrame();

        Assert.True(rig.Collider.IsTrigger);
        Assert.True(rig.Swing.Enabled);
        Assert.NotNull(rig.Body.Get<Hinge>());
        Assert.False(rig.IsOn(PageType.LosePage));
    }

    [Fact]
    public void An_obstacle_stops_the_player_as_a_solid_body_off_the_rope_and_loses_the_level()
    {
        using var rig = new LevelRig();
        rig.Controller.StartTheGame();
        // The rope is checked as visible first; otherwise its being hidden after the contact would
        // prove nothing.
        rig.Game.RunFrame();
        Assert.True(rig.Rope.SceneObject.Active); // drawn to the start hook

        rig.Player.Enter(rig.Tagged("obstacle"));

        // No frame runs after the contact, so the whole stop, from the rope to the lose page, has
        // to happen inside that one call.
        Assert.False(rig.Rope.SceneObject.Active); // taken down, not left frozen in the air
        Assert.False(rig.Collider.IsTrigger);
        Assert.False(rig.ChildCollider.IsTrigger);
        Assert.Null(rig.Body.Get<Hinge>());
        Assert.False(rig.Swing.Enabled);
        Assert.False(rig.Swing.Active);
        Assert.True(rig.IsOn(PageType.LosePage));
        Assert.False(rig.IsOn(PageType.PlayPage));
    }

    [Fact]
    public void The_end_zone_stops_the_swing_and_drops_the_player_but_neither_wins_nor_loses()
    {
        using var rig = new LevelRig();
        rig.Controller.StartTheGame();

        rig.Player.Enter(rig.Tagged("end"));
        // Running past one second rules out a win that was only waiting for its page.
        rig.Game.RunFrames(OneSecond + 5);

        Assert.False(rig.Collider.IsTrigger);
        Assert.Null(rig.Body.Get<Hinge>());
        Assert.False(rig.Swing.Enabled);
        Assert.True(rig.IsOn(PageType.PlayPage));
        Assert.False(rig.IsOn(PageType.LosePage));
        Assert.False(rig.IsOn(PageType.WiningPage));
    }

    [Theory]
    [InlineData("kill zone")]  // drops past the boards into the kill zone
    [InlineData("fall")]       // flung off the course, past the kill zone's ends
    [InlineData("board")]      // lands on a board first: the win stands
    public void A_player_the_end_zone_stopped_loses_when_it_misses_every_board(string how)
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 1, storedUi: 1);
        rig.Controller.StartTheGame();
        rig.Player.Enter(rig.Tagged("end"));
        rig.Game.RunFrames(5);
        Assert.True(rig.IsOn(PageType.PlayPage));

        if (how == "board")
        {
            rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("board", trigger: false)));
            // The obstacle comes after the board, inside the win's one-second wait, and must not
            // turn the win into a loss.
            rig.Player.Enter(rig.Tagged("obstacle"));
        }
        else if (how == "kill zone")
        {
            rig.Player.Enter(rig.Tagged("obstacle"));
        }
        else
        {
            // No contact is handed over in this case. The body is put one unit below the limit,
            // and the frames that follow must notice the loss from its height alone.
            rig.Body.Transform.Position = new Vector3(0f, PlayerBall.LostBelowY - 1f, 400f);
        }
        rig.Game.RunFrames(OneSecond + 5);

        Assert.Equal(how != "board", rig.IsOn(PageType.LosePage));
        Assert.Equal(how == "board", rig.IsOn(PageType.WiningPage));
    }

    [Theory]
    [InlineData(false, false)] // idle: play never started
    [InlineData(true, false)]  // playing
    [InlineData(true, true)]   // stopped by the end zone, then lands
    public void A_board_wins_whatever_the_active_flag_and_stops_the_player(bool started, bool throughEnd)
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 1, storedUi: 1);
        if (started)
        {
            rig.Controller.StartTheGame();
        }
        if (throughEnd)
        {
            rig.Player.Enter(rig.Tagged("end"));
        }
        // Both velocities are set so that the landing can be told apart: it clears the linear one
        // and leaves the spin as it was.
        rig.Body.Velocity = new Vector3(0f, -4f, 3f);
        rig.Body.AngularVelocity = new Vector3(2f, 0f, 0f);

        rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("board", trigger: false)));

        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Body.AngularVelocity);
        Assert.False(rig.Swing.Active);
        Assert.True(rig.RunUntilOn(PageType.WiningPage, OneSecond + 5));
        // The counter goes from 1 to 2 in the idle case as well, so a win does not need
        // StartTheGame to have been called.
        Assert.Equal(2, rig.StoredNext);
    }

    [Theory]
    [InlineData(false)] // an obstacle during play
    [InlineData(true)]  // the kill zone after the end zone stopped it
    public void A_player_that_lost_and_then_lands_on_a_board_neither_wins_nor_is_stopped(bool throughEnd)
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 1, storedUi: 1);
        rig.Controller.StartTheGame();
        if (throughEnd)
        {
            rig.Player.Enter(rig.Tagged("end"));
        }
        rig.Player.Enter(rig.Tagged("obstacle"));
        Assert.True(rig.Player.HasLost);
        // Set after the loss, so the check below sees only what the board contact does to it. With
        // no physics world, nothing else such as gravity changes it during the two seconds of
        // frames.
        rig.Body.Velocity = new Vector3(0f, -4f, 3f);

        rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("board", trigger: false)));
        rig.Game.RunFrames(OneSecond * 2);

        Assert.Equal(new Vector3(0f, -4f, 3f), rig.Body.Velocity); // tumbles on, not stopped as a landing
        Assert.False(rig.Player.ReachedBoard);
        Assert.True(rig.IsOn(PageType.LosePage));
        Assert.False(rig.IsOn(PageType.WiningPage));
        // Both counters keep their starting value of 1, so the loss was not followed by a hidden
        // advance.
        Assert.Equal((1, 1), (rig.StoredNext, rig.StoredUi));
    }

    [Fact]
    public void After_a_board_win_further_boards_and_other_tags_do_nothing()
    {
        using var rig = new LevelRig(sceneCount: 5, storedNext: 1, storedUi: 1);
        rig.Controller.StartTheGame();

        // A solid hit goes through Collide, not Enter, and there the obstacle tag counts for
        // nothing.
        rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("obstacle", trigger: false)));
        rig.Game.RunFrames(OneSecond + 5);
        Assert.Equal(1, rig.StoredUi); // a solid obstacle is not a board

        rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("board", trigger: false)));
        // The second hit comes in the same frame as the first, before the win is stored. A second
        // advance would leave 3 in the counters.
        rig.Player.Collide(LevelRig.CollisionWith(rig.Tagged("board", trigger: false)));
        rig.Game.RunFrames(OneSecond + 5);

        Assert.Equal(2, rig.StoredUi);
        Assert.Equal(2, rig.StoredNext);
    }

    [Fact]
    public void A_board_is_recognised_by_the_tag_of_the_other_body_not_of_its_collider()
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 1, storedUi: 1);
        var board = rig.Game.CreateObject("Board");
        board.Tag = "board";
        board.Add<Body>();
        // The collider sits on an untagged child, while the tag and the body are on the parent.
        // CollisionWith passes the collider's attached body along, and the board is found through
        // that.
        var part = rig.Game.CreateObject("Plank", board.Transform).Add<BoxCollider>();

        rig.Player.Collide(LevelRig.CollisionWith(part));

        Assert.True(rig.RunUntilOn(PageType.WiningPage, OneSecond + 5));
    }
}

/// <summary>
/// Each case has its own game, so label copies made by one case are not counted in another.
/// </summary>
public sealed class LevelEndBoardTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a board with its own label as a child and a template for the copy. The label's object
    /// is named "Label", which keeps it out of what Copies finds.
    /// </summary>
    private ContactBoard Board(string label, Vector3 at, WorldText template)
    {
        var board = Build.Object<ContactBoard>(_game, "Board " + label, b =>
        {
            var text = _game.CreateObject("Label", b.Transform).Add<WorldText>();
            text.Text = label;
            b.text = text;
            b.textPrefab = template;
        });
        board.Transform.Position = at;
        board.Tag = "board";
        return board;
    }

    /// <summary>
    /// Makes a new striking object on each call. Body and collider share one object, so the tag is
    /// the same whichever of them is asked.
    /// </summary>
    private Collision Strike(string tag)
    {
        var knife = _game.CreateObject("Knife");
        knife.Tag = tag;
        knife.Add<Body>();
        var blade = knife.Add<BoxCollider>();
        return LevelRig.CollisionWith(blade);
    }

    private WorldText Template()
    {
        var template = _game.CreateTemplate("Label copy").Add<WorldText>();
        // A quarter turn instead of no rotation, so a copy that failed to take over the template's
        // rotation would be noticed.
        template.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        return template;
    }

    /// <summary>
    /// Finds copies by the name they take from the template. The template itself is not found, as
    /// the empty result after an ignored strike shows.
    /// </summary>
    private WorldText[] Copies() => [.. _game.FindAll<WorldText>().Where(t => t.SceneObject.Name == "Label copy")];

    [Fact]
    public void The_first_knife_strike_pops_out_one_copy_of_that_boards_label_even_when_two_boards_are_struck_in_one_step()
    {
        var template = Template();
        var x2 = Board("x2", new Vector3(0f, 0f, 40f), template);
        var x5 = Board("x5", new Vector3(0f, 0f, 42f), template);
        var knife = Strike("knife");

        // The board created last is struck first, so the label "x5" on the copy shows that the
        // order of strikes decides, not the order of creation.
        x5.Collide(knife);
        x2.Collide(knife);
        x2.Collide(knife);

        var copy = Assert.Single(Copies());
        Assert.Equal("x5", copy.Text);
        Assert.Equal(x5.Transform.Position, copy.Transform.Position);
        Assert.Equal(template.Transform.Rotation, copy.Transform.Rotation);
        // The copy hangs from no parent, so it stands in the world apart from the board it came
        // from.
        Assert.Null(copy.Transform.Parent);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("Knife")] // tags compare exactly
    public void Only_the_knife_makes_a_board_react(string tag)
    {
        var template = Template();
        var board = Board("x3", Vector3.Zero, template);

        board.Collide(Strike(tag));
        Assert.Empty(Copies());

        // The ignored strike must not use up the board's reaction: the knife that follows still
        // brings out one copy.
        board.Collide(Strike("knife"));
        Assert.Single(Copies());
    }
}
