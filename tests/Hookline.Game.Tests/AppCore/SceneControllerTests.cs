/*
 * Checks loading scenes by build index and by type, the guards that refuse a load, the completion
 * callback, and the loading page that stays up for a second of real time afterwards. Each test
 * builds its controllers through Controller, asks for a load, then steps with Frame, which moves
 * the manual clock and runs one game frame. Loads are carried out at the end of a frame, so
 * _loaded changes after Frame and not inside Load. By-type loads pass through more guards than
 * by-index loads, and refusals are read back as warnings.
 */
using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Engine.Animation;
using Hookline.Engine.Logging;
using Hookline.Engine.Timing;

namespace Hookline.Tests.AppCore;

public sealed class SceneControllerTests : IDisposable
{
    private const string Prefix = "[Scene Controller]: ";

    /// <summary>
    /// Shared between the game, which reads it, and Frame, which advances it. Without an advance no
    /// real-time delay can come due, however many frames run.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly Game _game;

    public void Dispose() => _game.Dispose();
    /// <summary>
    /// Names of the loaded scenes in order of arrival, repeats included, so a reload shows up as a
    /// second entry.
    /// </summary>
    private readonly List<string> _loaded = [];

    public SceneControllerTests()
    {
        // Real time moves only when the test moves the clock, and game time is frozen, so anything
        // that finishes must have waited on the real-time clock.
        _game = new Game(new GameOptions { Clock = _clock, Log = new Logger { Capture = true, WriteToConsole = false, Strict = true }, Seed = 1 });
        _game.Time.TimeScale = 0f;
        // Position is the build index: Start 0, MainMenu 1, Game 2, Level 3. The tests load by
        // these numbers, so inserting a scene would shift them.
        _game.Scenes.SetBuildList([
            new SceneDefinition("Start", (_, _) => { }),
            new SceneDefinition("MainMenu", (_, _) => { }),
            new SceneDefinition("Game", (_, _) => { }),
            new SceneDefinition("Level", (_, _) => { }),
        ]);
        _game.Scenes.SceneLoaded += s => _loaded.Add(s.Name);
        _game.Start();
        // Starting the game loads "Start" and records it; clearing leaves the loads that a test
        // asks for.
        _loaded.Clear();
    }

    /// <summary>
    /// Null until Controller has run with pages, which is why tests built without them do not touch
    /// it.
    /// </summary>
    private Page? Loading { get; set; }

    /// <summary>
    /// Builds the optional page controller first and the scene controller after it. The page is
    /// registered but off, and the animated variant takes a quarter of a second for each
    /// transition.
    /// </summary>
    private SceneController Controller(bool debug = true, bool withPages = true, bool animatedPage = false)
    {
        if (withPages)
        {
            // Pages live under the controller's object, so they are kept across loads with it.
            var ui = _game.CreateObject("UI");
            Loading = Build.Object<Page>(_game, "Loading", p => { p.type = PageType.Loading; p.useAnimation = animatedPage; }, ui.Transform, active: false);
            if (animatedPage)
            {
                Loading.SceneObject.Add<Animator>().Controller =
                    AnimatorController.OnOff(new AnimationClip { Name = "in" }, new AnimationClip { Name = "out" }, 0.25f);
            }
            Build.Object<PageController>(_game, "Pages", c => c.pages = [Loading], ui.Transform);
        }
        var controller = Build.Object<SceneController>(_game, "Scenes", c => c.debug = debug);
        // Discards messages from setting up, so that tests can require an empty log or an exact
        // list of warnings.
        _game.Log.ClearEntries();
        return controller;
    }

    private string[] Warnings() => Build.Lines(_game, LogLevel.Warning, Prefix);

    private void Frame(double realSeconds = 1.0 / 60)
    {
        // The clock moves before the frame runs, so a delay that falls due with this step is
        // handled in this same frame.
        _clock.Advance(realSeconds);
        _game.RunFrame();
    }

    [Fact]
    public void A_load_by_index_without_a_page_loads_at_the_end_of_the_frame_and_is_over_when_the_scene_arrives()
    {
        var controller = Controller();

        controller.Load(3);
        Assert.True(controller.SceneIsLoading);
        Frame();

        Assert.Equal(["Level"], _loaded);
        // With no page to hold, the request ends as soon as the scene arrives. Compare the tests
        // with a loading page, where SceneIsLoading stays true for the hold.
        Assert.False(controller.SceneIsLoading);
        Assert.False(Loading!.SceneObject.Active);
    }

    [Fact]
    public void The_loading_page_is_held_for_one_second_of_real_time_after_the_scene_has_loaded()
    {
        var controller = Controller();

        controller.Load(3, PageType.Loading);
        Assert.True(Loading!.isOn); // a page without animation is on at once, so the load is asked for in the call
        Frame();
        Assert.Equal(["Level"], _loaded);

        // Nine steps of 0.1 s make 0.9 s since the scene arrived, just short of the one-second
        // hold; the next 0.1 s completes it.
        for (var i = 0; i < 9; i++)
        {
            Frame(0.1);
        }
        Assert.True(Loading.isOn);
        Assert.True(controller.SceneIsLoading);

        // The delay comes due between frames: the page goes off on the main thread, in the next frame.
        _clock.Advance(0.1);
        Assert.True(Loading.isOn);
        _game.RunFrame();
        Assert.False(Loading.isOn);
        Assert.False(Loading.SceneObject.Active);
        Assert.False(controller.SceneIsLoading);
        // Game time has not moved at all, so the hold can have ended through the real-time clock
        // alone.
        Assert.Equal(0f, _game.Time.Time);
    }

    [Fact]
    public void An_animated_loading_page_holds_the_load_back_until_it_reports_on()
    {
        // The page's animator runs on game time, which the constructor froze. Left at zero, the
        // page would never report on and the loop below would not end.
        _game.Time.TimeScale = 1f;
        var controller = Controller(animatedPage: true);

        controller.Load(3, PageType.Loading);
        var frames = 0;
        while (!Loading!.isOn)
        {
            // Checked before each frame: as long as the page is not on, no scene may have loaded.
            Assert.Empty(_loaded);
            Frame();
            frames++;
        }

        // A quarter of a second at 60 frames a second is 15 frames, with up to two more for the
        // routine to notice.
        Assert.InRange(frames, 15, 17); // the on-transition takes a quarter of a second

        // The load routine was started before the page's transition routine, so it sees the page
        // on in the next frame's routine pass; the load is carried out at that frame's end.
        Frame();
        Assert.Equal(["Level"], _loaded);
        Assert.True(controller.SceneIsLoading);
    }

    [Fact]
    public void A_load_by_index_reloads_the_active_scene_and_ignores_a_load_in_progress()
    {
        var controller = Controller();
        controller.Load(3, PageType.Loading);
        Frame();

        // "Level" is both active and still held by the loading page, and reload is false. A
        // by-type load would be refused on either ground; the by-index one goes through, as the
        // second "Level" shows.
        controller.Load(3, PageType.Loading, _reload: false);
        Frame();

        Assert.Equal(["Level", "Level"], _loaded);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Each row gives the scene to make active first, the type to ask for, the reload flag and the
    /// expected warnings without prefix. None produces two lines: one because the type maps to no
    /// scene name, one because the load itself is then rejected.
    /// </summary>
    public static TheoryData<string, SceneType, bool, string[]> ByTypeRefusals => new()
    {
        { "Start", SceneType.None, false, [
            "Scene [None] does not contain a string for a valid scene.",
            "The scene you are trying to load [None] is not valid."] },
        { "MainMenu", SceneType.Menu, false, ["You are trying to load a scene [Menu] which is already active."] },
        { "Game", SceneType.Game, false, ["You are trying to load a scene [Game] which is already active."] },
    };

    [Theory]
    [MemberData(nameof(ByTypeRefusals))]
    public void A_load_by_type_is_refused_with_the_guards_warnings(string active, SceneType type, bool reload, string[] expected)
    {
        var controller = Controller();
        // The game already stands in "Start". Any other starting point is reached with a by-index
        // load without a page, which leaves no hold behind, and its entry is then cleared.
        if (active != "Start")
        {
            controller.Load(_game.Scenes.BuildIndexOf(active));
            Frame();
            _loaded.Clear();
        }

        controller.Load(type, null, reload, PageType.Loading);
        // Gives a wrongly accepted load the chance to happen; without this frame the empty list
        // below would prove nothing.
        Frame();

        Assert.Equal([.. expected.Select(m => Prefix + m)], Warnings());
        Assert.Empty(_loaded);
        Assert.False(Loading!.SceneObject.Active);
    }

    [Fact]
    public void Reloading_the_active_scene_by_type_is_accepted()
    {
        var controller = Controller();
        controller.Load(1);
        Frame();

        // The same request without the reload flag is refused as already active, so the flag is
        // what lets it pass.
        controller.Load(SceneType.Menu, null, _reload: true);
        Frame();

        Assert.Equal(["MainMenu", "MainMenu"], _loaded);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_active_scene_guard_comes_before_the_running_load_guard()
    {
        var controller = Controller();
        controller.Load(SceneType.Menu, null, false, PageType.Loading);
        Frame(); // MainMenu loaded, the loading page is held

        // Menu is at once the active scene and the load in progress, so both guards would apply,
        // and the message tells which one answered. Game is not active, so it gets past the first
        // guard and meets the second.
        controller.Load(SceneType.Menu);
        controller.Load(SceneType.Game);

        Assert.Equal([
            Prefix + "You are trying to load a scene [Menu] which is already active.",
            Prefix + "Unable to load scene [Game]. Another scene [Menu] is already loading.",
        ], Warnings());
    }

    [Fact]
    public void A_load_by_type_during_the_hold_is_refused_naming_the_earlier_target_and_accepted_after_it()
    {
        var controller = Controller();
        controller.Load(SceneType.Game, null, false, PageType.Loading);
        Frame();
        Frame(0.5);

        controller.Load(SceneType.Menu);
        Assert.Equal([Prefix + "Unable to load scene [Menu]. Another scene [Game] is already loading."], Warnings());

        // Together with the 0.5 s step before it, this completes the one-second hold, after which
        // by-type loads are accepted again.
        Frame(0.5);
        Assert.False(Loading!.isOn);
        controller.Load(SceneType.Menu);
        Frame();
        Assert.Equal(["Game", "MainMenu"], _loaded);
    }

    [Fact]
    public void The_callback_runs_once_after_the_target_scene_loads_and_before_the_page_goes_off()
    {
        var controller = Controller();
        var calls = new List<(SceneType Type, bool PageOn)>();

        // Records the page's state at the moment of the call, since afterwards it could no longer
        // be told whether the page was still on.
        controller.Load(SceneType.Game, t => calls.Add((t, Loading!.isOn)), false, PageType.Loading);
        Frame();
        Frame(1.0);
        // A further second past the end of the hold, in which a repeated callback would add a
        // second entry.
        Frame(1.0);

        Assert.Equal([(SceneType.Game, true)], calls);
        Assert.False(Loading!.isOn);
    }

    [Fact]
    public void A_callback_that_throws_is_caught_and_the_loading_page_still_goes_off()
    {
        var controller = Controller();

        controller.Load(SceneType.Game, _ => throw new InvalidOperationException("boom"), false, PageType.Loading);
        Frame();
        Frame(1.0);

        Assert.Equal([Prefix + "Unable to respond with sceneLoadDelegate after scene [Game] loaded."], Warnings());
        Assert.False(Loading!.isOn);
        Assert.False(controller.SceneIsLoading);
        // The exception is turned into the controller's own warning and does not reach the log as
        // an error, so the hold that follows is not cut off.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_page_controller_a_load_with_a_loading_page_is_refused_and_one_without_goes_ahead()
    {
        var controller = Controller(withPages: false);

        controller.Load(3, PageType.Loading);
        controller.Load(SceneType.Game, null, false, PageType.Loading);
        Frame();
        Assert.Empty(_loaded);
        // One refusal from each overload: by index and by type both check for a page controller
        // when a loading page is named.
        Assert.Equal(2, Warnings().Count(m => m == Prefix + "You are trying to access the PageController, but no instance was found."));

        controller.Load(3);
        Frame();
        Assert.Equal(["Level"], _loaded);
    }

    [Fact]
    public void With_debug_off_nothing_is_written()
    {
        var controller = Controller(debug: false, withPages: false);

        // Two different refusals, an invalid type and a missing page controller. The whole log is
        // checked, not just the warnings.
        controller.Load(SceneType.None);
        controller.Load(3, PageType.Loading);

        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void A_scene_loaded_event_with_no_request_changes_nothing()
    {
        var controller = Controller();

        // Goes straight to the engine, past the controller. Its scene-loaded handler still hears
        // of it and must ignore it, as no load was requested.
        _game.Scenes.Load(2);
        Frame();

        Assert.False(controller.SceneIsLoading);
        Assert.False(Loading!.SceneObject.Active);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_does_not_answer_loads()
    {
        var first = Controller();
        var second = Build.Object<SceneController>(_game, "Scenes 2", c => c.debug = true);

        Assert.Same(first, SceneController.instance);
        Assert.False(second.SceneObject.IsAlive());

        first.Load(SceneType.Game, null, false, PageType.Loading);
        Frame();
        Frame(1.0);
        // After one second the page is off, so just one hold was running.
        Assert.False(Loading!.isOn); // the second controller's handler would have been a second hold
        Assert.Equal(["Game"], _loaded);
    }
}
