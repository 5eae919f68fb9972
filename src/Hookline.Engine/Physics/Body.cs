using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceKind
{
    /// <summary>A force (N) spread over one physics step: Δv = F·dt/m.</summary>
    Continuous,
    /// <summary>An instantaneous impulse (N·s): Δv = J/m.</summary>
    Impulse,
    /// <summary>An acceleration over one step, independent of mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>An instantaneous change of velocity, independent of mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 2,
    PositionY = 4,
    PositionZ = 8,
    RotationX = 16,
    RotationY = 32,
    RotationZ = 64,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>
/// A body simulated by the physics world; its colliders are on its object and on children that have no
/// body of their own. It takes part while it is enabled and its object is active. The body is built (or
/// rebuilt) at the start of the next physics step, so everything set before then (mass, forces, velocity)
/// applies from that step on. Forces and impulses are collected and applied at the start of the next step
/// with the mass the body has then.
/// </summary>
public class Body : Component
{
    /// <summary>Default cap on the angular speed, radians per second.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private BodyLocks _constraints;
    private float _maxAngularVelocity = DefaultMaxAngularVelocity;
    private float _drag;
    private float _angularDrag;
    private bool _continuous;

    [NonSerialized] internal BodyState? State;

    // Collected until the start of the next step: impulses (divided by the mass then) and velocity changes.
    [NonSerialized] internal Vector3 PendingImpulse;
    [NonSerialized] internal Vector3 PendingVelocityChange;
    [NonSerialized] internal Vector3 PendingAngularImpulse;
    [NonSerialized] internal Vector3 PendingAngularVelocityChange;
    [NonSerialized] internal List<Blast>? PendingBlasts;
    [NonSerialized] internal bool HasPending;

    internal readonly record struct Blast(float Strength, Vector3 Centre, float Radius, float Lift, ForceKind Kind);

    private JBody? Native => State?.Body;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Native is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Native is { } b && b.MotionType != MotionType.Static)
            {
                b.Velocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is { } b && b.MotionType != MotionType.Static)
            {
                b.AngularVelocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>The lightest mass a body may have, in kilograms: a tenth of a gram.</summary>
    public const float MinMass = 1e-4f;

    /// <summary>The heaviest mass a body may have, in kilograms: a thousand tonnes.</summary>
    public const float MaxMass = 1e6f;

    /// <summary>Mass in kilograms (default 1, from <see cref="MinMass"/> to <see cref="MaxMass"/>). The inertia follows the colliders' shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of the rigid body on '{Name}' must be positive and finite.");
            }
            if (value is < MinMass or > MaxMass)
            {
                // A tiny mass gives an inertia that rounds to zero, which the simulation cannot invert.
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of the rigid body on '{Name}' must be between {MinMass:G} and {MaxMass:G} kg (not {value:G4}).");
            }
            _mass = value;
            State?.ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is { } b)
            {
                b.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (its transform or velocity) and pushes dynamic bodies. Switching
    /// either way leaves the body at rest, where it is.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            State?.ApplyMotionType();
        }
    }

    /// <summary>
    /// Frozen world axes; setting it drops the velocity along frozen axes. A dynamic body with every position
    /// frozen does not collide with static geometry (it could not move out of it anyway, and Jitter's solver
    /// fails on such a pair).
    /// </summary>
    public BodyLocks Locks
    {
        get => _constraints;
        set
        {
            _constraints = value;
            State?.ApplyLocks();
        }
    }

    /// <summary>
    /// Continuous collision: the body's motion over a step is swept, so that a fast body cannot pass
    /// through a thin solid between two steps. It costs extra work a step; give it to the few bodies that
    /// need it (the player). A body whose colliders are all triggers touches nothing and needs none.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Native is { } b)
            {
                b.EnableCcd = value;
            }
        }
    }

    /// <summary>Draw the body between its last two physics poses rather than at the last one.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Cap on the angular speed in radians per second (default <see cref="DefaultMaxAngularVelocity"/>), applied after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0, value);
    }

    /// <summary>Linear damping per second (default 0, which keeps a swing's amplitude).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            State?.ApplyDamping();
        }
    }

    /// <summary>Angular damping per second (default 0).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            State?.ApplyDamping();
        }
    }

    /// <summary>Centre of mass in world space, from the colliders (the object's position until the body is built).</summary>
    public Vector3 WorldCenterOfMass => Native is { } b ? b.Position : Transform.Position;

    /// <summary>Centre of mass in the object's local frame (rotated, unscaled), from the colliders.</summary>
    public Vector3 CenterOfMass => State?.CenterOfMass ?? Vector3.Zero;

    /// <summary>The object's world position (its origin, not the centre of mass).</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Adds a force, impulse, acceleration or velocity change at the centre of mass (applied at the next step).</summary>
    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Continuous)
    {
        if (!IsFinite(force))
        {
            return;
        }
        var dt = SceneObjectOrNull?.Game.Time.StepTime ?? 0.02f;
        switch (mode)
        {
            case ForceKind.Continuous: PendingImpulse += force * dt; break;
            case ForceKind.Impulse: PendingImpulse += force; break;
            case ForceKind.Acceleration: PendingVelocityChange += force * dt; break;
            default: PendingVelocityChange += force; break;
        }
        HasPending = true;
    }

    /// <summary>Adds a torque, angular impulse, angular acceleration or angular velocity change (applied at the next step).</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Continuous)
    {
        if (!IsFinite(torque))
        {
            return;
        }
        var dt = SceneObjectOrNull?.Game.Time.StepTime ?? 0.02f;
        switch (mode)
        {
            case ForceKind.Continuous: PendingAngularImpulse += torque * dt; break;
            case ForceKind.Impulse: PendingAngularImpulse += torque; break;
            case ForceKind.Acceleration: PendingAngularVelocityChange += torque * dt; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        HasPending = true;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/>: the push points from the centre to the body's
    /// centre of mass and falls linearly from <paramref name="strength"/> at the centre to 0 at <paramref name="radius"/>
    /// (nothing beyond it). <paramref name="lift"/> lowers the centre by that much when the direction is
    /// taken, which lifts what it pushes. A body exactly at the centre is pushed straight up. The centre of mass is
    /// read at the next step, when the body's colliders are in place.
    /// </summary>
    public void AddBlast(float strength, Vector3 centre, float radius, float lift = 0f, ForceKind kind = ForceKind.Continuous)
    {
        if (!float.IsFinite(strength) || !IsFinite(centre) || !(radius > 0))
        {
            return;
        }
        (PendingBlasts ??= []).Add(new Blast(strength, centre, radius, lift, kind));
        HasPending = true;
    }

    /// <summary>True while the body rests and is left out of the simulation until something wakes it.</summary>
    public bool IsAsleep => Native is { } b && !b.IsActive && b.MotionType != MotionType.Static;

    public void PutToSleep() => Native?.SetActivationState(false);

    public void Wake() => Native?.SetActivationState(true);

    /// <summary>
    /// The object's world pose between the last two physics steps: <paramref name="alpha"/> 0 is the pose before
    /// the last step, 1 the pose after it. Without interpolation, or when code has moved the object since the
    /// last step, the object's pose as it is.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) GetInterpolatedPose(float alpha)
    {
        if (State is not { } s)
        {
            return (Transform.Position, Transform.Rotation);
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!Interpolate
            || Vector3.DistanceSquared(position, s.CurrentPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, s.CurrentRotation)) < 1 - 1e-6f)
        {
            // Moved by code since the last step (a tween, a parent that code moves): that pose is the one to draw.
            return (position, rotation);
        }
        alpha = Math.Clamp(alpha, 0, 1);
        return (Vector3.Lerp(s.PreviousPosition, s.CurrentPosition, alpha), Quaternion.Slerp(s.PreviousRotation, s.CurrentRotation, alpha));
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the last simulated velocities when the body leaves the simulation (deactivated object).</summary>
    internal void RememberVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void ClearPending()
    {
        PendingImpulse = PendingVelocityChange = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        PendingBlasts?.Clear();
        HasPending = false;
    }

    internal static MotionAxes ToMotionAxes(BodyLocks c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyLocks.PositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyLocks.PositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyLocks.PositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyLocks.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyLocks.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyLocks.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Changed()
    {
        if (SceneObjectOrNull is { } go && go.Game.Physics is { } world)
        {
            world.MarkDirty(this);
        }
    }

    protected internal sealed override void OnEnabled() => Changed();

    protected internal sealed override void OnDisabled() => Changed();
}
