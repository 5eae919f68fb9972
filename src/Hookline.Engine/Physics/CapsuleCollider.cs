/*
 * Builds a Jitter capsule from a local centre, radius and total height; BodyState.RebuildShapes
 * calls CreateShape and places the result by the returned translation and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get => _height;
        set { _height = Extent(value, nameof(Height)); Changed(); }
    }

    internal override RigidBodyShape? CreateShape(in Matrix4x4 toBody, out Vector3 translation, out Quaternion rotation)
    {
        Decompose(toBody, out var scale, out rotation, out _);
        translation = Vector3.Transform(_center, toBody);
        // The cross-section stays round, so the larger sideways scale wins: radius 0.5 at scale
        // (2, 1, 3) gives 1.5.
        var radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), MinimumExtent);
        // Jitter's length leaves out the caps: height 2 with radius 0.5 gives 1. A height below
        // the diameter gives 0, a sphere.
        var length = MathF.Max(MathF.Abs(_height * scale.Y) - 2 * radius, 0);
        // Jitter's capsule lies along its local y axis, like ours.
        return new CapsuleShape(radius, length);
    }

    /// <summary>
    /// Height plays no part, since the length cannot go below 0.
    /// </summary>
    internal override float InnerRadius(Vector3 scale) => MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
}
