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
    private readonly ContentProject? _content;
    private readonly Func<Game, SceneDefinition[]>? _buildList;

    public GameBootstrap(Func<Game, SceneDefinition[]> buildList) => _buildList = buildList;

    private GameBootstrap(ContentProject content) => _content = content;

    /// <summary>A bootstrap for the content folder's build list.</summary>
    public static GameBootstrap FromContent(ContentProject content) => new(content);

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
        var settings = _content?.Settings ?? new ProjectSettings();
        if (options.WindowGiven || _content is null)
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
        if (_content is not null)
        {
            // A fixed-frame run is a recording; files changing under it must not change what it shows.
            Watcher = _content.Install(game, watch: !fixedClock && !selfPlay);
        }
        else
        {
            game.Scenes.SetBuildList(_buildList!(game));
        }
        return game;
    }
}
