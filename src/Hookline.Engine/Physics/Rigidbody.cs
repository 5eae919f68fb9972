using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>A force (N) spread over one physics step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>An instantaneous impulse (N·s): Δv = J/m.</summary>
    Impulse,
    /// <summary>An acceleration over one step, independent of mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>An instantaneous change of velocity, independent of mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>A body simulated by the physics world; its colliders are on its object and its children.</summary>
public class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Cap on the angular speed in radians per second (default 7).</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Linear damping per second (0 keeps a swing's amplitude).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; }

    /// <summary>Centre of mass in world space, from the colliders.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: the push points from the centre to the body's
    /// centre of mass and falls linearly to 0 at <paramref name="radius"/>.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) { }

    public bool IsSleeping => false;

    public void Sleep() { }

    public void WakeUp() { }
}
