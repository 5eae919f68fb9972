using System.Runtime.InteropServices;

namespace Hookline.Engine;

/// <summary>
/// The exception that is leaving the calling thread's current code, if any: a game disposed by a
/// <c>using</c> while a test's assertion fails is disposed with that failure on its way out, and a strict
/// log's complaint must add to it rather than replace it.
/// </summary>
internal static class InFlight
{
    [ThreadStatic]
    private static Exception? t_lastThrown;

    static InFlight() => AppDomain.CurrentDomain.FirstChanceException += (_, e) => t_lastThrown = e.Exception;

    /// <summary>Starts noting what this thread throws (from then on, <see cref="Exception"/> can answer).</summary>
    public static void Watch()
    {
        // Touching the type runs its static constructor once.
    }

    /// <summary>The exception being thrown through the caller right now (a finally block it runs), else null.</summary>
    public static Exception? Exception
        => Marshal.GetExceptionPointers() != IntPtr.Zero ? t_lastThrown : null;
}
