using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hookline.Engine;

/// <summary>
/// A game behaviour: a <see cref="Component"/> with routines and contact hooks. Contact hooks
/// (<see cref="OnCollisionBegin"/>, <see cref="OnTriggerBegin"/>, <see cref="OnTriggerEnd"/>) reach every
/// behaviour on an active object, enabled or not, after the physics step that produced them.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_routineMethods = new();

    [NonSerialized] internal int RoutineCount;

    /// <summary>Collision begin: once per new solid contact with another collider.</summary>
    protected internal virtual void OnCollisionBegin(Physics.Collision collision) { }

    /// <summary>Once when an overlap with a trigger (this or the other collider) starts.</summary>
    protected internal virtual void OnTriggerBegin(Physics.Collider other) { }

    /// <summary>Once when an overlap with a trigger ends (not when the other side is destroyed or disabled).</summary>
    protected internal virtual void OnTriggerEnd(Physics.Collider other) { }

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Game.Routines.Start(this, routine, null);
    }

    /// <summary>
    /// Starts the routine method of this behaviour with the given name (an instance method returning
    /// <see cref="IEnumerator"/>, with no parameter or with one parameter given by <paramref name="argument"/>).
    /// Returns null and logs a warning when no such method exists.
    /// </summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = FindRoutineMethod(GetType(), methodName);
        if (method is null)
        {
            Game.Log.Warning($"Routine '{methodName}' not found on {GetType().Name} of '{Name}'.");
            return null;
        }
        var args = method.GetParameters().Length == 0 ? null : new[] { argument };
        var body = (IEnumerator)method.Invoke(this, args)!;
        return Game.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine) => Game.Routines.Stop(routine);

    /// <summary>Stops every routine of this behaviour that was started by this method name.</summary>
    public void StopRoutine(string methodName) => Game.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Game.Routines.StopAll(this);

    /// <summary>Calls the named method after <paramref name="delaySeconds"/> of game time (a routine).</summary>
    public void CallLater(string methodName, float delaySeconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Game.Log.Warning($"Method '{methodName}' not found on {GetType().Name} of '{Name}'.");
            return;
        }
        StartRoutine(CallAfter(method, delaySeconds));
    }

    private IEnumerator CallAfter(MethodInfo method, float delay)
    {
        yield return Wait.Seconds(delay);
        method.Invoke(this, null);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name)
        => s_routineMethods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                    {
                        return m;
                    }
                }
            }
            return null;
        });
}
