/*
 * Pairs an origin with a unit direction, so the distance given to GetPoint is a true length.
 */
using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>A ray: origin and a direction (normalised on construction).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero vector stays zero, because normalising it would give NaN.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
