/*
 * Checks what other replay tests rely on: a session opens on the main menu of the right level, the
 * same touches give the same result, and only one session can be open at a time.
 */
namespace Hookline.Replay.Tests;

[Collection(Sessions.Name)]
public class LevelSessionTests
{
    [Fact]
    public void A_session_opens_on_the_levels_main_menu_and_play_starts_with_the_click()
    {
        var content = Shipped.Content;
        using var session = new LevelSession(content, 1);

        // Build index 1 is the first entry of Levels, so the two numberings differ by one.
        Assert.Equal(content.Levels[0], session.Level);
        Assert.Equal(1, session.Game.Scenes.ActiveScene.BuildIndex);
        Assert.True(session.PlayButton.IsInteractable());
        var hanging = session.Player.Position;

        session.Play([]);
        Assert.Equal(ReplayOutcome.Playing, session.RunTo(300));
        Assert.Equal(300, session.PlayFrame);
        Assert.Equal(hanging, session.Player.Position); // no touch: it hangs on its start joint
    }

    [Fact]
    public void Letting_go_and_never_roping_loses_and_replays_the_same_every_time()
    {
        var content = Shipped.Content;
        var first = LevelSession.Replay(content, 1, [new Touch(1, 10)]);
        var again = LevelSession.Replay(content, 1, [new Touch(1, 10)]);

        Assert.Equal(ReplayOutcome.Lost, first.Outcome);
        // Compares the whole results, so the frame and the final position must repeat as well as
        // the loss.
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_second_session_at_the_same_time_is_refused()
    {
        // Stays open until the test ends, so the second constructor meets a live session.
        using var session = new LevelSession(Shipped.Content, 1);

        Assert.Throws<InvalidOperationException>(() => new LevelSession(Shipped.Content, 1));
    }
}
