/*
 * Takes elapsed seconds from a stopwatch started with the instance, so adjusting the system's date
 * does not disturb them, unlike UtcNow.
 */
using System.Diagnostics;

namespace Hookline.Engine.Timing;

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) => Task.Delay(delay, cancellationToken);
}
