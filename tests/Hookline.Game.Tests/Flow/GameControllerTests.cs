/*
 * Checks how a level starts, ends once and moves the stored progress on. Each test builds a
 * LevelRig, which stores the starting counters, loads the level and runs a frame, and then calls
 * the controller directly. PlayerWin takes effect only after a wait of one second, so the tests
 * run frames before they read the pages and the counters. Two counters are followed: the next
 * level's build index, which wraps, and the shown level, which only climbs.
 */
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

public class GameControllerTests
{
    /// <summary>
    /// Counted in frames: the headless game advances a sixtieth of a second per frame.
    /// </summary>
    private const int OneSecond = 60;

    [Fact]
    public void On_first_launch_play_starts_at_level_1_and_the_event_carries_the_text_1()
    {
        using var rig = new LevelRig(recordAnalytics: true);
        Assert.True(rig.IsOn(PageType.MainMenuPage));

        rig.Controller.StartTheGame();

        Assert.Equal(["1"], rig.Analytics!.Started);
        Assert.True(rig.Swing.Active);
        Assert.False(rig.IsOn(PageType.MainMenuPage));
        Assert.True(rig.IsOn(PageType.PlayPage));
        Assert.Equal(1, rig.Controller.NextLevel);
    }

    [Fact]
    public void The_game_started_event_carries_the_build_index_not_the_shown_level()
    {
        // The stored index is 3 and the shown level 12, so the text of the event tells which of
        // the two was sent.
        using var rig = new LevelRig(sceneCount: 5, levelIndex: 3, storedNext: 3, storedUi: 12, recordAnalytics: true);
        rig.Controller.StartTheGame();
        Assert.Equal(["3"], rig.Analytics!.Started);
    }

    /// <summary>
    /// Scene 0 is the start scene, so levels run from 1 to sceneCount - 1. With 5 scenes a win on 4
    /// would give 5, which is past the end and becomes 1. A stored 9 or 0 is taken as 1 first, so
    /// the win gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1, 2)]   // the only level: every win comes back to it
    [InlineData(2, 1, 6, 1, 7)]
    [InlineData(5, 3, 4, 4, 5)]
    [InlineData(5, 4, 8, 1, 9)]   // the last level wraps to 1, not to the start scene
    [InlineData(5, 9, 3, 2, 4)]   // a stored index the build does not hold plays as level 1
    [InlineData(5, 0, 3, 2, 4)]
    [InlineData(3, 1, int.MaxValue, 2, int.MaxValue)] // the shown level saturates instead of wrapping negative
    public void A_win_advances_the_level_and_wraps_while_the_shown_level_always_climbs(
        int sceneCount, int storedNext, int storedUi, int expectedNext, int expectedUi)
    {
        using var rig = new LevelRig(sceneCount, levelIndex: 1, storedNext, storedUi);
        rig.Controller.StartTheGame();

        rig.Controller.PlayerWin();
        Assert.True(rig.RunUntilOn(PageType.WiningPage, OneSecond + 5));

        Assert.Equal(expectedNext, rig.StoredNext);
        Assert.Equal(expectedUi, rig.StoredUi);
        Assert.Equal(expectedNext, rig.Controller.NextLevel);
        Assert.False(rig.IsOn(PageType.PlayPage));
    }

    [Fact]
    public void The_win_page_and_the_stored_counter_come_one_second_after_the_win()
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 1, storedUi: 1);
        rig.Controller.StartTheGame();
        // The rig stored this key during setup. With it removed, its presence later proves that
        // the win wrote it.
        rig.Game.Prefs.Delete(Key.NextLevel);

        rig.Controller.PlayerWin();
        // Checks at 57 and 62 frames bracket the one-second wait without depending on the exact
        // frame.
        rig.Game.RunFrames(OneSecond - 3);
        Assert.False(rig.IsOn(PageType.WiningPage));
        Assert.False(rig.Game.Prefs.Has(Key.NextLevel));

        rig.Game.RunFrames(5);
        Assert.True(rig.IsOn(PageType.WiningPage));
        Assert.Equal(2, rig.StoredNext);
    }

    /// <summary>
    /// A level ends once: whichever of lose and win comes first decides it. Each row is a sequence of
    /// calls, frames apart ("lose", "win", or a number of frames to run), and what it must leave behind
    /// after the last wait: the stored counters and which end page is up.
    /// </summary>
    [Theory]
    [InlineData("win 10 win", 3, 6, false, true)]          // the play page's skip after the ball reached the board: one advance
    [InlineData("win win win", 3, 6, false, true)]
    [InlineData("win 70 win", 3, 6, false, true)]          // and after the win page is up
    [InlineData("lose win", 2, 5, true, false)]            // a board after a loss neither wins nor advances
    [InlineData("lose 30 win 10 win", 2, 5, true, false)]
    [InlineData("win 20 lose", 3, 6, false, true)]         // a crash during the win's second does not put the lose page over it
    [InlineData("lose lose", 2, 5, true, false)]
    public void A_level_ends_once_and_the_first_end_decides_it(string calls, int expectedNext, int expectedUi, bool losePage, bool winPage)
    {
        // A single advance gives 3 and 6 and no advance leaves 2 and 5, so a second advance would
        // show in either counter.
        using var rig = new LevelRig(sceneCount: 6, levelIndex: 2, storedNext: 2, storedUi: 5);
        rig.Controller.StartTheGame();
        var winPageShown = 0;

        foreach (var call in calls.Split(' '))
        {
            switch (call)
            {
                case "lose":
                    rig.Controller.PlayerLose();
                    break;
                case "win":
                    rig.Controller.PlayerWin();
                    break;
                default:
                    // Only a number runs frames. Words next to each other, as in "win win win",
                    // are called within the same frame.
                    for (var i = 0; i < int.Parse(call, System.Globalization.CultureInfo.InvariantCulture); i++)
                    {
                        var before = rig.IsOn(PageType.WiningPage);
                        rig.Game.RunFrame();
                        // Counts the frames on which the page goes from off to on, so a page
                        // opened a second time would be noticed even though it ends up on either
                        // way.
                        winPageShown += !before && rig.IsOn(PageType.WiningPage) ? 1 : 0;
                    }
                    break;
            }
        }
        // Two seconds outlast the wait of any win called in the sequence, so a late second advance
        // would have happened before the checks.
        for (var i = 0; i < OneSecond * 2; i++)
        {
            var before = rig.IsOn(PageType.WiningPage);
            rig.Game.RunFrame();
            winPageShown += !before && rig.IsOn(PageType.WiningPage) ? 1 : 0;
        }

        Assert.Equal(expectedNext, rig.StoredNext);
        Assert.Equal(expectedUi, rig.StoredUi);
        Assert.Equal(expectedNext, rig.Controller.NextLevel);
        Assert.Equal(losePage, rig.IsOn(PageType.LosePage));
        Assert.Equal(winPage, rig.IsOn(PageType.WiningPage));
        Assert.Equal(winPage ? 1 : 0, winPageShown);
        Assert.Equal(losePage, rig.Controller.HasLost);
        Assert.Equal(winPage, rig.Controller.HasWon);
    }

    [Fact]
    public void Writing_the_level_it_already_holds_still_raises_the_shown_level_and_stores_both()
    {
        using var rig = new LevelRig(sceneCount: 4, storedNext: 2, storedUi: 2);
        rig.Game.Prefs.Delete(Key.NextLevel);

        // The setter does more than store its value: each write also raises the shown level, here
        // from 2 to 4. The key deleted above must come back although the index has not changed.
        rig.Controller.NextLevel = 2;
        rig.Controller.NextLevel = 2;

        Assert.Equal(2, rig.StoredNext);
        Assert.Equal(4, rig.StoredUi);
    }

    [Fact]
    public void Without_a_page_controller_play_still_starts_and_a_win_still_stores_the_counter()
    {
        // The rig's page table is empty here, so IsOn would throw. The test reads only the swing
        // and the counters.
        using var rig = new LevelRig(sceneCount: 3, withPages: false);

        rig.Controller.StartTheGame();
        Assert.True(rig.Swing.Active);

        rig.Controller.PlayerWin();
        rig.Game.RunFrames(OneSecond + 5);
        Assert.Equal(2, rig.StoredNext);
        Assert.Equal(2, rig.StoredUi);
    }

    [Fact]
    public void A_controller_deactivated_during_the_wait_does_not_advance_the_counter()
    {
        using var rig = new LevelRig(sceneCount: 3, storedNext: 1, storedUi: 1);
        rig.Controller.PlayerWin();
        rig.Game.RunFrames(20);

        rig.Controller.SceneObject.Active = false;
        // 80 frames have passed since the win, more than the wait, so an advance still pending
        // would have shown by now.
        rig.Game.RunFrames(OneSecond);

        Assert.Equal(1, rig.StoredNext);
        Assert.Equal(1, rig.StoredUi);
        Assert.False(rig.IsOn(PageType.WiningPage));
    }

    [Fact]
    public void The_first_live_controller_is_the_instance_and_a_newcomer_takes_over_only_once_it_is_gone()
    {
        using var rig = new LevelRig();
        var first = rig.Controller;
        Assert.Same(first, GameController.instance);

        var second = Build.Object<GameController>(rig.Game, "Second");
        Assert.Same(first, GameController.instance);

        rig.Game.Destroy(first.SceneObject);
        var third = Build.Object<GameController>(rig.Game, "Third");
        Assert.Same(third, GameController.instance);
        // The second controller is still alive but is not promoted when the first goes. The place
        // falls to the next one created.
        Assert.NotSame(second, GameController.instance);
    }
}
