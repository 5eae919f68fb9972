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
/// Replays side by side on <see cref="Threads"/> threads of its own, each job a game of its own. Thread-safe:
/// any number of threads may call <see cref="Run"/> at once; their jobs share one queue, first come first
/// played, so that together they never run more than <see cref="Threads"/> games at a time.
/// </summary>
public sealed class ThreadedReplayer : IReplayer, IDisposable
{
    private readonly ReplayContent _content;
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _queue = [];
    private readonly Thread[] _threads;

    public ThreadedReplayer(ReplayContent content, int threads)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        // Threads of their own rather than the pool's: a replay runs for seconds, and callers block on them.
        _threads = new Thread[Math.Max(1, threads)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Serve) { IsBackground = true, Name = "replay " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _threads[i].Start();
        }
    }

    public int Threads => _threads.Length;

    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var results = new ReplayResult[jobs.Count];
        if (jobs.Count == 0)
        {
            return results;
        }
        using var done = new CountdownEvent(jobs.Count);
        Exception? failure = null;
        for (var i = 0; i < jobs.Count; i++)
        {
            var index = i;
            _queue.Add(() =>
            {
                try
                {
                    results[index] = jobs[index].RunIn(_content, buildIndex);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Signal();
                }
            });
        }
        done.Wait();
        return failure is null ? results : throw new InvalidOperationException("a replay failed: " + failure.Message, failure);
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var t in _threads)
        {
            t.Join();
        }
        _queue.Dispose();
    }

    private void Serve()
    {
        foreach (var job in _queue.GetConsumingEnumerable())
        {
            job();
        }
    }
}
