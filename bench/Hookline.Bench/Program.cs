using BenchmarkDotNet.Running;
using Hookline.Replay;

namespace Hookline.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "play" or "alloc")
        {
            PlayLevels(args[0] == "alloc", args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Every level played with its recorded solution, first-time and then warm in the same process (one
    /// playthrough each; <paramref name="warmRuns"/> warm ones pooled), as the per-level table of
    /// docs/PERFORMANCE.md. <c>alloc</c> also lists the steady frames that allocated, with their cause.
    /// </summary>
    private static void PlayLevels(bool listAllocations, int warmRuns)
    {
        var content = ReplayContent.Open(ReplayContent.Find(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory));
        var data = Path.Combine(Path.GetTempPath(), "hookline-bench-" + Environment.ProcessId);
        try
        {
            var (cold, levels) = LevelPlay.Play(content, data);
            var warm = new List<FrameRecord>();
            for (var i = 0; i < warmRuns; i++)
            {
                warm.AddRange(LevelPlay.Play(content, data).Frames);
            }
            LevelPlay.Report(levels, cold, warm, Console.Out);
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
