using System.Globalization;
using System.Text.Json;
using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Rendering;
using Hookline.Engine.Timing;
using Hookline.Engine.UI;
using Hookline.Flow;
using Hookline.Save;
using Hookline.UI;

namespace Hookline.Tests.AppCore;

/// <summary>
/// The whole game from content/, headless with real physics, driven the way a player would: button
/// clicks on the start scene's pages and scripted touches in the level. Touch scripts count frames
/// from the click on PLAY: "r10" releases on frame 10, "p17" presses on frame 17.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    /// <summary>The first level's recorded winning touches.</summary>
    private static readonly string WinningSwing = ShippedContent.RecordedWin(1);
    private const string DropIntoTheKillZone = "r10";

    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, GameAssembly.Assembly);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "hookline-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input = new();
    private readonly Game _game;
    private readonly List<(string Scene, long Frame)> _loads = [];

    public EndToEndTests()
    {
        var content = ShippedContent.Directory();
        var settings = ContentLoader.ReadProjectSettings(content);
        Assert.True(settings.Ok, settings.Describe());
        var loader = new ContentLoader(content, Registry, settings.Value);
        var build = loader.LoadBuild();
        Assert.True(build.Ok, string.Join(Environment.NewLine, build.Errors));

        Directory.CreateDirectory(_data);
        _analytics = new AnalyticsRecorder(_data, new ManualClock());
        _game = Headless.Create(_input, _data, settings: loader.Settings, analytics: _analytics);
        _game.Scenes.SetBuildList(build.Scenes);
        _game.Scenes.SceneLoaded += s => _loads.Add((s.Name, _game.Time.Frame));
    }

    private readonly AnalyticsRecorder _analytics;

    /// <summary>The analytics file's events as (event, level, completed, score); ends the analytics service.</summary>
    private List<(string Event, string Level, bool? Completed, int? Score)> AnalyticsEvents()
    {
        _analytics.Dispose(); // writes out what is queued and closes the file
        var events = new List<(string, string, bool?, int?)>();
        foreach (var line in File.ReadAllLines(Path.Combine(_data, AnalyticsRecorder.FileName)))
        {
            using var doc = JsonDocument.Parse(line);
            var fields = doc.RootElement.GetProperty("fields");
            events.Add((doc.RootElement.GetProperty("event").GetString()!, fields.GetProperty("level").GetString()!,
                fields.TryGetProperty("completed", out var c) ? c.GetBoolean() : null,
                fields.TryGetProperty("score", out var sc) ? sc.GetInt32() : null));
        }
        return events;
    }

    public void Dispose()
    {
        _game.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int LevelCount => _game.Scenes.SceneCount - 1;

    private PageController Pages => PageController.instance!;

    private Page Loading => Page("Loading");

    private Page Page(string name) => Ui(name).Get<Page>()!;

    /// <summary>An object under the kept-alive canvas, by its path below it.</summary>
    private SceneObject Ui(string path)
    {
        var t = Pages.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Children.Single(c => c.Name == part);
        }
        return t.SceneObject;
    }

    private void Click(string path)
    {
        var button = Ui(path).Get<Button>()!;
        Assert.True(button.IsRunning, $"{path} is not on screen");
        button.Click();
    }

    private void Touches(string script)
    {
        var start = _game.Time.Frame;
        foreach (var step in script.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var frame = start + long.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == 'p')
            {
                _input.Press(frame);
            }
            else
            {
                _input.Release(frame);
            }
        }
    }

    private void RunUntil(Func<bool> condition, int maxFrames, string what)
        => Assert.True(_game.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");

    /// <summary>
    /// Waits for a load behind the loading page to finish: the scene arrives while the page is up, the
    /// page stays on for a full second of real time after it, and then leaves.
    /// </summary>
    private void AwaitLoadBehindTheLoadingPage(int buildIndex)
    {
        var loadsBefore = _loads.Count;
        RunUntil(() => _loads.Count > loadsBefore, 120, "the scene load");
        Assert.Equal(buildIndex, _game.Scenes.ActiveScene.BuildIndex);
        Assert.True(Loading.isOn);
        var loadedAt = _game.Clock.Seconds;

        RunUntil(() => Loading.targetState == global::AppCore.Menu.Page.FLAG_OFF, 120, "the loading page's exit");
        var held = _game.Clock.Seconds - loadedAt;
        Assert.InRange(held, 1.0 - 1e-9, 1.0 + 1.5 / 60);

        RunUntil(() => !Loading.SceneObject.Active, 60, "the loading page going away");
        Assert.False(SceneController.instance!.SceneIsLoading);
    }

    /// <summary>The sounds of the pages and the flow, in order: not the music, nor the sounds of what happens in play.</summary>
    private string[] PlayedClips()
        => [.. ((HeadlessAudio)_game.Audio).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => Path.GetFileNameWithoutExtension(e.Clip))
            .Where(c => !InPlay.Contains(c))];

    private static readonly HashSet<string> InPlay = ["music", "fire", "catch", "land", "burst", "cut"];

    private string LevelLabel => Ui("Menu/Level").Get<Text>()!.Value;

    [Fact]
    public void Launch_play_win_collect_and_continue_to_the_next_level()
    {
        _game.Start();
        AwaitLoadBehindTheLoadingPage(1);
        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
        Assert.Equal("LEVEL 1", LevelLabel);

        Click("Menu/Play");
        Touches(WinningSwing);
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        Assert.False(Pages.PageIsOn(PageType.MainMenuPage));

        // The level's own bar shows over the play page and fills along the course.
        var levelBar = _game.FindFirst<PlayerProgress>()!;
        _game.RunFrames(600);
        Assert.Equal(1f, levelBar.Transform.Parent!.SceneObject.Get<UiGroup>()!.Alpha);
        Assert.InRange(levelBar.progressBar!.FillAmount, 0.2f, 0.9f);

        RunUntil(() => Pages.PageIsOn(PageType.WiningPage), 3000, "the win");
        _game.RunFrame();
        Assert.True(levelBar.progressBar.FillAmount > 0.95f);
        Assert.Equal(0f, levelBar.Transform.Parent!.SceneObject.Get<UiGroup>()!.Alpha);
        var win = Page("Win").Get<WinPage>()!;
        Assert.InRange(win.CollectedCoins, 839, 1091);
        Assert.Equal(win.CollectedCoins, CoinsManager.coins);
        Assert.Equal(win.CollectedCoins.ToString(CultureInfo.InvariantCulture), Ui("Win/Reward/Won").Get<Text>()!.Value);
        Assert.True(LevelCount >= 2, "the build needs a second level to continue to");
        const int next = 2;
        Assert.Equal(next, GameController.instance!.NextLevel);

        // The page's scene bindings: the coin burst flies, the fanfare and the coins sound play.
        var burst = Ui("Coin Burst").Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(12, burst.Length);
        Assert.All(burst, c => Assert.True(c.Active));
        _game.RunFrames(90);
        Assert.All(burst, c => Assert.False(c.Active));
        Assert.Equal(["click", "park", "levelup", "coins"], PlayedClips().Where(c => c != "star"));
        Assert.Contains("star", PlayedClips()); // the win page's stars, one chime each
        // The music: one loop from the start of the run, under the sound switch with everything else.
        var music = Assert.Single(((HeadlessAudio)_game.Audio).Events, e => e.Kind == AudioEventKind.Play && e.Clip.EndsWith("music.wav", StringComparison.Ordinal));
        Assert.True(music.Loop);

        Click("Win/Continue");
        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
        Assert.False(Pages.PageIsOn(PageType.WiningPage));
        AwaitLoadBehindTheLoadingPage(next);

        Assert.Equal("LEVEL 2", LevelLabel);
        // The win advanced the level-group bar by its binding: the second holder is reached.
        var group = Ui("Menu/Level Bar").Get<LevelProgress>()!;
        Assert.Equal(["holder-on", "holder-on", "holder-off", "holder-off", "holder-off"], group.LevelHolders.Select(h => h.Sprite!.Name));
        Assert.Equal(0.25f, Ui("Menu/Level Bar/Fill").Get<Image>()!.FillAmount);
        _game.RunFrame(); // preferences reach the disk at the end of a frame
        var prefs = File.ReadAllText(Path.Combine(_data, "prefs.json"));
        Assert.Contains($"\"nextLevel\": {next}", prefs, StringComparison.Ordinal);
        Assert.Contains("\"levelUi\": 2", prefs, StringComparison.Ordinal);
        Assert.Contains("\"ReachLevelInGroup\": 2", prefs, StringComparison.Ordinal);
        Assert.Contains($"\"coins\": {win.CollectedCoins}", prefs, StringComparison.Ordinal);
        Assert.Equal([("GameStarted", "1", null, null), ("GameFinished", next.ToString(CultureInfo.InvariantCulture), true, win.CollectedCoins)], AnalyticsEvents());
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level != LogLevel.Debug);
    }

    /// <summary>
    /// The continue and the retry bring the main menu up before the loading page has faded in: the cover
    /// keeps every frame covered until the page is fully on, and is gone once it is, so that the next level
    /// is first seen when the loading page leaves it. At start-up there is nothing behind the loading page
    /// to fade in over: it is fully on from the first frame.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("continue")]  // the win page's continue: the next level's menu over the old level
    [InlineData("retry")]     // the lose page's retry
    public void The_screen_is_covered_from_the_first_frame_of_a_load_until_the_loading_page_is_fully_on(string when)
    {
        _game.Start();
        var cover = Ui("Loading Cover").Get<global::Hookline.Feel.LoadingCover>()!;
        if (when != "start")
        {
            AwaitLoadBehindTheLoadingPage(1);
            Assert.False(cover.Showing);
            Click("Menu/Play");
            _game.RunFrame();
            if (when == "continue")
            {
                Click("Play/Skip");
                RunUntil(() => Pages.PageIsOn(PageType.WiningPage), 90, "the win");
                _game.RunFrame();
                Click("Win/Continue");
            }
            else
            {
                Touches(DropIntoTheKillZone);
                RunUntil(() => Pages.PageIsOn(PageType.LosePage), 1800, "the loss");
                _game.RunFrames(60);
                Click("Lose/Retry");
            }
            Assert.True(Pages.PageIsOn(PageType.MainMenuPage)); // up at once, over the old level
        }
        if (when == "start")
        {
            _game.RunFrame();
            Assert.True(Loading.isOn, "the first loading page is not on in the first frame");
            Assert.Equal(1f, Loading.SceneObject.Get<UiGroup>()?.Alpha ?? 1f);
        }
        else
        {
            var frames = 0;
            while (!Loading.isOn)
            {
                _game.RunFrame();
                Assert.True(cover.Showing || Loading.isOn, $"frame {frames}: neither the cover nor the loading page is up");
                Assert.True(++frames < 120, "the loading page never came on");
            }
            Assert.True(frames > 5, $"the loading page was on after {frames} frames: nothing to cover");
        }
        _game.RunFrame();
        Assert.False(cover.Showing);
        RunUntil(() => !Loading.SceneObject.Active, 200, "the loading page going away");
        Assert.False(cover.Showing);
        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
    }

    [Fact]
    public void A_skin_bought_in_the_shop_dresses_the_ball_and_a_stored_mute_silences_play()
    {
        _game.Prefs.WriteInt("coins", 1000);
        _game.Prefs.WriteInt("mute", 1);
        _game.Start();
        AwaitLoadBehindTheLoadingPage(1);
        Assert.True(_game.Audio.Muted);

        Click("Menu/Shop");
        _game.RunFrames(2);
        Click("Shop/Card2"); // the first skin on sale
        _game.RunFrames(2);
        Assert.Equal(1000 - 300, CoinsManager.coins);
        Assert.Equal("IN USE", Ui("Shop/Card2/Label").Get<Text>()!.Value);
        Assert.True(File.Exists(Path.Combine(_data, "GameData", "shopdata.txt")));
        Assert.True(File.Exists(Path.Combine(_data, "GameData", "playerdata.txt")));
        var ball = _game.FindFirst<BallSkin>()!.Get<MeshRenderer>()!;
        Assert.Equal(Color.TryParseHex("#e63946", out var cherry) ? cherry : default, ball.MaterialAsset!.Color);

        Click("Shop/Close");
        _game.RunFrames(2);
        Click("Menu/Play");
        _game.RunFrames(30);
        var plays = ((HeadlessAudio)_game.Audio).Events.Where(e => e.Kind == AudioEventKind.Play).ToArray();
        Assert.Equal(["music", "click", "click", "click", "click", "park"], plays.Select(e => Path.GetFileNameWithoutExtension(e.Clip)));
        Assert.All(plays, e => Assert.True(e.Muted));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void A_lost_level_is_retried_from_the_main_menu_and_is_the_same_level()
    {
        _game.Start();
        AwaitLoadBehindTheLoadingPage(1);

        Click("Menu/Play");
        Touches(DropIntoTheKillZone);
        RunUntil(() => Pages.PageIsOn(PageType.LosePage), 1800, "the loss");
        Assert.False(_game.Prefs.Has(Key.NextLevel));
        _game.RunFrame();
        Assert.Equal(["click", "park", "crash"], PlayedClips());

        Click("Lose/Retry");
        Assert.True(Pages.PageIsOn(PageType.MainMenuPage));
        AwaitLoadBehindTheLoadingPage(1);
        Assert.False(Ui("Lose").Active);
        Assert.Equal("LEVEL 1", LevelLabel);
        Assert.Equal(0, CoinsManager.coins);

        // The same level plays again from the start and can now be won.
        Click("Menu/Play");
        Touches(WinningSwing);
        RunUntil(() => Pages.PageIsOn(PageType.WiningPage), 3000, "the win after the retry");
        Assert.Equal([("GameStarted", "1", null, null), ("GameStarted", "1", null, null)], AnalyticsEvents());
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level != LogLevel.Debug);
    }

    [Fact]
    public void The_play_and_lose_pages_replay_and_skip_buttons_leave_a_level_that_plays()
    {
        _game.Start();
        AwaitLoadBehindTheLoadingPage(1);
        Click("Menu/Play");
        _game.RunFrames(30);
        var loads = _loads.Count;

        // Replay during play: the level reloads at once, with no loading page, play stays on, and the
        // reloaded level takes touches: letting go drops the ball into the kill zone.
        Click("Play/Replay");
        _game.RunFrame();
        Assert.Equal(loads + 1, _loads.Count);
        Assert.False(Loading.SceneObject.Active);
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        _game.RunFrames(2); // the reloaded level starts, then play starts in it
        Touches(DropIntoTheKillZone);
        RunUntil(() => Pages.PageIsOn(PageType.LosePage), 1800, "the loss after the replay");

        // Skip on the lose page: back to play in the level reloaded, which plays again; nothing stored.
        Click("Lose/Skip");
        RunUntil(() => !Ui("Lose").Active, 60, "the lose page's exit");
        Assert.True(Pages.PageIsOn(PageType.PlayPage));
        Assert.Equal(loads + 2, _loads.Count);
        Assert.False(_game.Prefs.Has(Key.NextLevel));
        Touches(DropIntoTheKillZone);
        RunUntil(() => Pages.PageIsOn(PageType.LosePage), 1800, "the loss after the skip");

        // Skip on the play page: the level counts as won a second later.
        Click("Lose/Skip");
        _game.RunFrames(2);
        Click("Play/Skip");
        RunUntil(() => Pages.PageIsOn(PageType.WiningPage), 70, "the skipped level's win");
        Assert.Equal((2, 2), (_game.Prefs.ReadInt(Key.NextLevel), _game.Prefs.ReadInt(Key.LevelUI)));
        _game.RunFrames(30);
        // Every press clicks; the play page's start sound comes each time play starts.
        Assert.Equal(["click", "park", "click", "crash", "click", "park", "crash", "click", "park", "click", "levelup", "coins"], PlayedClips().Where(c => c != "star"));
    }
}
