namespace Hookline.Engine.Physics;

/// <summary>Base of the collider components. A collider without a rigid body on itself or an ancestor is static level geometry.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body that carries this collider: on this object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
