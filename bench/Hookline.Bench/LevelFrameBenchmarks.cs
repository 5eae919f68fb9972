using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Engine.Rendering;
using Hookline.UI;

namespace Hookline.Bench;

/// <summary>
/// One headless frame of a shipped level in play, as the desktop runs it: the real build (start scene with
/// its menu, pages and coins kept alive, then the level), the player's rope out and swinging, the
/// obstacles' animations moving colliders every frame, trigger and collision reports, the UI laid out,
/// and the frame's render list built as the window's renderer builds it (everything but the GPU calls).
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private LevelRun _run = null!;

    [Params("LevelBall.json", "LevelKnife.json")]
    public string Level { get; set; } = "LevelBall.json";

    /// <summary>Physics solver passes a step: Jitter's default against the project's.</summary>
    [Params(1, 4)]
    public int Substeps { get; set; } = 4;

    [GlobalSetup]
    public void Setup() => _run = new LevelRun(Level, substeps: Substeps);

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void Frame() => _run.Game.RunFrame();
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
