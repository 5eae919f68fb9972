using System.Collections.Concurrent;
using System.Reflection;

namespace Hookline.Engine;

/// <summary>The hooks a component type overrides, among those the engine calls only where someone listens.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    OnFrame = 1,
    OnAfterFrame = 2,
    OnPhysicsStep = 4,

    /// <summary><see cref="Behaviour.OnTriggerBegin"/> or <see cref="Behaviour.OnTriggerEnd"/>.</summary>
    Trigger = 8,

    /// <summary><see cref="Behaviour.OnCollisionBegin"/>.</summary>
    Collision = 16,
}

/// <summary>
/// Which hooks a type overrides, worked out once per type: the frame loop keeps lists of only the
/// components that have each per-frame hook, and the physics world tests only the contacts that a
/// behaviour listens to.
/// </summary>
internal static class HookOverrides
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, HookSet> s_byType = new();

    public static HookSet Of(Type type) => s_byType.GetOrAdd(type, Find);

    private static HookSet Find(Type t)
    {
        var hooks = HookSet.None;
        if (Overrides(t, nameof(Component.OnFrame), Type.EmptyTypes, typeof(Component)))
        {
            hooks |= HookSet.OnFrame;
        }
        if (Overrides(t, nameof(Component.OnAfterFrame), Type.EmptyTypes, typeof(Component)))
        {
            hooks |= HookSet.OnAfterFrame;
        }
        if (Overrides(t, nameof(Component.OnPhysicsStep), Type.EmptyTypes, typeof(Component)))
        {
            hooks |= HookSet.OnPhysicsStep;
        }
        if (typeof(Behaviour).IsAssignableFrom(t))
        {
            Type[] collider = [typeof(Physics.Collider)];
            if (Overrides(t, nameof(Behaviour.OnTriggerBegin), collider, typeof(Behaviour))
                || Overrides(t, nameof(Behaviour.OnTriggerEnd), collider, typeof(Behaviour)))
            {
                hooks |= HookSet.Trigger;
            }
            if (Overrides(t, nameof(Behaviour.OnCollisionBegin), [typeof(Physics.Collision)], typeof(Behaviour)))
            {
                hooks |= HookSet.Collision;
            }
        }
        return hooks;
    }

    private static bool Overrides(Type t, string name, Type[] parameters, Type declaredBy)
        => t.GetMethod(name, Instance, parameters) is { } m && m.DeclaringType != declaredBy;
}
