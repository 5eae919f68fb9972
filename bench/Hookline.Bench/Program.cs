using BenchmarkDotNet.Running;
using Hookline.Replay;

namespace Hookline.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "play" or "alloc")
        {
            PlayLevels(args[0] == "alloc", args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 1),
                warmUp: !args.Contains("--no-warm-up"));
            return;
        }
        if (args.Length > 0 && args[0] == "content-bytes")
        {
            ContentBytes.Report(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Every level played with its recorded solution, first-time and then warm in the same process (one
    /// playthrough each; <paramref name="warmRuns"/> warm ones pooled), as the per-level table of
    /// docs/PERFORMANCE.md. <c>alloc</c> also lists the steady frames that allocated, with their cause;
    /// <c>--no-warm-up</c> leaves out the warm-up the desktop plays while the first loading page is up.
    /// </summary>
    private static void PlayLevels(bool listAllocations, int warmRuns, bool warmUp)
    {
        var content = ReplayContent.Open(ReplayContent.Find(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory));
        var data = Path.Combine(Path.GetTempPath(), "hookline-bench-" + Environment.ProcessId);
        try
        {
            var (cold, levels) = LevelPlay.Play(content, data, warmUp);
            var warm = new List<FrameRecord>();
            for (var i = 0; i < warmRuns; i++)
            {
                warm.AddRange(LevelPlay.Play(content, data).Frames);
            }
            LevelPlay.Report(levels, cold, warm, Console.Out);
            LevelPlay.ListSlow(levels, cold, Console.Out, thresholdMs: 4);
            // Both playthroughs play the same game: a frame that did something else names a fault in the replay.
            var differing = Enumerable.Range(0, Math.Min(cold.Count, warm.Count))
                .Where(i => (cold[i].Events & ~(FrameEvent.Destroy | FrameEvent.Collection)) != (warm[i].Events & ~(FrameEvent.Destroy | FrameEvent.Collection))).Take(5).ToList();
            if (differing.Count > 0 || (warmRuns == 1 && cold.Count != warm.Count))
            {
                Console.WriteLine("warning: the warm playthrough differed from the first: " + string.Join(", ",
                    differing.Select(i => $"frame {i}: {LevelPlay.Describe(cold[i])} / {LevelPlay.Describe(warm[i])}")));
            }
            if (listAllocations)
            {
                Console.WriteLine();
                Console.WriteLine("Steady frames that allocated (warm):");
                LevelPlay.ListSteadyAllocations(levels, warm, Console.Out, 40);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
