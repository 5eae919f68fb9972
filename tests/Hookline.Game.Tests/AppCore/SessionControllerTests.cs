/*
 * Covers what the session controller does at launch, recording the start time and loading the
 * stored or first level through the scene controller, and how it keeps its average frame rate.
 * Build3 registers the scenes and controllers without running them, so a test can write saved
 * values first; starting the game then builds the start scene, and the next frame completes the
 * level load. The three controllers outlive that load, and levels may bring duplicates that have
 * to remove themselves. The frame rate label is tested apart from this, in a game of its own with
 * longer frames.
 */
using System.Globalization;
using AppCore.Menu;
using AppCore.Scene;
using AppCore.Session;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.UI;

namespace Hookline.Tests.AppCore;

public sealed class SessionControllerTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();
    private readonly List<string> _loaded = [];

    /// <summary>A start scene with the three kept-alive controllers (or only some), then two levels that may bring duplicates.</summary>
    private void Build3(bool withSceneController = true, bool duplicatesInLevels = false)
    {
        // Used by the start scene and, on request, by both levels, so duplicates are exact copies
        // of the first set. The session controller is created last, when the others already exist.
        void Controllers(Game g, bool scenes)
        {
            var ui = g.CreateObject("UI");
            var loading = Build.Object<Page>(g, "Loading", p => p.type = PageType.Loading, ui.Transform, active: false);
            Build.Object<PageController>(g, "Pages", c => c.pages = [loading], ui.Transform);
            if (scenes)
            {
                Build.Object<SceneController>(g, "Scenes");
            }
            Build.Object<SessionController>(g, "Session");
        }
        // Start is index 0 and the levels are 1 and 2, which makes 2 the highest index that a
        // saved level can refer to.
        _game.Scenes.SetBuildList([
            new SceneDefinition("Start", (g, _) => Controllers(g, withSceneController)),
            new SceneDefinition("Level 1", (g, _) => { if (duplicatesInLevels) { Controllers(g, true); } }),
            new SceneDefinition("Level 2", (g, _) => { if (duplicatesInLevels) { Controllers(g, true); } }),
        ]);
        _game.Scenes.SceneLoaded += s => _loaded.Add(s.Name);
    }

    private string[] Debug() => Build.Lines(_game, LogLevel.Debug);

    [Fact]
    public void First_launch_records_the_start_time_and_loads_level_one_behind_the_loading_page()
    {
        Build3();
        _game.Start();
        _game.RunFrame();

        var session = SessionController.instance!;
        Assert.Equal(["Start", "Level 1"], _loaded);
        // Nothing was saved before this launch, so 1 is the value used when no level is stored.
        Assert.Equal(1, session.ReachLevel);
        Assert.Equal(_game.Clock.UtcNow.ToUnixTimeSeconds(), session.sessionStartTime);
        Assert.Contains("Loaded", Debug());
        Assert.True(PageController.instance!.PageIsOn(PageType.Loading));
        Assert.Equal("Kept", session.SceneObject.Scene!.Name);
    }

    [Theory]
    [InlineData(2, "Level 2")]
    [InlineData(9, "Level 1")] // a build with fewer levels than the saved index
    [InlineData(0, "Level 1")] // the start scene is never a level
    public void A_later_launch_loads_the_stored_next_level_when_the_build_holds_it(int stored, string expected)
    {
        // Both values must be in place before Start, because the launch reads them. They are
        // independent: nextLevel picks the scene, while levelUi feeds ReachLevel, which stays 7
        // even where the scene falls back to "Level 1".
        _game.Prefs.WriteInt("nextLevel", stored);
        _game.Prefs.WriteInt("levelUi", 7);
        Build3();
        _game.Start();
        _game.RunFrame();

        Assert.Equal(["Start", expected], _loaded);
        Assert.Equal(7, SessionController.instance!.ReachLevel);
    }

    [Fact]
    public void Duplicates_that_arrive_with_a_level_destroy_themselves_and_start_no_second_load()
    {
        Build3(duplicatesInLevels: true);
        _game.Start();
        _game.RunFrame();
        // Taken after the level has arrived with its duplicates, then compared by reference once
        // more after 120 frames.
        var first = (SessionController.instance, SceneController.instance, PageController.instance);
        // Two seconds at 60 frames a second, long enough for the one-second hold to end and for a
        // second load to show itself.
        _game.RunFrames(120);

        Assert.Equal(["Start", "Level 1"], _loaded);
        Assert.Single(Debug(), m => m == "Loaded");
        Assert.Equal(first, (SessionController.instance, SceneController.instance, PageController.instance));
        // Inactive objects are included, so a duplicate that was switched off but not destroyed
        // would be counted too.
        Assert.Single(_game.FindAll<SessionController>(includeInactive: true));
        Assert.Single(_game.FindAll<SceneController>(includeInactive: true));
        Assert.Single(_game.FindAll<PageController>(includeInactive: true));
        Assert.False(PageController.instance!.PageIsOn(PageType.Loading)); // the hold ended once
    }

    [Fact]
    public void Without_a_scene_controller_the_start_time_is_still_recorded_and_nothing_loads()
    {
        Build3(withSceneController: false);
        _game.Start();
        _game.RunFrames(3);

        Assert.Equal(["Start"], _loaded);
        Assert.NotEqual(0, SessionController.instance!.sessionStartTime);
        Assert.DoesNotContain("Loaded", Debug());
    }

    [Fact]
    public void The_average_frame_rate_freezes_when_focus_is_lost_and_stays_frozen_after_it_returns()
    {
        Build3();
        _game.Start();
        _game.RunFrames(30);
        // The frames run at 60 a second; the range leaves room for the first frames' effect on the
        // average.
        Assert.InRange(SessionController.instance!.fps, 55f, 61f);

        _game.NotifyFocus(false);
        var frozen = SessionController.instance.fps;
        _game.Time.TimeScale = 0.5f; // would move the average if it were still kept
        _game.RunFrames(30);
        _game.NotifyFocus(true);
        _game.RunFrames(30);

        // Exact equality is intended: a single further frame added to the average would change it
        // after the slowdown.
        Assert.Equal(frozen, SessionController.instance.fps);
    }

    [Fact]
    public void The_frame_rate_label_shows_the_latest_frame_every_third_frame_at_ten_frames_a_second()
    {
        var previous = CultureInfo.CurrentCulture;
        // The label's number is formatted with the current culture, and many cultures would write
        // "10,00". The finally block restores the old value for whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = Headless.Create(frameTime: 0.1);
            var label = game.CreateObject("Label").Add<Text>();
            var counter = Build.Object<FramrateCounter>(game, "Rate", c => c.text = label);
            var shown = new List<string>();
            for (var i = 0; i < 7; i++)
            {
                // Emptied before each frame, so a text found afterwards was written in that very
                // frame. An empty entry means that the counter left the label alone.
                label.Value = "";
                game.RunFrame();
                shown.Add(label.Value);
            }

            Assert.Equal(10, game.Time.TargetFrameRate);
            // With 0.1 s frames and a refresh rate of 0.2 s, frames 3 and 6 write the label. The
            // value is one frame's rate, 1 / 0.1 = 10, shown with two decimals.
            Assert.Equal(["", "", "10.00", "", "", "10.00", ""], shown);
            Assert.Equal(0.2f, counter.refreshRate);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
