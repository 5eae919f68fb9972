using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Body? Body => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;
}
