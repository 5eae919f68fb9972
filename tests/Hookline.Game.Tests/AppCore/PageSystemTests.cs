/*
 * Exercises page switching in a headless game: registration, turning pages on and off with or
 * without animation, and handing over from one page to the next. The tests share one pattern:
 * build inactive pages, build a controller that takes them, call it, run frames where a transition
 * needs time, then check page state and captured log lines. A plain page changes inside the call,
 * while an animated one passes through targetState and reports on or off once its animator has
 * finished. PageController.instance is static, so a controller built while another is live
 * destroys itself, and a test needing a second working one must clear it.
 */
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Animation;
using Hookline.Engine.Logging;

namespace Hookline.Tests.AppCore;

public sealed class PageSystemTests : IDisposable
{
    /// <summary>
    /// Selects the controller's own log lines, and is repeated in the expected texts because the
    /// lines come back with their prefix still on. Lines written by Page start with "[Page]: " and
    /// need a separate filter.
    /// </summary>
    private const string Prefix = "[Page Controller]: ";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own game, log and scenes.
    /// </summary>
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the page inactive, so that a page found active later was switched on by the
    /// controller. Without a name it is called after its type, for example "PlayPagePage" for
    /// PageType.PlayPage. The withAnimator option adds a bare animator with no states to play,
    /// whereas AnimatedPage supplies one that can finish.
    /// </summary>
    private Page AddPage(PageType type, string? name = null, bool animated = false, bool withAnimator = false)
    {
        var page = Build.Object<Page>(_game, name ?? type + "Page", p =>
        {
            p.type = type;
            p.useAnimation = animated;
        }, active: false);
        if (withAnimator)
        {
            page.SceneObject.Add<Animator>();
        }
        return page;
    }

    /// <summary>A page whose animator plays "On" and "Off" over <paramref name="seconds"/> each (30 frames for 0.5 s).</summary>
    private Page AnimatedPage(PageType type, float seconds = 0.5f)
    {
        var page = AddPage(type, animated: true);
        var go = page.SceneObject;
        go.Active = false;
        var animator = go.Add<Animator>();
        // The clips are empty; the length of each state comes from the seconds argument, which
        // lets the tests predict frame counts.
        animator.Controller = AnimatorController.OnOff(new AnimationClip { Name = "in" }, new AnimationClip { Name = "out" }, seconds);
        return page;
    }

    /// <summary>Frames run until <paramref name="done"/> holds, counted; fails after two seconds.</summary>
    private int FramesUntil(Func<bool> done)
    {
        // The condition is tested before each frame, so the result is 0 when it already holds, and
        // otherwise the number of frames run until it did. The largest possible result is 119.
        for (var frames = 0; frames < 120; frames++)
        {
            if (done())
            {
                return frames;
            }
            _game.RunFrame();
        }
        throw new Xunit.Sdk.XunitException("condition not reached in 120 frames");
    }

    /// <summary>
    /// The fields are set in the callback, which puts them in place before the controller registers
    /// its pages. The order of the pages argument is the order of registration, and creation takes
    /// full effect without running a frame.
    /// </summary>
    private PageController AddController(bool debug, PageType entry, params Page[] pages)
        => Build.Object<PageController>(_game, "Pages", c =>
        {
            c.debug = debug;
            c.entryPage = entry;
            c.pages = pages;
        });

    private string[] Warnings() => Build.Lines(_game, LogLevel.Warning, Prefix);

    [Fact]
    public void Creation_registers_the_pages_in_order_turns_the_entry_page_on_and_keeps_the_object_alive()
    {
        var menu = AddPage(PageType.MainMenuPage);
        var play = AddPage(PageType.PlayPage);
        var controller = AddController(debug: true, PageType.MainMenuPage, menu, play);

        Assert.Same(controller, PageController.instance);
        // Registration messages are debug lines and are written because the controller was built
        // with debug on. The comparison covers order as well as content, so it pins registration
        // to the order of the array.
        Assert.Equal(
            [Prefix + "Registered new page [MainMenuPage].", Prefix + "Registered new page [PlayPage]."],
            Build.Lines(_game, LogLevel.Debug, Prefix));
        Assert.True(menu.SceneObject.Active);
        Assert.True(controller.PageIsOn(PageType.MainMenuPage));
        Assert.False(play.SceneObject.Active);
        // The controller's object has been moved into the scene named "Kept", which is what lets
        // it outlive the scene it was created in.
        Assert.Equal("Kept", controller.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_page_without_animation_changes_at_once_and_is_reported_in_the_same_frame()
    {
        var lose = AddPage(PageType.LosePage);
        // PageType.None as the entry page means that nothing is turned on at creation, so the page
        // starts off although it is registered.
        var controller = AddController(debug: false, PageType.None, lose);
        Assert.False(controller.PageIsOn(PageType.LosePage));

        controller.TurnPageOn(PageType.LosePage);
        Assert.True(lose.SceneObject.Active);
        Assert.True(controller.PageIsOn(PageType.LosePage));

        controller.TurnPageOff(PageType.LosePage);
        Assert.False(lose.SceneObject.Active);
        Assert.False(controller.PageIsOn(PageType.LosePage));
        // A null targetState marks a page that has had no transition at all, unlike FLAG_NONE,
        // which is what a finished transition leaves behind.
        Assert.Null(lose.targetState); // never animated
    }

    [Fact]
    public void Turning_off_without_the_wait_turns_the_other_page_on_in_the_same_call()
    {
        var menu = AddPage(PageType.MainMenuPage);
        var play = AddPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.MainMenuPage, menu, play);

        // The last argument is the wait for the exit. With false, the second page is turned on
        // before the call returns, so no frame is run here.
        controller.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage, false);

        Assert.False(controller.PageIsOn(PageType.MainMenuPage));
        Assert.True(controller.PageIsOn(PageType.PlayPage));
    }

    /// <summary>
    /// The page to leave is registered but already off. That is no refusal: the request carries on
    /// to the second page, unlike an unregistered first page, which stops the whole request.
    /// </summary>
    [Fact]
    public void Turning_off_an_inactive_page_leaves_it_alone_and_still_turns_the_other_on()
    {
        var win = AddPage(PageType.WiningPage);
        var menu = AddPage(PageType.MainMenuPage);
        var controller = AddController(debug: false, PageType.None, win, menu);

        controller.TurnPageOff(PageType.WiningPage, PageType.MainMenuPage);

        Assert.False(win.SceneObject.Active);
        Assert.True(controller.PageIsOn(PageType.MainMenuPage));
    }

    /// <summary>
    /// Each row holds a label, the request, and the warnings expected with debug on, written
    /// without the prefix. The None rows expect an empty list because None is ignored silently,
    /// while an unregistered type gets a warning worded for the operation. The off rows also name
    /// PlayPage as the next page, to show that a refused exit does not bring it on.
    /// </summary>
    public static TheoryData<string, Action<PageController>, string[]> Refusals => new()
    {
        { "on None", c => c.TurnPageOn(PageType.None), [] },
        { "off None", c => c.TurnPageOff(PageType.None, PageType.PlayPage), [] },
        { "on unregistered", c => c.TurnPageOn(PageType.LosePage),
            ["You are trying to turn a page on [LosePage] that has not been registered."] },
        { "off unregistered", c => c.TurnPageOff(PageType.LosePage, PageType.PlayPage),
            ["You are trying to turn a page off [LosePage] that has not been registered."] },
        { "is-on unregistered", c => Assert.False(c.PageIsOn(PageType.WiningPage)),
            ["You are trying to detect if a page is on [WiningPage], but it has not been registered."] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_requests_warn_only_with_debug_and_never_turn_the_other_page_on(string _, Action<PageController> act, string[] expected)
    {
        foreach (var debug in new[] { true, false })
        {
            // The controller from the first pass is still registered as the instance, and without
            // this reset the second pass would build a duplicate that destroys itself and
            // registers nothing.
            PageController.instance = null;
            _game.Log.ClearEntries();
            var play = AddPage(PageType.PlayPage);
            var controller = AddController(debug, PageType.None, play);
            // Drops what building the page and controller logged, leaving the entries made by the
            // request itself.
            _game.Log.ClearEntries();

            act(controller);

            // With debug off the same request must be refused just as firmly but without a word,
            // so the expected list is empty.
            Assert.Equal(debug ? [.. expected.Select(m => Prefix + m)] : [], Warnings());
            Assert.False(play.SceneObject.Active);
        }
    }

    [Fact]
    public void A_second_page_of_a_type_is_refused_by_name_and_the_first_stays_reachable()
    {
        var first = AddPage(PageType.PlayPage, "First");
        var second = AddPage(PageType.PlayPage, "Second");
        var controller = AddController(debug: true, PageType.None, first, second);

        // The warning gives the object's name as well as the type, since the type alone could not
        // tell the two pages apart.
        Assert.Equal([Prefix + "You are trying to register a page [PlayPage] that has already been registered: <color=#f00>Second</color>."], Warnings());
        controller.TurnPageOn(PageType.PlayPage);
        Assert.True(first.SceneObject.Active);
        Assert.False(second.SceneObject.Active);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_registers_nothing()
    {
        var first = AddController(debug: true, PageType.None);
        var lose = AddPage(PageType.LosePage);
        _game.Log.ClearEntries();

        // The duplicate is given an entry page of its own and debug on, so if it did register
        // anything, the page would become active and the log would have entries.
        var second = AddController(debug: true, PageType.LosePage, lose);

        Assert.Same(first, PageController.instance);
        Assert.False(second.SceneObject.IsAlive());
        Assert.False(lose.SceneObject.Active);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void An_animated_page_without_an_animator_warns_always_and_then_behaves_as_a_plain_page()
    {
        var play = AddPage(PageType.PlayPage, animated: true);
        var controller = AddController(debug: false, PageType.None, play);

        controller.TurnPageOn(PageType.PlayPage);

        // This warning comes from Page and appears although the controller's debug is off. The
        // expected list holds one line, so the later calls are not what produces it.
        Assert.Equal(["[Page]: You opted to animate page [PlayPage], but no Animator component exists on the object."],
            Build.Lines(_game, LogLevel.Warning));
        // The flag keeps its value, so the plain behaviour follows from the missing animator and
        // not from the page having its animation switched off.
        Assert.True(play.useAnimation);
        Assert.True(controller.PageIsOn(PageType.PlayPage));
        controller.TurnPageOff(PageType.PlayPage);
        Assert.False(play.SceneObject.Active);
    }

    /// <summary>
    /// The bare animator accepts the "on" parameter but has no state to enter, so the transition
    /// stays pending. The object is active the whole time, which shows that an active object and a
    /// page that counts as on are two different things.
    /// </summary>
    [Fact]
    public void An_animated_page_whose_animator_never_enters_the_on_state_keeps_polling_and_stays_off()
    {
        var play = AddPage(PageType.PlayPage, animated: true, withAnimator: true);
        var controller = AddController(debug: false, PageType.None, play);

        controller.TurnPageOn(PageType.PlayPage);
        _game.RunFrames(30);

        Assert.True(play.SceneObject.Get<Animator>()!.GetBool("on"));
        Assert.Equal(Page.FLAG_ON, play.targetState);
        Assert.False(controller.PageIsOn(PageType.PlayPage));
        Assert.True(play.SceneObject.Active);
    }

    [Fact]
    public void An_animated_page_is_on_only_once_its_animator_has_played_the_on_state_to_the_end()
    {
        var play = AnimatedPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.None, play);

        controller.TurnPageOn(PageType.PlayPage);
        Assert.Equal(Page.FLAG_ON, play.targetState);
        Assert.False(controller.PageIsOn(PageType.PlayPage));

        var frames = FramesUntil(() => controller.PageIsOn(PageType.PlayPage));

        // Half a second at 60 frames a second is 30 frames. The two spare frames allow for the
        // routine noticing the end of the state a little after the animator reaches it.
        Assert.InRange(frames, 30, 32);
        Assert.Equal(Page.FLAG_NONE, play.targetState);
        Assert.Equal(["[Page]: Page [PlayPage] finished transitioning to <color=#0f0>on</color>."], Build.Lines(_game, LogLevel.Debug, "[Page]: "));

        controller.TurnPageOff(PageType.PlayPage);
        // Turning off merely starts the exit. The page keeps its object active and still counts as
        // on until the "Off" state has played through.
        Assert.True(play.SceneObject.Active); // plays its off-transition first
        Assert.True(play.isOn);
        FramesUntil(() => !play.SceneObject.Active);
        Assert.False(play.isOn);
        // The index from the end picks the newest line, because the earlier on-transition has
        // already written one of its own.
        Assert.EndsWith("finished transitioning to <color=#f00>off</color>.", Build.Lines(_game, LogLevel.Debug, "[Page]: ")[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Turning_an_animated_page_off_while_it_turns_on_replaces_the_transition()
    {
        var play = AnimatedPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.None, play);
        controller.TurnPageOn(PageType.PlayPage);
        // Ten frames is about a third of the 30-frame on-transition, so the off request arrives
        // while it is still running.
        _game.RunFrames(10);

        controller.TurnPageOff(PageType.PlayPage);
        Assert.Equal(Page.FLAG_OFF, play.targetState);
        FramesUntil(() => !play.SceneObject.Active);

        Assert.False(play.isOn);
        // Had the first transition carried on beside the second, it would have written its own
        // finishing line and there would be two.
        Assert.Single(Build.Lines(_game, LogLevel.Debug, "[Page]: ")); // only the off-transition finished
    }

    [Fact]
    public void Turning_on_a_page_that_is_already_on_ends_its_wait_in_the_same_call()
    {
        var play = AnimatedPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.None, play);
        controller.TurnPageOn(PageType.PlayPage);
        FramesUntil(() => play.isOn);
        // Removes the line from the first transition, so that the single line found below belongs
        // to the second request.
        _game.Log.ClearEntries();

        // The animator is already at the end of its "On" state, so the wait finds its condition
        // met at the first check and finishes without a frame being run.
        controller.TurnPageOn(PageType.PlayPage);

        Assert.Equal(Page.FLAG_NONE, play.targetState);
        Assert.Single(Build.Lines(_game, LogLevel.Debug, "[Page]: "));
    }

    [Fact]
    public void Without_the_wait_the_next_page_comes_on_while_the_old_one_still_plays_its_exit()
    {
        var menu = AnimatedPage(PageType.MainMenuPage);
        var play = AddPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.MainMenuPage, menu, play);
        // The entry page is animated too, so it needs its frames before it counts as on. Starting
        // the exit earlier would test a replaced transition instead.
        FramesUntil(() => menu.isOn);

        controller.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage, false);

        Assert.True(play.isOn);
        Assert.True(menu.SceneObject.Active);
        // FLAG_OFF shows the exit still pending, so for a while both pages are visible together.
        Assert.Equal(Page.FLAG_OFF, menu.targetState);
    }

    [Fact]
    public void With_the_wait_the_next_page_comes_on_only_after_the_old_one_has_left()
    {
        var menu = AnimatedPage(PageType.MainMenuPage);
        var play = AddPage(PageType.PlayPage);
        var controller = AddController(debug: false, PageType.MainMenuPage, menu, play);
        FramesUntil(() => menu.isOn);

        controller.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage, true);
        // Checked before any frame runs: the next page is not even activated while the old one is
        // leaving.
        Assert.False(play.SceneObject.Active);

        FramesUntil(() => play.isOn);
        Assert.False(menu.SceneObject.Active);
    }

    /// <summary>
    /// The loading page has animation and an animator, but it is inactive when asked to leave, so
    /// no exit starts. The wait must then end within the call; if it waited for a transition, the
    /// menu would never come on.
    /// </summary>
    [Fact]
    public void Waiting_for_the_exit_of_a_page_that_never_animated_ends_at_once()
    {
        var loading = AddPage(PageType.Loading, animated: true, withAnimator: true);
        var menu = AddPage(PageType.MainMenuPage);
        var controller = AddController(debug: false, PageType.None, loading, menu);

        controller.TurnPageOff(PageType.Loading, PageType.MainMenuPage, true);

        Assert.True(controller.PageIsOn(PageType.MainMenuPage));
    }

    [Fact]
    public void Waiting_for_an_exit_to_an_unregistered_page_warns_that_it_was_looked_up()
    {
        var loading = AddPage(PageType.Loading, animated: true, withAnimator: true);
        var controller = AddController(debug: true, PageType.None, loading);
        _game.Log.ClearEntries();

        // With the wait requested, the controller looks up the next page as well, and None is not
        // registered, hence a warning about getting a page. TurnPageOn with None stays silent, so
        // this message comes from the lookup alone.
        controller.TurnPageOff(PageType.Loading, PageType.None, true);

        Assert.Equal([Prefix + "You are trying to get a page [None] that has not been registered."], Warnings());
    }

    [Fact]
    public void The_registry_and_its_pages_outlive_a_scene_load()
    {
        _game.Scenes.SetBuildList([
            new SceneDefinition("Start", (g, _) =>
            {
                // Page and controller hang under one root. Keeping the controller across loads
                // therefore keeps the page with it, which the checks after the load depend on.
                var root = g.CreateObject("UI");
                var menu = Build.Object<Page>(g, "Menu", p => p.type = PageType.MainMenuPage, root.Transform, active: false);
                Build.Object<PageController>(g, "Pages", c => { c.pages = [menu]; c.entryPage = PageType.MainMenuPage; }, root.Transform);
            }),
            new SceneDefinition("Level", (_, _) => { }),
        ]);
        _game.Start();
        // Index 1 is "Level", which creates nothing, so whatever is found afterwards came over
        // from "Start".
        _game.Scenes.Load(1);
        _game.RunFrames(2);

        Assert.Equal("Level", _game.Scenes.ActiveScene.Name);
        Assert.True(PageController.instance.IsAlive());
        Assert.True(PageController.instance.PageIsOn(PageType.MainMenuPage));
        // Turning the page off after the load proves that the registry still points at a live page
        // and not at one destroyed with its scene.
        PageController.instance.TurnPageOff(PageType.MainMenuPage);
        Assert.False(PageController.instance.PageIsOn(PageType.MainMenuPage));
    }
}
