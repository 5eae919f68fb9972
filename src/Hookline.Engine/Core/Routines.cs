using System.Collections;

namespace Hookline.Engine;

/// <summary>
/// Something a routine can yield to wait on; yielding null waits one frame. The waits are made by
/// the factories below (<c>yield return Wait.Seconds(0.5f);</c>). A wait object holds no state of the
/// routine that yields it, so one can be kept in a field and yielded again to stay allocation-free.
/// </summary>
public abstract class Wait
{
    /// <summary>
    /// Waits <paramref name="seconds"/> of game time: the routine resumes in the first frame whose game
    /// time is at or past the time of the yield plus the seconds, and never in the frame of the yield
    /// (0 means the next frame).
    /// </summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Waits <paramref name="seconds"/> of real time (the game's real-time clock, unaffected by time scale).</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Waits until just after the next physics step.</summary>
    public static Wait PhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>Waits until <paramref name="predicate"/> holds, tested once a frame from the next frame on.</summary>
    public static Wait Until(Func<bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return new UntilWait(predicate);
    }
}

/// <summary>A wait of a number of seconds, of game time or of real time; <see cref="Duration"/> may be changed for reuse.</summary>
public sealed class SecondsWait : Wait
{
    internal SecondsWait(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; set; }

    /// <summary>Real time rather than game time.</summary>
    public bool RealTime { get; }
}

internal sealed class PhysicsStepWait : Wait
{
}

internal sealed class UntilWait(Func<bool> predicate) : Wait
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>
/// A running routine. Its first step runs inside the call that starts it; it is then resumed by the
/// frame loop after its wait. Yield it from another routine to wait for its end.
/// </summary>
public sealed class Routine : Wait
{
    internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, FixedStep, Until, Other }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        MethodName = name;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>The method name it was started by, for stopping by name; null when started by handle.</summary>
    public string? MethodName { get; }

    public bool IsDone { get; internal set; }

    internal WaitKind Waiting;
    internal long WaitFrame;
    internal double ResumeAt;
    internal Func<bool>? UntilPredicate;
    internal Routine? Awaited;

    /// <summary>A nested IEnumerator yielded by another routine: part of that routine, so it ends with it.</summary>
    internal bool Inline;
}

/// <summary>Runs the routines of one game; step order is the order in which routines were started.</summary>
internal sealed class RoutineScheduler(Game game)
{
    private readonly List<Routine> _routines = [];
    private bool _needsCompaction;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        _routines.Add(r);
        owner.RoutineCount++;
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || r.IsDone)
        {
            return;
        }
        Finish(r);
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner == owner && r.MethodName == name)
            {
                Finish(r);
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes routines whose frame or time waits are over (frame loop step 5).</summary>
    public void ResumeFrameWaits()
    {
        var frame = game.Time.Frame;
        var now = game.Time.Seconds;
        var realNow = game.Clock.Seconds;
        // Routines started during this pass were stepped by Start already and wait for a later frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }
            if (r.Waiting == Routine.WaitKind.Other)
            {
                // Polled rather than signalled, so any number of routines can wait for the same one. It resumes
                // in the pass its routine ended in when it comes later in the list, else in the next frame.
                if (r.Awaited!.IsDone)
                {
                    Advance(r);
                }
                continue;
            }
            if (r.WaitFrame >= frame)
            {
                continue;
            }
            var ready = r.Waiting switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.Seconds => now + 1e-9 >= r.ResumeAt,
                Routine.WaitKind.RealSeconds => realNow + 1e-9 >= r.ResumeAt,
                Routine.WaitKind.Until => SafePredicate(r),
                _ => false,
            };
            if (ready)
            {
                Advance(r);
            }
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the physics step (after each step's contact hooks).</summary>
    public void ResumeFixedWaits()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Waiting == Routine.WaitKind.FixedStep && game.Time.PhysicsStepCount > r.WaitFrame)
            {
                Advance(r);
            }
        }
    }

    private bool SafePredicate(Routine r)
    {
        var holds = Guarded.Try(game.Log, r.Owner, r, static r => r.UntilPredicate!(), "a routine", out var threw);
        if (threw)
        {
            Finish(r);
        }
        return holds;
    }

    private void Advance(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInTree)
        {
            Finish(r);
            return;
        }
        var moved = Guarded.Try(game.Log, r.Owner, r, static r => r.Body.MoveNext(), "a routine", out var threw);
        if (threw)
        {
            Finish(r);
            return;
        }
        if (r.IsDone)
        {
            return; // stopped from inside its own step
        }
        if (!moved)
        {
            Finish(r);
            return;
        }
        SetWait(r, r.Body.Current);
    }

    private void SetWait(Routine r, object? current)
    {
        // A yield made between frames (by a host or a test) counts as made in the frame just ended.
        r.WaitFrame = game.InFrame ? game.Time.Frame : game.Time.Frame - 1;
        r.UntilPredicate = null;
        r.Awaited = null;
        switch (current)
        {
            case null:
                r.Waiting = Routine.WaitKind.NextFrame;
                break;
            case SecondsWait { RealTime: false } w:
                r.Waiting = Routine.WaitKind.Seconds;
                r.ResumeAt = game.Time.Seconds + w.Duration;
                break;
            case SecondsWait w:
                r.Waiting = Routine.WaitKind.RealSeconds;
                r.ResumeAt = game.Clock.Seconds + w.Duration;
                break;
            case PhysicsStepWait:
                r.Waiting = Routine.WaitKind.FixedStep;
                // Counted in physics steps: a wait begun inside a step waits for the following one.
                r.WaitFrame = game.Time.PhysicsStepCount;
                break;
            case UntilWait u:
                r.Waiting = Routine.WaitKind.Until;
                r.UntilPredicate = u.Predicate;
                break;
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                var inline = Start(r.Owner, nested, null);
                inline.Inline = true;
                WaitFor(r, inline);
                break;
            default:
                r.Waiting = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private void WaitFor(Routine r, Routine other)
    {
        if (other.IsDone)
        {
            r.Waiting = Routine.WaitKind.NextFrame;
            return;
        }
        r.Waiting = Routine.WaitKind.Other;
        r.Awaited = other;
    }

    private void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return; // a routine can be stopped from inside its own step and then end or throw
        }
        r.IsDone = true;
        r.Waiting = Routine.WaitKind.None;
        r.Owner.RoutineCount--;
        _needsCompaction = true;
        var awaited = r.Awaited;
        r.Awaited = null;
        if (awaited is { Inline: true })
        {
            Finish(awaited);
        }
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        _routines.RemoveAll(static r => r.IsDone);
    }
}
