/*
 * Plays through the menu, play, win and lose pages by calling their button methods and checking
 * which pages are on, which scenes load and what is stored. The constructor starts a game on a
 * scene assembled by BuildStart, loads the first level and clears the list of loads, so each test
 * begins in Level 1 with the menu up. The pages and controllers built with the start scene stay in
 * use across level loads and are reached through static instances or a search. Page changes show
 * at once, while scene loads and the win page need frames to pass.
 */
using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Logging;
using Hookline.Engine.Timing;
using Hookline.Engine.UI;
using Hookline.Flow;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

/// <summary>The four game pages on a start scene built by code, with two level scenes that each carry a game controller.</summary>
public sealed class GamePagesTests : IDisposable
{
    private readonly Game _game;

    public void Dispose() => _game.Dispose();
    private readonly List<string> _loaded = [];
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so tests running side by side cannot
    /// write to the same analytics file.
    /// </summary>
    private readonly string _analyticsFolder = Path.Combine(Path.GetTempPath(), "hookline-pages-" + Guid.NewGuid().ToString("N"));
    private readonly AnalyticsRecorder _analytics;

    public GamePagesTests()
    {
        _analytics = new AnalyticsRecorder(_analyticsFolder, new ManualClock());
        // The fixed seed makes the random win payments repeat from run to run.
        _game = Headless.Create(seed: 7, analytics: _analytics);
        // List position is the scene index: 0 is Start, 1 is Level 1 and 2 is Level 2, so
        // reordering the entries would change what Load(1) means.
        _game.Scenes.SetBuildList([
            new SceneDefinition("Start", (g, _) => BuildStart(g)),
            new SceneDefinition("Level 1", (g, _) => g.CreateObject("Game").Add<GameController>()),
            new SceneDefinition("Level 2", (g, _) => g.CreateObject("Game").Add<GameController>()),
        ]);
        _game.Scenes.SceneLoaded += s => _loaded.Add(s.Name);
        // Must precede the use of Scenes below, since the scene controller is created by the start
        // scene.
        _game.Start();
        Scenes.Load(1);
        _game.RunFrames(2);
        // Drops the loads made during set-up, so that _loaded holds just what the test itself
        // causes.
        _loaded.Clear();
    }

    private static PageController Pages => PageController.instance!;

    private static SceneController Scenes => SceneController.instance!;

    /// <summary>
    /// Pages that are off are inactive objects, which the search would miss without
    /// includeInactive.
    /// </summary>
    private T Page<T>() where T : Page => _game.FindFirst<T>(includeInactive: true)!;

    /// <summary>
    /// Found by type value and not by class, because the other pages derive from Page and the same
    /// search returns them. Single also fails if there were two loading pages.
    /// </summary>
    private Page Loading => _game.FindAll<Page>(includeInactive: true).Single(p => p.type == PageType.Loading);

    /// <summary>
    /// Pages are created inactive and before the page controller, which receives them as an array
    /// and brings up the entry page, the menu. Everything hangs under one UI object.
    /// </summary>
    private static void BuildStart(Game g)
    {
        var ui = g.CreateObject("UI");
        Text Label(string name) => g.CreateObject(name, ui.Transform).Add<Text>();
        var menuLabel = Label("Level label");
        var winLabel = Label("Won label");
        var pages = new Page[]
        {
            Build.Object<Page>(g, "Loading", p => p.type = PageType.Loading, ui.Transform, active: false),
            Build.Object<MenuPage>(g, "Menu", p => { p.type = PageType.MainMenuPage; p.LevelText = menuLabel; }, ui.Transform, active: false),
            Build.Object<PlayPage>(g, "Play", p => p.type = PageType.PlayPage, ui.Transform, active: false),
            Build.Object<WinPage>(g, "Win", p => { p.type = PageType.WiningPage; p.coinsText = winLabel; }, ui.Transform, active: false),
            Build.Object<LosePage>(g, "Lose", p => p.type = PageType.LosePage, ui.Transform, active: false),
        };
        Build.Object<PageController>(g, "Pages", c => { c.pages = pages; c.entryPage = PageType.MainMenuPage; }, ui.Transform);
        Build.Object<SceneController>(g, "Scenes", parent: ui.Transform);
        Build.Object<CoinsManager>(g, "Coins", c => c.coinsText = Label("Coins label"), ui.Transform);
    }

    [Fact]
    public void The_menu_shows_the_stored_level_number_each_time_it_comes_up()
    {
        var menu = Page<MenuPage>();
        Assert.Equal("LEVEL 1", menu.LevelText!.Value); // no key yet

        // The label is refreshed on activation, so the page has to be turned off and on again for
        // the new number to appear.
        _game.Prefs.WriteInt("levelUi", 12);
        Pages.TurnPageOff(PageType.MainMenuPage);
        Pages.TurnPageOn(PageType.MainMenuPage);

        Assert.Equal("LEVEL 12", menu.LevelText.Value);
        Assert.Equal(12, menu.level);
    }

    [Fact]
    public void Play_starts_the_level_which_swaps_the_menu_for_the_play_page()
    {
        _game.RunFrame(); // the game controller starts
        Page<MenuPage>().Play();

        Assert.False(Pages.PageIsOn(PageType.MainMenuPage));
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        Assert.Contains("Play", Build.Lines(_game, LogLevel.Debug));
    }

    [Fact]
    public void The_win_page_pays_from_839_to_1091_coins_on_every_activation_and_only_then()
    {
        var win = Page<WinPage>();
        var paid = new List<int>();
        // There are 253 possible amounts from 839 to 1091, so 3000 draws give each about twelve
        // chances. That makes it reasonable to expect both ends to turn up; far fewer rounds could
        // miss one.
        for (var i = 0; i < 3000; i++)
        {
            var before = CoinsManager.coins;
            Pages.TurnPageOn(PageType.WiningPage);
            Pages.TurnPageOn(PageType.WiningPage); // already active: no second payment
            // Checked after both calls, so a second payment would put the total above one amount.
            Assert.Equal(before + win.CollectedCoins, CoinsManager.coins);
            Assert.Equal(win.CollectedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), win.coinsText!.Value);
            paid.Add(win.CollectedCoins);
            Pages.TurnPageOff(PageType.WiningPage);
        }

        Assert.Equal(839, paid.Min());
        Assert.Equal(1091, paid.Max());
        Assert.Equal(CoinsManager.coins, _game.Prefs.ReadInt("coins"));
    }

    /// <summary>
    /// The last number is the amount less twenty with no floor at zero: 100 ends on 80 and 5 ends
    /// on -15.
    /// </summary>
    [Theory]
    [InlineData(100, 80)]
    [InlineData(5, -15)]
    public void Counting_coins_shows_one_to_twenty_over_twenty_physics_steps_then_the_amount_less_twenty(int amount, int last)
    {
        Pages.TurnPageOn(PageType.WiningPage);
        var win = Page<WinPage>();
        var shown = new List<string>();

        win.AnimateCoins(amount);
        var steps = _game.Time.PhysicsStepCount;
        // The first number, 1, is already on the label when the call returns, so it is recorded
        // before any frame runs.
        shown.Add(win.coinsText!.Value);
        // Twenty-five steps leave a margin after the twenty counted ones, enough to catch the
        // final value and any unwanted change after it.
        while (_game.Time.PhysicsStepCount - steps < 25)
        {
            _game.RunFrame();
            // Records changes only, as a number can stay up for several frames. This relies on no
            // frame holding two physics steps, which could hide a number.
            if (shown[^1] != win.coinsText.Value)
            {
                shown.Add(win.coinsText.Value);
            }
        }

        Assert.Equal([.. Enumerable.Range(1, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), last.ToString(System.Globalization.CultureInfo.InvariantCulture)], shown);
    }

    [Fact]
    public void Continue_brings_the_menu_up_loads_the_next_level_behind_the_loading_page_and_leaves()
    {
        // Gives the level's game controller a frame to start before it is used.
        _game.RunFrame();
        var controller = GameController.instance!;
        Page<MenuPage>().Play();
        controller.PlayerWin();
        // The win page comes up a second after the win; 61 frames go just past that.
        _game.RunFrames(61);
        Assert.True(Pages.PageIsOn(PageType.WiningPage));
        Assert.Equal(2, controller.NextLevel);

        Page<WinPage>().Continue();

        _analytics.Dispose(); // writes out what is queued and closes the file
        var line = File.ReadAllLines(Path.Combine(_analyticsFolder, AnalyticsRecorder.FileName)).Last();
        Directory.Delete(_analyticsFolder, recursive: true);
        Assert.Contains("\"event\":\"GameFinished\"", line, StringComparison.Ordinal);
        // The score is the amount the win page paid, and the level is the next one, 2, not the
        // level just won.
        Assert.Contains($"\"completed\":true,\"score\":{Page<WinPage>().CollectedCoins},\"level\":\"2\"", line, StringComparison.Ordinal);
        // No frame has run since Continue: the menu and loading page are already up while the
        // scene change is still pending.
        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
        Assert.True(Loading.isOn);
        Assert.False(Pages.PageIsOn(PageType.WiningPage));
        _game.RunFrame();
        Assert.Equal(["Level 2"], _loaded);
        // The loading page outlasts the load itself and is gone within another second.
        _game.RunFrames(60);
        Assert.False(Loading.isOn);
        Assert.Equal("LEVEL 2", Page<MenuPage>().LevelText!.Value);
    }

    [Fact]
    public void Retry_reloads_the_lost_level_behind_the_loading_page_from_the_main_menu()
    {
        // With two arguments the first page is turned off and the second on, which puts the game
        // on the lose page without playing a level.
        Pages.TurnPageOff(PageType.MainMenuPage, PageType.LosePage);

        Page<LosePage>().Retry();

        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
        Assert.True(Loading.isOn);
        Assert.False(Pages.PageIsOn(PageType.LosePage));
        _game.RunFrame();
        Assert.Equal(["Level 1"], _loaded);
    }

    [Fact]
    public void Skip_on_the_lose_page_goes_back_to_play_in_the_level_reloaded_and_advances_nothing()
    {
        Pages.TurnPageOff(PageType.MainMenuPage, PageType.LosePage);

        Page<LosePage>().Skip();
        // Several frames, so that a second load following the first would show in the list.
        _game.RunFrames(5);

        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        Assert.False(Pages.PageIsOn(PageType.LosePage));
        Assert.Equal(["Level 1"], _loaded);
        // The key is absent altogether, so skipping from here wrote no progress at all.
        Assert.False(_game.Prefs.Has("nextLevel"));
    }

    [Fact]
    public void Replay_reloads_the_active_level_without_a_loading_page_and_keeps_play_on()
    {
        Pages.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage);

        Page<PlayPage>().Replay();
        _game.RunFrame();

        Assert.Equal(["Level 1"], _loaded);
        // Looks at the object itself, so the loading page counts as absent only if it is not even
        // active.
        Assert.False(Loading.SceneObject.Active);
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        // The same page object is still the instance, so reloading the level did not rebuild the
        // UI.
        Assert.Same(Page<PlayPage>(), PlayPage.instance);
    }

    [Fact]
    public void Skip_on_the_play_page_wins_the_level_after_the_game_controllers_second()
    {
        _game.RunFrame();
        Pages.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage);

        Page<PlayPage>().Skip();
        // The two runs bracket the one-second wait: at 59 frames the play page must still be up,
        // and at 61 the win page must have replaced it.
        _game.RunFrames(59);
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        _game.RunFrames(2);

        Assert.True(Pages.PageIsOn(PageType.WiningPage));
        Assert.Equal((2, 2), (_game.Prefs.ReadInt("nextLevel"), _game.Prefs.ReadInt("levelUi")));
    }

    [Theory]
    [InlineData("lose", 0, "LosePage")]            // a board contact after the loss: no pay, no win page over the lose page
    [InlineData("board", 1, "WiningPage")]         // the play page's skip after the ball reached the board: paid once
    public void A_level_that_ended_pays_at_most_once_and_never_after_a_loss(string firstEnd, int pays, string pageUp)
    {
        _game.RunFrame();
        Pages.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage);
        var coinsBefore = CoinsManager.GetCoins();

        if (firstEnd == "lose")
        {
            GameController.instance!.PlayerLose();
        }
        else
        {
            GameController.instance!.PlayerWin();
        }
        // A third of a second, so in the winning case the next two calls arrive while the first
        // win is still waiting.
        _game.RunFrames(20);
        Page<PlayPage>().Skip();            // a second win before the first second is over
        GameController.instance!.PlayerWin();
        // Two and a half seconds, long enough for the first win and for any wrongly accepted later
        // one to pay out.
        _game.RunFrames(150);

        var paid = CoinsManager.GetCoins() - coinsBefore;
        // Reduces the random amount to a count: 0 for nothing, 1 for one valid payment and -1 for
        // anything else. Two payments come to at least 1678, outside the range, and so fail as -1.
        Assert.Equal(pays, paid == 0 ? 0 : paid is >= 839 and < 1092 ? 1 : -1);
        // The default of 1 stands in for keys not yet written, so after a loss both numbers read
        // as the first level.
        Assert.Equal(pays == 1 ? (2, 2) : (1, 1), (_game.Prefs.ReadInt("nextLevel", 1), _game.Prefs.ReadInt("levelUi", 1)));
        var up = Enum.Parse<PageType>(pageUp);
        Assert.True(Pages.PageIsOn(up));
        Assert.False(Pages.PageIsOn(up == PageType.LosePage ? PageType.WiningPage : PageType.LosePage));
    }
}
