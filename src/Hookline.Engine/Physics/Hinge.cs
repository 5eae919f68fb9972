using System.Numerics;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Hookline.Engine.Physics;

/// <summary>
/// Holds this object's body to <see cref="ConnectedBody"/> (or to a fixed point in space when none)
/// at <see cref="Anchor"/>, letting it turn about <see cref="Axis"/>. The connected anchor is computed
/// from the placement at the moment of connection (the first physics step after the joint is added or its
/// connected body changes). No limits, spring or motor. Destroying or disabling the component removes the
/// joint and leaves both bodies' velocities as they are. Needs a <see cref="Body"/> on the same object.
/// </summary>
public sealed class Hinge : Component
{
    /// <summary>
    /// How hard the solver pulls the two anchors back together each pass. Jitter's 0.2 lets a swing drift
    /// outwards and lose energy with every pass; 0.5 keeps a rope swing within 1 % of its energy for a
    /// minute (with the project's substeps) without overshooting.
    /// </summary>
    internal const float AnchorBias = 0.5f;

    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private Body? _connectedBody;

    /// <summary>Anchor in this object's local space (its origin by default).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    /// <summary>Axis in this object's local space (local x by default).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Changed(); }
    }

    public Body? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Changed(); }
    }

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool IsConnected => Built is not null;

    [NonSerialized] internal JHinge? Built;
    [NonSerialized] internal BodyState? BuiltBody;
    [NonSerialized] internal BodyState? BuiltConnected;
    [NonSerialized] internal bool Dirty = true;
    [NonSerialized] internal bool InWorldList;
    [NonSerialized] internal bool WarnedNoBody;

    private void Changed()
    {
        Dirty = true;
        if (SceneObjectOrNull is { } go && go.Game.Physics is { } world)
        {
            world.MarkDirty(this);
        }
    }

    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();
}
