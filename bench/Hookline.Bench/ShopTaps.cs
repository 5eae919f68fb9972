using System.Diagnostics;
using System.Globalization;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Prefs;
using Hookline.Engine.UI;
using Hookline.Replay;

namespace Hookline.Bench;

/// <summary>
/// The shop's taps as a player makes them: the shipped start scene headless, the saved records in a data
/// folder on disk, every card of the shop's first page bought with coins and then chosen again (a purchase
/// writes the shop's record and the player's, a choice the player's alone). Each tap is timed from the
/// button's click to the end of the frame after it, in which the page shows what the tap did.
/// </summary>
public static class ShopTaps
{
    public static void Report(ReplayContent content, TextWriter o, int rounds)
    {
        var buys = new List<double>();
        var choices = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var data = Path.Combine(Path.GetTempPath(), "hookline-shop-bench-" + Environment.ProcessId + "-" + round);
            try
            {
                Play(content, data, round == 0 ? null : buys, round == 0 ? null : choices);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"purchase taps: {buys.Count}, median {Median(buys):0.00} ms, worst {buys.DefaultIfEmpty().Max():0.00} ms"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"choice taps:   {choices.Count}, median {Median(choices):0.00} ms, worst {choices.DefaultIfEmpty().Max():0.00} ms"));
    }

    /// <summary>One game: the taps are timed into the lists (none for the first, first-time game).</summary>
    private static void Play(ReplayContent content, string data, List<double>? buys, List<double>? choices)
    {
        Directory.CreateDirectory(data);
        var clock = new Engine.Timing.ManualClock();
        var log = new Engine.Logging.Logger { Capture = true, WriteToConsole = false, Strict = false };
        using var game = new Game(new GameOptions
        {
            Settings = content.Settings,
            Clock = clock,
            Log = log,
            Prefs = new PreferenceStore(Path.Combine(data, "prefs.json"), log, clock.UtcNow) { Writer = new Engine.IO.BackgroundFileWriter() },
            Input = new Engine.Input.ScriptedInput(),
            Seed = 1,
            DataPath = data,
            FixedFrameTime = Engine.Headless.DefaultFrameTime,
        });
        content.Project.Install(game);
        game.Prefs.WriteInt("coins", 1_000_000);
        game.Start();
        var loading = Array.Find(PageController.instance!.pages, p => p.type == PageType.Loading)!;
        if (!game.RunUntil(() => game.Scenes.ActiveScene.BuildIndex >= 1 && !loading.SceneObject.Active, 600))
        {
            throw new InvalidOperationException($"the main menu never came up: scene {game.Scenes.ActiveScene.Name} {game.Scenes.ActiveScene.BuildIndex}, loading {loading.SceneObject.Active} {loading.isOn}, frame {game.Time.Frame}: " + string.Join(" | ", log.Entries.Take(30).Select(e => e.Message)));
        }
        var canvas = PageController.instance!.Transform;
        Click(Find(canvas, "Menu/Shop"));
        game.RunFrames(2);
        var cards = Find(canvas, "Shop").Children.Where(c => c.Name.StartsWith("Card", StringComparison.Ordinal))
            .Select(c => c.SceneObject.Get<Button>()).OfType<Button>().ToList();
        foreach (var list in new[] { buys, choices })
        {
            foreach (var card in cards)
            {
                if (!card.IsRunning)
                {
                    continue;
                }
                var start = Stopwatch.GetTimestamp();
                card.Click();
                game.RunFrame();
                list?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                game.RunFrames(2);
            }
        }
        game.Quit();
    }

    private static Transform Find(Transform from, string path)
    {
        foreach (var part in path.Split('/'))
        {
            from = from.Children.Single(c => c.Name == part);
        }
        return from;
    }

    private static void Click(Transform t) => t.SceneObject.Get<Button>()!.Click();

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0)
        {
            return 0;
        }
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
