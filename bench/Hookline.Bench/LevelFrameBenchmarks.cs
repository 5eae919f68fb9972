using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Engine.Rendering;
using Hookline.UI;

namespace Hookline.Bench;

/// <summary>
/// A shipped level played with its recorded solution, as a player plays it: from the click on PLAY to
/// the win, every frame as the desktop runs it minus the GPU calls (the real build, its menu and pages
/// kept alive, the obstacles' animations, trigger and collision reports, cuts, shatters and bursts, the UI
/// layout and each frame's render list). One invocation is the whole level; the per-frame figure is the
/// mean over its frames (<c>play</c> gives each frame's own time and what it did). The session, the load
/// and the 120 frames to PLAY are set up outside the measurement.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LevelFrameBenchmarks
{
    private static readonly Lazy<Hookline.Replay.ReplayContent> Content = new(() => Hookline.Replay.ReplayContent.Open(
        Hookline.Replay.ReplayContent.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory)));

    private Hookline.Replay.LevelSession? _session;
    private Hookline.Replay.Solution _solution = null!;

    [Params("LevelBall", "LevelKnife")]
    public string Level { get; set; } = "LevelBall";

    [GlobalSetup]
    public void Setup() => _solution = Hookline.Replay.Solution.Read(Hookline.Replay.Solution.PathOf(Content.Value.Directory, Level));

    [IterationSetup]
    public void StartLevel()
    {
        _session = new Hookline.Replay.LevelSession(Content.Value, Content.Value.BuildIndexOf(Level));
        _session.Game.Renderer = new RenderListRenderer();
    }

    [IterationCleanup]
    public void EndLevel()
    {
        _session?.Dispose();
        _session = null;
    }

    /// <summary>The level from PLAY to its win; returns the play frames (the solution's win frame).</summary>
    [Benchmark]
    public int PlayToWin()
    {
        _session!.Play(_solution.Touches);
        var result = _session.RunToEnd();
        if (result.Outcome != Hookline.Replay.ReplayOutcome.Won)
        {
            throw new InvalidOperationException($"{Level}: {result.Outcome} on play frame {result.Frame}, not won as recorded on frame {_solution.WonOnFrame}.");
        }
        return result.Frame;
    }
}

/// <summary>A shipped level started from the menu's play control and swung on a held rope, headless.</summary>
public sealed class LevelRun : IDisposable
{
    public LevelRun(string levelScene, int warmUpFrames = 600, int? substeps = null)
    {
        var content = ContentProject.Open(ContentDirectory(), GameAssembly.Assembly);
        if (!content.Ok)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, content.Errors));
        }
        if (substeps is { } n)
        {
            content.Settings.PhysicsSubsteps = n;
        }
        var index = content.Loader.BuildScenes.ToList().FindIndex(p => p.EndsWith(levelScene, StringComparison.Ordinal));
        Game = Headless.Create(Input, settings: content.Settings, strict: false);
        Game.Renderer = Renderer;
        content.Install(Game);
        Game.Prefs.WriteInt("nextLevel", index);
        Game.Start();
        if (!Game.RunUntil(() => Game.Scenes.ActiveScene.BuildIndex == index && Game.FindFirst<MenuPage>() is { isOn: true }, 600))
        {
            throw new InvalidOperationException($"{levelScene} (build index {index}) did not come up with the menu on; the active scene is {Game.Scenes.ActiveScene.Name}. "
                + string.Join(" | ", Game.Log.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Select(e => e.Message)));
        }
        Game.FindFirst<MenuPage>()!.Play();
        // Let go of the start joint, then hold the rope from here on: the player swings under the ceiling.
        Input.Press(Game.Time.Frame).Release(Game.Time.Frame + 1).Press(Game.Time.Frame + 30);
        Game.RunFrames(warmUpFrames);
    }

    public ScriptedInput Input { get; } = new();

    public Game Game { get; }

    public RenderListRenderer Renderer { get; } = new();

    public void Dispose() => Game.Dispose();

    private static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", ContentLoader.BuildFile);
            if (File.Exists(candidate))
            {
                return Path.GetDirectoryName(candidate)!;
            }
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>The renderer's CPU side: each frame's render list, built as the window's renderer builds it.</summary>
public sealed class RenderListRenderer : IRenderer
{
    public RenderList List { get; } = new();

    public void Draw(Game game, float interpolation) => List.Build(game, interpolation);
}
