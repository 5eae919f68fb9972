namespace Hookline.Replay;

/// <summary>
/// The game's singletons are static, so a process runs one headless game of the content at a time: a
/// second one opened while the first is running is refused instead of sharing (and corrupting) them.
/// </summary>
internal sealed class SessionGuard : IDisposable
{
    private static int s_open;
    private bool _held;

    private SessionGuard() => _held = true;

    public static SessionGuard Take()
        => Interlocked.Exchange(ref s_open, 1) == 1
            ? throw new InvalidOperationException("Another headless game of the content is open in this process; the game's singletons allow one at a time.")
            : new SessionGuard();

    public void Dispose()
    {
        if (_held)
        {
            _held = false;
            GameStatics.Reset();
            Volatile.Write(ref s_open, 0);
        }
    }
}
