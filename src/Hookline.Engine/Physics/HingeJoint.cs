using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>
/// Holds this object's body to <see cref="ConnectedBody"/> (or to a fixed point in space when none)
/// at <see cref="Anchor"/>, letting it turn about <see cref="Axis"/>. The connected anchor is computed
/// from the placement at the moment of connection. No limits, spring or motor.
/// </summary>
public sealed class HingeJoint : Component
{
    /// <summary>Anchor in this object's local space (its origin by default).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Axis in this object's local space (local x by default).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public Rigidbody? ConnectedBody { get; set; }
}
