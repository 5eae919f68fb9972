using Hookline.Engine.Logging;

namespace Hookline.Engine;

/// <summary>
/// Calls game code on the engine's behalf (hooks, routine steps, handlers, the frame loop's slots): an
/// exception is logged as an error naming what was called, and the caller goes on. The state argument
/// lets a caller pass what the call needs through a static lambda, so a guarded call allocates nothing.
/// </summary>
internal static class Guarded
{
    /// <summary>Calls a hook of <paramref name="component"/>; a throw is logged as "<paramref name="hookName"/> of Type on 'object'".</summary>
    public static void Call<TComponent>(Logger log, TComponent component, Action<TComponent> hook, string hookName)
        where TComponent : Component
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Report(log, e, component, hookName);
        }
    }

    /// <summary>Calls a hook of <paramref name="component"/> that takes an argument (a contact report, a focus change).</summary>
    public static void Call<TComponent, TArg>(Logger log, TComponent component, TArg argument, Action<TComponent, TArg> hook, string hookName)
        where TComponent : Component
    {
        try
        {
            hook(component, argument);
        }
        catch (Exception e)
        {
            Report(log, e, component, hookName);
        }
    }

    /// <summary>The result of <paramref name="call"/>, or false after a throw, logged as the work of <paramref name="owner"/> (a routine's step).</summary>
    public static bool Try<T>(Logger log, Component owner, T state, Func<T, bool> call, string what, out bool threw)
    {
        try
        {
            threw = false;
            return call(state);
        }
        catch (Exception e)
        {
            Report(log, e, owner, what);
            threw = true;
            return false;
        }
    }

    /// <summary>Calls engine-side work that runs game code (a frame-loop slot, a handler); a throw is logged as "<paramref name="what"/>".</summary>
    public static void Run<T>(Logger log, T state, Action<T> call, string what)
    {
        try
        {
            call(state);
        }
        catch (Exception e)
        {
            log.Exception(e, what);
        }
    }

    public static void Run(Logger log, Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            log.Exception(e, what);
        }
    }

    public static void Report(Logger log, Exception e, Component owner, string what)
        => log.Exception(e, $"{what} of {owner.GetType().Name} on '{owner.Name}'");
}
