namespace Hookline.Engine.Timing;

/// <summary>
/// Real time as the game sees it: a monotonic second counter for frame timing and real-time waits,
/// the current UTC time, and real-time delays. Tests and headless runs use <see cref="ManualClock"/>.
/// </summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary start.</summary>
    double Seconds { get; }

    DateTimeOffset UtcNow { get; }

    /// <summary>A task that completes after <paramref name="delay"/> of this clock's real time.</summary>
    Task Delay(TimeSpan delay, CancellationToken cancellationToken = default);
}
