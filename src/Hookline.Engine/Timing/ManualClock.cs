/*
 * Keeps a second counter that only Advance moves, plus a list of unfinished delays, each stored
 * with the absolute second at which it falls due. Delay adds to that list and Advance removes and
 * completes what has come due. One lock guards both the counter and the list, so calls may come
 * from different threads.
 */
namespace Hookline.Engine.Timing;

/// <summary>
/// A clock that moves only when told. Delays complete when <see cref="Advance"/> passes their due
/// time; their continuations are posted to whatever context awaited them (the game's main thread).
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly List<(double Due, TaskCompletionSource Tcs)> _pending = [];
    private readonly Lock _lock = new();
    private double _seconds;

    public ManualClock(DateTimeOffset? start = null)
    {
        StartUtc = start ?? new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    public DateTimeOffset StartUtc { get; }

    public double Seconds
    {
        get
        {
            lock (_lock)
            {
                return _seconds;
            }
        }
    }

    public DateTimeOffset UtcNow => StartUtc.AddSeconds(Seconds);

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default)
    {
        // Keeps awaiting code from running inline inside Advance when the task is completed.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
        {
            if (delay <= TimeSpan.Zero)
            {
                tcs.SetResult();
                return tcs.Task;
            }
            _pending.Add((_seconds + delay.TotalSeconds, tcs));
        }
        if (cancellationToken.CanBeCanceled)
        {
            // Cancelling ends the task but leaves its entry in the list until its due time passes.
            cancellationToken.Register(() => tcs.TrySetCanceled(cancellationToken));
        }
        return tcs.Task;
    }

    /// <summary>Moves time on and completes every delay that has come due.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not run backwards.");
        }
        List<TaskCompletionSource>? due = null;
        lock (_lock)
        {
            _seconds += seconds;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _pending.Count - 1; i >= 0; i--)
            {
                // The small tolerance absorbs rounding: ten advances of 0.1 add up to just under
                // 1, yet must release a delay of 1 second.
                if (_pending[i].Due <= _seconds + 1e-9)
                {
                    (due ??= []).Add(_pending[i].Tcs);
                    _pending.RemoveAt(i);
                }
            }
        }
        if (due is null)
        {
            return;
        }
        // Undoes the backward scan, so delays complete in the order they were requested, not by
        // due time.
        due.Reverse();
        foreach (var t in due)
        {
            // Completed outside the lock; the Try form tolerates a task already cancelled.
            t.TrySetResult();
        }
    }
}
