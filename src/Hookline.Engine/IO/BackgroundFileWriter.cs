namespace Hookline.Engine.IO;

/// <summary>
/// Writes files on a thread of its own, so that a frame that changes a file only hands over its bytes:
/// each write still goes through <see cref="AtomicFile"/>, so a kill at any moment leaves the old file or
/// the new one whole. Writes to one path are kept in order and merged: when a newer version is handed
/// over before the older one has started, only the newer one is written. <see cref="Flush"/> waits until
/// everything handed over is on disk (the program calls it at quit).
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Job> _queue = [];
    private bool _running;
    private bool _disposed;

    /// <summary>Writes done so far (every handed-over version that reached disk, merged ones not counted).</summary>
    public int Written { get; private set; }

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written to <paramref name="path"/>; <paramref name="done"/> is
    /// called on the writer's thread with null once they are on disk, or with the error that stopped them (the
    /// old file is then untouched). A version merged away by a newer one is reported as done with the newer one's outcome.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var i = _queue.FindIndex(j => j.Path == path);
            if (i >= 0)
            {
                var old = _queue[i];
                _queue[i] = new Job(path, bytes, Combine(old.Done, done));
            }
            else
            {
                _queue.Add(new Job(path, bytes, done));
            }
            if (!_running)
            {
                // On a pool thread, which never keeps the program alive: what was handed over reaches disk
                // at quit through Flush, and a write cut short by the program's end leaves the old file whole.
                _running = true;
                ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
            }
        }
    }

    /// <summary>True while something handed over has not reached disk yet.</summary>
    public bool Pending
    {
        get
        {
            lock (_gate)
            {
                return _running || _queue.Count > 0;
            }
        }
    }

    /// <summary>Waits until everything handed over so far has been written (or has failed).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_running || _queue.Count > 0)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes what is pending; nothing more can be handed over afterwards.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }
        Flush();
    }

    private static Action<Exception?>? Combine(Action<Exception?>? a, Action<Exception?>? b)
        => a is null ? b : b is null ? a : e => { a(e); b(e); };

    private void Drain()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _queue[0];
                _queue.RemoveAt(0);
            }
            Exception? error = null;
            try
            {
                AtomicFile.WriteAllBytes(job.Path, job.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e;
            }
            if (error is null)
            {
                lock (_gate)
                {
                    Written++;
                }
            }
            job.Done?.Invoke(error);
        }
    }

    private readonly record struct Job(string Path, byte[] Bytes, Action<Exception?>? Done);
}
