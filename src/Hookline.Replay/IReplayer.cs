namespace Hookline.Replay;

/// <summary>
/// One replay to make: touches, the play frames after which it stops as unfinished, and the frames the main
/// menu waits beyond the usual delay before PLAY. With <see cref="PlayerSeed"/> set, the touches are not used:
/// the <see cref="SimulatedPlayer"/> plays, its moment of PLAY and its reactions drawn from that seed.
/// </summary>
public readonly record struct ReplayJob(Touch[] Touches, int MaxFrames = LevelSession.DefaultMaxFrames, int MenuWaitFrames = 0, int? PlayerSeed = null)
{
    public ReplayResult RunIn(ReplayContent content, int buildIndex)
    {
        if (PlayerSeed is { } seed)
        {
            return SimulatedPlayer.Play(content, buildIndex, seed, MaxFrames);
        }
        using var session = new LevelSession(content, buildIndex, menuWaitFrames: MenuWaitFrames);
        session.Play(Touches);
        return session.RunToEnd(MaxFrames);
    }
}

/// <summary>
/// Replays jobs of one level and reports each one's result, in the order given. The in-process
/// replayer runs them one after another; the threaded one side by side on a few threads.
/// </summary>
public interface IReplayer
{
    IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs);
}

public static class ReplayerExtensions
{
    /// <summary>Replays every sequence to the end (won, lost or unfinished after <paramref name="maxFrames"/>).</summary>
    public static IReadOnlyList<ReplayResult> Run(this IReplayer replayer, int buildIndex, IReadOnlyList<Touch[]> sequences, int maxFrames = LevelSession.DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        ArgumentNullException.ThrowIfNull(sequences);
        return replayer.Run(buildIndex, [.. sequences.Select(s => new ReplayJob(s, maxFrames))]);
    }
}

/// <summary>Replays on the calling thread, one after another.</summary>
public sealed class InProcessReplayer(ReplayContent content) : IReplayer
{
    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var results = new ReplayResult[jobs.Count];
        for (var i = 0; i < jobs.Count; i++)
        {
            results[i] = jobs[i].RunIn(content, buildIndex);
        }
        return results;
    }
}

/// <summary>
/// Replays side by side on up to <see cref="Threads"/> threads, each job a game of its own. Thread-safe: any
/// number of threads may call <see cref="Run"/> at once, and together they never run more than
/// <see cref="Threads"/> games at a time.
/// </summary>
public sealed class ThreadedReplayer : IReplayer, IDisposable
{
    private readonly ReplayContent _content;
    private readonly SemaphoreSlim _slots;

    public ThreadedReplayer(ReplayContent content, int threads)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        Threads = Math.Max(1, threads);
        _slots = new SemaphoreSlim(Threads, Threads);
    }

    public int Threads { get; }

    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var results = new ReplayResult[jobs.Count];
        if (jobs.Count == 0)
        {
            return results;
        }
        var workers = new Thread[Math.Min(Threads, jobs.Count)];
        var next = -1;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        for (var w = 0; w < workers.Length; w++)
        {
            // Threads of their own rather than the pool's: a replay runs for seconds, and the search above
            // may block pool threads waiting for it.
            workers[w] = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < jobs.Count && failures.IsEmpty)
                {
                    _slots.Wait();
                    try
                    {
                        results[i] = jobs[i].RunIn(_content, buildIndex);
                    }
                    catch (Exception e)
                    {
                        failures.Enqueue(e);
                    }
                    finally
                    {
                        _slots.Release();
                    }
                }
            }) { IsBackground = true, Name = "replay " + w.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            workers[w].Start();
        }
        foreach (var worker in workers)
        {
            worker.Join();
        }
        return failures.TryDequeue(out var failure)
            ? throw new InvalidOperationException("a replay failed: " + failure.Message, failure)
            : results;
    }

    public void Dispose() => _slots.Dispose();
}
