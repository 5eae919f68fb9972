using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest rigid body on its own object or an
/// ancestor; a collider with no body up the chain is static level geometry. Changes (enabled flag, trigger
/// flag, layer, size, placement relative to the body) take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>The rigid body that carries this collider: on this object or the nearest ancestor.</summary>
    public Body? AttachedBody
    {
        get
        {
            if (Owner?.Source is { } built && built.IsAlive())
            {
                return built;
            }
            return SceneObjectOrNull is null ? null : PhysicsWorld.FindBodyFor(this);
        }
    }

    /// <summary>World-space bounds of the collider as simulated (empty before its first physics step).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Shape is null)
            {
                return default;
            }
            var box = PhysicsWorld.BoxOf(this);
            return (box.Min, box.Max);
        }
    }

    // ---- state kept by the physics world ----------------------------------------------------

    /// <summary>The body this collider is a shape of (a rigid body's, or its own static one).</summary>
    [NonSerialized] internal BodyState? Owner;

    [NonSerialized] internal RigidBodyShape? Shape;

    /// <summary>Registration order in the world, the tie-breaker that keeps contact reports repeatable.</summary>
    [NonSerialized] internal int Order;

    /// <summary>Trigger flag and layer as they were when the shape was built (read by the collision filter).</summary>
    [NonSerialized] internal bool BuiltTrigger;
    [NonSerialized] internal int BuiltLayer;

    /// <summary>
    /// The local placements from this collider up to its body's object, multiplied, when the shape was built:
    /// what says whether the collider has moved against its body. It is made of local values only, so moving
    /// or turning the body far from the origin leaves it exactly as it was (a placement measured through the
    /// world differs by rounding there).
    /// </summary>
    [NonSerialized] internal Matrix4x4 BuiltChain;

    // Which contact hooks the behaviours of this object and of the body's object override, cached until
    // their component lists change length.
    [NonSerialized] internal int ListenCountOwn = -1;
    [NonSerialized] internal HookSet ListensOwn;
    [NonSerialized] internal int ListenCountBody = -1;
    [NonSerialized] internal HookSet ListensBody;

    /// <summary>
    /// The collision shape in the body's frame before the centre-of-mass shift: a primitive placed at
    /// <paramref name="translation"/> with <paramref name="rotation"/>. <paramref name="toBody"/> maps this
    /// collider's local space (scale included) into the body frame. Null when there is nothing to collide.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(in Matrix4x4 toBody, out Vector3 translation, out Quaternion rotation);

    /// <summary>A radius that fits inside the shape, used to sweep fast bodies.</summary>
    internal abstract float InnerRadius(Vector3 scale);

    /// <summary>A size or shape setting changed: rebuild at the next step.</summary>
    internal void Changed()
    {
        if (SceneObjectOrNull is { } go && go.Game.Physics is { } world)
        {
            world.MarkDirty(this);
        }
    }

    protected internal sealed override void OnEnabled() => Changed();

    protected internal sealed override void OnDisabled() => Changed();

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static float MinAbs(Vector3 v) => MathF.Min(MathF.Abs(v.X), MathF.Min(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Splits a placement into scale, rotation and translation (skew from rotated non-uniform parents is dropped).</summary>
    internal static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            translation = m.Translation;
            scale = new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
        }
        rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Sizes below this are raised to it, so that a flat collider still has a volume and an inertia.</summary>
    internal const float MinimumExtent = 1e-3f;

    /// <summary>
    /// The largest size (a radius, a height, a side, a scale) the physics is given: 100 km. Beyond it the
    /// simulation's single-precision sums lose the shape (a radius of 1e15 failed every step).
    /// </summary>
    public const float MaxExtent = 100_000f;

    /// <summary>Refuses a size beyond <see cref="MaxExtent"/> when it is set (a not-a-number is left to the shape build, which leaves that collider out).</summary>
    protected float Extent(float value, string field)
        => MathF.Abs(value) > MaxExtent
            ? throw new ArgumentOutOfRangeException(field, value, $"{field} of the {GetType().Name} on '{Name}' must be within ±{MaxExtent:0} (not {value:G4}).")
            : value;

    /// <inheritdoc cref="Extent(float, string)"/>
    protected Vector3 Extent(Vector3 value, string field)
    {
        Extent(value.X, field);
        Extent(value.Y, field);
        Extent(value.Z, field);
        return value;
    }
}
