/*
 * Runs replays in parallel by handing text lines to child copies of this program and reading one
 * line back for each. Run turns its jobs into request lines on a shared queue and blocks; one
 * thread per child takes a line, sends it, waits for the reply and calls the job's callback, which
 * fills that job's slot. The static Serve is the other end of the pipe, in the child, so the line
 * it parses and the line it prints must stay in step with Run and ParseResult. Dispose must come
 * after the last Run has returned, since it closes the queue.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hookline.Replay;

namespace Hookline.Autoplay;

/// <summary>
/// Replays spread over worker processes (this program started with <c>worker</c>), each of which
/// opens the content once and then replays one job a line. The game's singletons are static, so a
/// process plays one level at a time; processes are how replays run side by side.
/// Thread-safe: any number of threads may call <see cref="Run"/> at once.
/// </summary>
internal sealed class WorkerPool : IReplayer, IDisposable
{
    private readonly BlockingCollection<Job> _jobs = [];
    private readonly List<Process> _processes = [];
    private readonly List<Thread> _threads = [];

    public WorkerPool(string contentDirectory, int workers)
    {
        // At least one worker starts even for zero or a negative count; with none, nothing would
        // take jobs and Run would wait forever.
        for (var i = 0; i < Math.Max(1, workers); i++)
        {
            var process = Process.Start(WorkerStart(contentDirectory)) ?? throw new InvalidOperationException("could not start a worker process");
            // Read what a worker says on its error stream as it comes, so that a full pipe never blocks it.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    Console.Error.WriteLine("worker: " + e.Data);
                }
            };
            process.BeginErrorReadLine();
            _processes.Add(process);
            var thread = new Thread(() => Serve(process)) { IsBackground = true, Name = $"worker {i}" };
            _threads.Add(thread);
            thread.Start();
        }
    }

    public int Workers => _processes.Count;

    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var results = new ReplayResult[jobs.Count];
        if (jobs.Count == 0)
        {
            return results;
        }
        using var done = new CountdownEvent(jobs.Count);
        // Callbacks on several threads may set this; the last one written is the one reported.
        Exception? failure = null;
        for (var i = 0; i < jobs.Count; i++)
        {
            // A for loop has a single i shared by every closure, so each callback needs its own
            // copy to write to the right slot. That keeps results in the order of jobs, whichever
            // worker finishes first.
            var index = i;
            var job = jobs[i];
            // Five fields parted by spaces: build index, frame limit, menu wait, seed or "-" for
            // none, touches. Touches come last so that they may hold spaces themselves.
            _jobs.Add(new Job(FormattableString.Invariant($"{buildIndex} {job.MaxFrames} {job.MenuWaitFrames} {(job.PlayerSeed is { } seed ? seed.ToString(CultureInfo.InvariantCulture) : "-")} {Touches.Format(job.Touches)}"), (result, error) =>
            {
                results[index] = result;
                if (error is not null)
                {
                    failure = error;
                }
                done.Signal();
            }));
        }
        // Waits for all jobs even after one has failed, because the remaining callbacks still
        // signal this event, which is disposed on return.
        done.Wait();
        return failure is null ? results : throw new InvalidOperationException("a replay failed in a worker", failure);
    }

    public void Dispose()
    {
        // Ends each serving loop once the queue is drained. The threads then close their worker's
        // input and wait for it to exit, so they are joined before the processes and the queue are
        // disposed.
        _jobs.CompleteAdding();
        foreach (var t in _threads)
        {
            t.Join();
        }
        foreach (var p in _processes)
        {
            p.Dispose();
        }
        _jobs.Dispose();
    }

    private void Serve(Process process)
    {
        using var input = process.StandardInput;
        var output = process.StandardOutput;
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                input.WriteLine(job.Line);
                input.Flush();
                var reply = output.ReadLine() ?? throw new InvalidOperationException("a worker process ended early (see its messages above)");
                job.Done(ParseResult(reply), null);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
            {
                // The error must still reach the callback: without its signal, the Run that queued
                // this job would never return.
                job.Done(default, e);
            }
        }
        // End of input makes the worker's ReadLine return null, which ends its loop and lets it
        // exit.
        input.Close();
        process.WaitForExit();
    }

    /// <summary>The worker's side: replays each line of standard input and answers with a line.</summary>
    public static int Serve(ReplayContent content)
    {
        var replayer = new InProcessReplayer(content);
        while (Console.In.ReadLine() is { } line)
        {
            try
            {
                // The limit of 5 leaves everything after the fourth space whole in parts[4].
                var parts = line.Split(' ', 5);
                int N(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
                var touches = parts.Length > 4 ? Touches.Parse(parts[4]) : [];
                // Only a lone "-" means no seed; "-7" is still parsed as the seed -7.
                int? seed = parts[3] == "-" ? null : N(3);
                var result = replayer.Run(N(0), [new ReplayJob(touches, N(1), N(2), seed)])[0];
                var (p, v) = (result.Position, result.Velocity);
                // Nine fields, the count ParseResult checks. The R format lets each float parse
                // back to the same value, so a replay's figures survive the trip through text.
                Console.Out.WriteLine(FormattableString.Invariant($"{result.Outcome} {result.Frame} {result.FurthestZ:R} {p.X:R} {p.Y:R} {p.Z:R} {v.X:R} {v.Y:R} {v.Z:R}"));
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or InvalidDataException)
            {
                // Line breaks in the message become spaces, as a second line would be read as the
                // answer to the next job.
                Console.Out.WriteLine("Error " + e.Message.ReplaceLineEndings(" "));
            }
            Console.Out.Flush();
        }
        return 0;
    }

    private static ReplayResult ParseResult(string line)
    {
        if (line.StartsWith("Error ", StringComparison.Ordinal))
        {
            // Drops the six characters of "Error " and throws the rest, which the serving thread
            // catches and passes to the callback.
            throw new InvalidOperationException(line[6..]);
        }
        var parts = line.Split(' ');
        if (parts.Length != 9)
        {
            throw new FormatException($"a worker answered '{line}'");
        }
        float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        return new ReplayResult(Enum.Parse<ReplayOutcome>(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture), F(2),
            new Vector3(F(3), F(4), F(5)), new Vector3(F(6), F(7), F(8)));
    }

    private static ProcessStartInfo WorkerStart(string contentDirectory)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is not known");
        // Redirecting the three streams requires UseShellExecute to be false.
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Hookline.Autoplay.dll": the worker needs the assembly too.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        }
        info.ArgumentList.Add("worker");
        info.ArgumentList.Add("--content");
        info.ArgumentList.Add(contentDirectory);
        return info;
    }

    private sealed record Job(string Line, Action<ReplayResult, Exception?> Done);
}
