namespace Hookline.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object reads as
/// empty from the moment <see cref="Game.Destroy(EngineObject)"/> is called: use
/// <see cref="EngineObjectExtensions.IsAlive"/> (or <c>OrNull()</c>) instead of a plain null check.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique per process; stable for the object's life (used by tests and hashing).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once destruction was requested (teardown happens at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for an object or component that has been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>The object itself while it is alive, null once destroyed, so <c>x.OrNull()?.Foo()</c> works.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject
        => obj is not null && !obj.IsDestroyed ? obj : null;
}
