using System.Diagnostics;
using Hookline.Engine.Timing;

namespace Hookline.Desktop.Hosting;

/// <summary>Real time that stands still while the game is paused, so a pause is not one long frame.</summary>
internal sealed class HostClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _pausedTotal;
    private double? _pausedAt;

    public double Seconds => (_pausedAt ?? _watch.Elapsed.TotalSeconds) - _pausedTotal;

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public bool Paused
    {
        get => _pausedAt is not null;
        set
        {
            if (value == Paused)
            {
                return;
            }
            if (value)
            {
                _pausedAt = _watch.Elapsed.TotalSeconds;
            }
            else
            {
                _pausedTotal += _watch.Elapsed.TotalSeconds - _pausedAt!.Value;
                _pausedAt = null;
            }
        }
    }

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) => Task.Delay(delay, cancellationToken);
}
