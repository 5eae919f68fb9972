using System.Globalization;
using AppCore.Audio;
using AppCore.Data;
using AppCore.Menu;
using AppCore.Scene;
using AppCore.Session;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Flow;
using Hookline.UI;

namespace Hookline.Bench;

/// <summary>
/// Headless frames of the shipped levels while they are played: the real build list (start scene with its
/// pages, then the level), a swing played from touches that wins it, physics at the project's substeps.
/// Each invocation plays <see cref="FramesPerRun"/> frames from the start of play on a freshly loaded
/// level; results are per frame.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    public const int FramesPerRun = 1200;

    // Touch frames counted from the start of play ("r10": release on frame 10, "p38": press on frame 38).
    private static readonly Dictionary<string, string> s_swings = new()
    {
        ["LevelBall"] = "r10,p38,r104,p142,r196,p234,r300,p338,r392,p430,r484,p522,r612,p650,r740,p778,r820,p848,r890,p928,r958,p996,r1026,p1064,r1106,p1144,r1186,p1224",
        ["LevelKnife"] = "r10,p36,r111,p149,r209,p247,r277,p315,r360,p386,r491,p529,r604,p642,r732,p770,r860,p898,r958,p996,r1068,p1118,r1180,p1204,r1324,p1338,r1440,p1472,r1532,p1588",
        ["LevelKinematic"] = "p17,r51,p100,r147,p196,r261,p310",
    };

    private Game? _game;

    [Params("LevelBall", "LevelKnife", "LevelKinematic")]
    public string Level { get; set; } = "LevelBall";

    [Params(1, 4)]
    public int Substeps { get; set; } = 4;

    internal static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", ContentLoader.BuildFile)))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }

    [IterationSetup]
    public void Load()
    {
        Unload();
        var content = ContentProject.Open(ContentDirectory(), GameAssembly.Assembly);
        if (!content.Ok)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, content.Errors));
        }
        content.Settings.PhysicsSubsteps = Substeps;
        var input = new ScriptedInput();
        _game = Headless.Create(input, settings: content.Settings);
        content.Install(_game);
        var index = content.Loader.BuildScenes.ToList().FindIndex(p => p.EndsWith(Level + ".json", StringComparison.Ordinal));
        _game.Prefs.WriteInt(Key.NextLevel, index);
        _game.Start();
        if (!_game.RunUntil(() => GameController.instance is { } c && c.IsAlive() && _game.Scenes.ActiveScene.BuildIndex == index, 600))
        {
            throw new InvalidOperationException($"{Level} did not load");
        }
        _game.RunFrames(90); // the loading page goes off
        GameController.instance!.StartTheGame();
        var start = _game.Time.Frame;
        foreach (var step in s_swings[Level].Split(','))
        {
            var frame = start + long.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == 'p')
            {
                input.Press(frame);
            }
            else
            {
                input.Release(frame);
            }
        }
    }

    [IterationCleanup]
    public void Unload()
    {
        _game?.Dispose();
        // The game's singletons outlive a game; the next load must find them empty.
        PageController.instance = null;
        SceneController.instance = null;
        AudioController.instance = null;
        DataController.instance = null;
        SessionController.instance = null;
        GameController.instance = null;
        CoinsManager.instance = null;
        CoinsManager.coins = 0;
        PlayPage.instance = null;
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void Play()
    {
        for (var i = 0; i < FramesPerRun; i++)
        {
            _game!.RunFrame();
        }
    }
}
