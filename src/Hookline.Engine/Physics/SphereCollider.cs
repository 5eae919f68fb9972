/*
 * Turns a local centre and radius into a Jitter2 sphere in the body's space; both setters call
 * Changed() once the new value is stored.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = Extent(value, nameof(Radius)); Changed(); }
    }

    internal override RigidBodyShape? CreateShape(in Matrix4x4 toBody, out Vector3 translation, out Quaternion rotation)
    {
        Decompose(toBody, out var scale, out rotation, out _);
        // The matrix already scales and offsets the centre, so scale must not be applied again.
        translation = Vector3.Transform(_center, toBody);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; a zero radius gives MinimumExtent.
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), MinimumExtent));
    }

    /// <summary>
    /// Unlike CreateShape, applies no MinimumExtent floor, so a zero radius yields 0.
    /// </summary>
    internal override float InnerRadius(Vector3 scale) => MathF.Abs(_radius) * MaxAbs(scale);
}
