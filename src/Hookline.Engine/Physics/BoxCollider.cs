/*
 * Builds a Jitter box from a local centre and size; changing either calls Changed, and
 * BodyState.RebuildShapes asks CreateShape for the new shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = Extent(value, nameof(Size)); Changed(); }
    }

    internal override RigidBodyShape? CreateShape(in Matrix4x4 toBody, out Vector3 translation, out Quaternion rotation)
    {
        Decompose(toBody, out var scale, out rotation, out _);
        // toBody carries the scale too, so the centre must not be multiplied by it again.
        translation = Vector3.Transform(_center, toBody);
        // A mirrored object has a negative scale: size 2 at scale -3 gives a side of 6.
        var size = Vector3.Abs(_size * scale);
        return new BoxShape(
            MathF.Max(size.X, MinimumExtent),
            MathF.Max(size.Y, MinimumExtent),
            MathF.Max(size.Z, MinimumExtent));
    }

    internal override float InnerRadius(Vector3 scale) => 0.5f * MinAbs(_size * scale);
}
