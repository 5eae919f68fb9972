using Hookline.Engine;
using Hookline.Engine.Analytics;
using Hookline.Engine.Content;
using Hookline.Engine.IO;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Puts a desktop game together: clock, logs, preferences in the data folder, and the build list.
/// The build list comes from <see cref="BuildList"/>, so the content loader's scenes and the demo
/// scene plug in the same way.
/// </summary>
internal sealed class GameBootstrap(Func<Game, SceneDefinition[]> buildList)
{
    private ContentProject? _content;

    public Func<Game, SceneDefinition[]> BuildList { get; } = buildList;

    /// <summary>A bootstrap for the content folder's build list, with hot reload in windowed runs.</summary>
    public static GameBootstrap FromContent(ContentProject content)
        => new(_ => [.. content.Build.Scenes]) { _content = content };

    /// <summary>
    /// A game for <paramref name="options"/>: with <c>--frames</c> on a fixed 1/60 s clock (a run
    /// that can be repeated), otherwise on <paramref name="hostClock"/>.
    /// </summary>
    public Game Create(CommandLineOptions options, HostClock hostClock, IReadOnlyList<string> args)
    {
        var dataPath = DataFolder.Resolve(args);
        Directory.CreateDirectory(dataPath);
        var log = new Logger { WriteToConsole = true };
        log.OpenFile(Path.Combine(dataPath, "hookline.log"));
        var settings = _content?.Settings ?? new ProjectSettings();
        if (options.WindowGiven || _content is null)
        {
            settings.WindowWidth = options.Width;
            settings.WindowHeight = options.Height;
        }
        var fixedClock = options.Frames is not null;
        IClock clock = fixedClock ? new ManualClock() : hostClock;
        var prefs = new PreferenceStore(Path.Combine(dataPath, "prefs.json"), log, clock.UtcNow);
        var game = new Game(new GameOptions
        {
            Settings = settings,
            Clock = clock,
            Log = log,
            Prefs = prefs,
            DataPath = dataPath,
            FixedFrameTime = fixedClock ? Headless.DefaultFrameTime : null,
        });
        Analytics.Install(game, args);
        if (_content is not null)
        {
            // A fixed-frame run is a recording; files changing under it must not change what it shows.
            _content.Install(game, watch: !fixedClock);
        }
        else
        {
            game.Scenes.SetBuildList(BuildList(game));
        }
        return game;
    }
}
