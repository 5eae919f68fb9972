using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height including the caps.</summary>
    public float Height { get; set; } = 2f;
}
