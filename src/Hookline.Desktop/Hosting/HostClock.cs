using System.Diagnostics;
using Hookline.Engine.Timing;

namespace Hookline.Desktop.Hosting;

/// <summary>Real time that stands still while the game is paused, so a pause is not one long frame.</summary>
internal sealed class HostClock : IClock
{
    private readonly Func<double> _now;
    private double _pausedTotal;
    private double? _pausedAt;

    public HostClock()
    {
        var watch = Stopwatch.StartNew();
        _now = () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>A clock over another time source (seconds).</summary>
    public HostClock(Func<double> now) => _now = now;

    public double Seconds => (_pausedAt ?? _now()) - _pausedTotal;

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
                _pausedAt = _now();
            }
            else
            {
                _pausedTotal += _now() - _pausedAt!.Value;
                _pausedAt = null;
            }
        }
    }

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) => Task.Delay(delay, cancellationToken);
}
