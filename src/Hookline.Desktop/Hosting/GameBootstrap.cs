using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Content;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Puts a desktop game together: clock, logs, preferences in the data folder, analytics, and the
/// build list — the content folder's scenes (with hot reload in windowed runs) or a list made in code
/// (the demo scene).
/// </summary>
internal sealed class GameBootstrap
{
    private ContentProject? _content;
    private readonly Task<ContentProject>? _opening;
    private readonly ProjectSettings? _settings;
    private readonly Func<Game, SceneDefinition[]>? _buildList;
    private bool _watch;

    public GameBootstrap(Func<Game, SceneDefinition[]> buildList) => _buildList = buildList;

    private GameBootstrap(ContentProject content) => _content = content;

    private GameBootstrap(Task<ContentProject> opening, ProjectSettings settings, string contentDirectory)
    {
        _opening = opening;
        ContentDirectory = contentDirectory;
        _settings = settings;
    }

    /// <summary>A bootstrap for the content folder's build list.</summary>
    public static GameBootstrap FromContent(ContentProject content) => new(content);

    /// <summary>
    /// A bootstrap for the content folder's build list, read on a worker thread from now on: the game is made
    /// at once with the folder's project settings (one small file, read here), the window can open while the
    /// scenes are read and checked, and <see cref="Finish"/> waits for them just before the game starts. Only
    /// reading happens on the worker; the objects are built on the game's own thread when a scene loads.
    /// </summary>
    public static GameBootstrap OpeningContent(string contentDirectory, System.Reflection.Assembly gameAssembly)
    {
        var settings = ContentLoader.ReadProjectSettings(contentDirectory).Value ?? new ProjectSettings();
        return new GameBootstrap(Task.Run(() => ContentProject.Open(contentDirectory, gameAssembly)), settings, contentDirectory);
    }

    /// <summary>The content folder being read on the worker, or null.</summary>
    public string? ContentDirectory { get; }

    /// <summary>The hot-reload watcher of the last game made, if it has one; dispose it with the game.</summary>
    public ContentWatcher? Watcher { get; private set; }

    /// <summary>
    /// A game for <paramref name="options"/> with what the program resolved in <paramref name="config"/>: with
    /// <c>--frames</c> on a fixed 1/60 s clock (a run that can be repeated), otherwise on <paramref name="hostClock"/>.
    /// </summary>
    public Game Create(CommandLineOptions options, HostConfiguration config, HostClock hostClock, Func<Game, IAudioBackend>? audio = null)
    {
        var dataPath = config.DataPath;
        // The console shows warnings and errors; the debug lines, the game's own story, go to the file
        // (and to the console with --verbose).
        var log = new Logger { WriteToConsole = true, ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning };
        log.OpenFile(Path.Combine(dataPath, "hookline.log"));
        var settings = _content?.Settings ?? _settings ?? new ProjectSettings();
        if (options.WindowGiven || (_content is null && _opening is null))
        {
            settings.WindowWidth = options.Width;
            settings.WindowHeight = options.Height;
        }
        var fixedClock = options.Frames is not null;
        // The game playing itself keeps the player's saved game as it was: its preferences stay in memory,
        // and its clock is moved on by the host (a fixed 1/60 s a frame while it plays, so that the recorded
        // touches replay exactly, then real time once the player has taken over).
        var selfPlay = options.Autoplay || options.LevelShots is not null;
        IClock clock = fixedClock || selfPlay ? new ManualClock() : hostClock;
        var prefs = selfPlay ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataPath, "prefs.json"), log, clock.UtcNow);
        // The frame that changes a preference (the win page's) only hands the bytes over; quitting waits for them.
        prefs.Writer = new Hookline.Engine.IO.BackgroundFileWriter();
        var game = new Game(new GameOptions
        {
            Settings = settings,
            Clock = clock,
            Log = log,
            Prefs = prefs,
            DataPath = dataPath,
            Seed = config.Seed,
            FixedFrameTime = fixedClock && !selfPlay ? Headless.DefaultFrameTime : null,
            Stepped = selfPlay,
            Audio = audio,
            Analytics = new AnalyticsRecorder(dataPath, clock, config.RecordAnalytics, log),
        });
        // A fixed-frame run is a recording; files changing under it must not change what it shows.
        _watch = !fixedClock && !selfPlay;
        if (_content is not null)
        {
            Watcher = _content.Install(game, _watch);
        }
        else if (_buildList is not null)
        {
            game.Scenes.SetBuildList(_buildList(game));
        }
        return game;
    }

    /// <summary>
    /// Gives <paramref name="game"/> the content read on the worker (see <see cref="OpeningContent"/>), waiting
    /// for it if it is not read yet; for the other bootstraps the game already has its build list. Returns the
    /// content's problems (the game must not start then), or an empty list.
    /// </summary>
    public IReadOnlyList<ContentError> Finish(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (_opening is null || _content is not null)
        {
            return [];
        }
        var content = _opening.GetAwaiter().GetResult();
        if (!content.Ok)
        {
            return content.Errors;
        }
        _content = content;
        Watcher = content.Install(game, _watch);
        return [];
    }
}
