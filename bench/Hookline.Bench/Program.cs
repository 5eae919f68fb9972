using BenchmarkDotNet.Running;

namespace Hookline.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "alloc")
        {
            CountAllocations(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1200);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Bytes allocated by each frame of a level in play, counted exactly on the main thread (the frame
    /// benchmark gives the mean; this names the frames that allocate). One level a run: the game's
    /// singletons live for the process.
    /// </summary>
    private static void CountAllocations(string level, int frames)
    {
        using var run = new LevelRun(level);
        long total = 0;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Game.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0 && allocating++ < 10)
            {
                Console.WriteLine($"frame {run.Game.Time.Frame - 1}: {bytes} B");
            }
        }
        Console.WriteLine($"{level}: {total} B in {frames} frames, {allocating} frame(s) allocated");
    }
}
