/*
 * Brings the Jitter simulation in line with the scene before a step, a ray cast or the end of a
 * frame. Changes only queue up: components land in _dirty, and transforms that moved land in
 * _moved. Sync drains both, settling bodies first, then colliders and hinges, then moves, and
 * these stages mostly just set ShapesDirty or PoseDirty. RebuildDirty then does the costly work
 * once per body, and joints follow. A collider belongs to the nearest enabled body at or above it,
 * or else to a static body of its own.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Hookline.Engine.Physics;

// Keeping the simulation in step with the scene: bodies and colliders that appear or go away, objects
// moved by code, reparenting and layer changes, and which collider each Jitter shape stands for.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Component> _dirty = [];
    private readonly List<Component> _dirtyScratch = [];
    /// <summary>
    /// A set, because a body and a collider on one object both subscribe to the same transform, and
    /// one entry is enough.
    /// </summary>
    private readonly HashSet<Transform> _moved = [];
    private readonly List<Transform> _movedScratch = [];
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    private readonly Action<SceneObject> _onLayerChanged;

    /// <summary>Applies every change since the last call: bodies and colliders added or removed, moves by code, joints.</summary>
    internal void Sync()
    {
        // Nothing is lost by returning here: both queues keep their entries for the next call
        // outside the step.
        if (_inJitterStep)
        {
            return;
        }
        if (_dirty.Count > 0)
        {
            // Work on a copy, since SyncBody adds colliders to _dirty while the loop runs.
            _dirtyScratch.Clear();
            _dirtyScratch.AddRange(_dirty);
            _dirty.Clear();
            // Deterministic order: creation order of the components.
            _dirtyScratch.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
            // Bodies go first, so that the colliders handled below find their body's state already
            // made or already gone.
            foreach (var c in _dirtyScratch)
            {
                if (c is Body rb)
                {
                    SyncBody(rb);
                }
            }
            // Colliders whose body appeared or went away were added to _dirty above.
            _dirtyScratch.AddRange(_dirty);
            // A collider can now be in the scratch list twice. The second visit finds its owner
            // unchanged and only sets ShapesDirty again.
            _dirty.Clear();
            foreach (var c in _dirtyScratch)
            {
                switch (c)
                {
                    case Collider col:
                        SyncCollider(col);
                        break;
                    case Hinge j when !j.InWorldList:
                        j.InWorldList = true;
                        _joints.Add(j);
                        break;
                }
            }
        }
        // Moves come after ownership is settled, because OnTransformMoved decides by each
        // collider's current owner.
        if (_moved.Count > 0)
        {
            _movedScratch.Clear();
            _movedScratch.AddRange(_moved);
            _moved.Clear();
            foreach (var t in _movedScratch)
            {
                OnTransformMoved(t);
            }
        }
        RebuildDirty(_bodies);
        RebuildDirty(_statics);
        SyncJoints();
    }

    private static void RebuildDirty(List<BodyState> list)
    {
        foreach (var s in list)
        {
            if (s.ShapesDirty)
            {
                // Woken on both sides of the rebuild: once while the old shapes are still in
                // place, and once with the new ones.
                s.WakeConnected();
                s.RebuildShapes();
                s.WakeConnected();
            }
            else if (s.PoseDirty)
            {
                s.PlaceAtOwner();
                s.WakeConnected();
            }
        }
    }

    private static bool IsLive(Component c) => c.IsRunning && c.SceneObjectOrNull is { IsTemplate: false };

    /// <summary>The nearest live rigid body on the collider's object or an ancestor.</summary>
    internal static Body? FindBodyFor(Collider c)
    {
        // The walk starts at the collider's own object, so a body there wins over one on an
        // ancestor.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.ComponentList)
            {
                if (comp is Body rb && !rb.IsDestroyed && rb.Enabled)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void SyncBody(Body rb)
    {
        // Only a mismatch between live and State does anything, so calling this again for a
        // settled body is harmless.
        var live = IsLive(rb);
        if (live && rb.State is null)
        {
            var s = new BodyState(this, rb, rb.SceneObject, _nextOrder++);
            rb.State = s;
            s.ApplySettings();
            s.ListIndex = _bodies.Count;
            _bodies.Add(s);
            _writeOrderDirty = true;
            _bodiesNeedDepthOrder |= s.Depth > 0;
            rb.Transform.Moved += _onMoved;
            // Colliders below it that no deeper body owns now become its shapes.
            MarkCollidersBelow(rb.SceneObject);
            // Set here as well as through the colliders, so a body with no colliders is also
            // built.
            s.ShapesDirty = true;
            // Only joints that name this body are made again: re-making a joint re-measures its anchor,
            // so a rope must not be re-anchored because some other body (a shattered cube) appeared.
            foreach (var j in _joints)
            {
                if (j.ConnectedBody == rb || j.SceneObjectOrNull == rb.SceneObject)
                {
                    j.Dirty = true;
                }
            }
        }
        else if (!live && rb.State is { } s)
        {
            // Read before RemoveBody takes the Jitter body away.
            rb.RememberVelocities(s.Body.Velocity, s.Body.AngularVelocity);
            // These need a new owner even when the object is destroyed and the search below it is
            // skipped.
            foreach (var c in s.Colliders)
            {
                _dirty.Add(c);
            }
            if (!rb.SceneObject.IsDestroyed)
            {
                MarkCollidersBelow(rb.SceneObject);
            }
            rb.Transform.Moved -= _onMoved;
            RemoveBody(s, _bodies);
            rb.State = null;
            _writeOrderDirty = true;
        }
    }

    private readonly List<Collider> _collidersBelow = [];

    // Through a kept list: a hook switched on or off in play allocates nothing here.
    private void MarkCollidersBelow(SceneObject go)
    {
        _collidersBelow.Clear();
        go.CollectInChildren(_collidersBelow, includeInactive: true);
        foreach (var c in _collidersBelow)
        {
            _dirty.Add(c);
        }
        _collidersBelow.Clear();
    }

    private void SyncCollider(Collider c)
    {
        var live = IsLive(c);
        BodyState? target = null;
        if (live)
        {
            var rb = FindBodyFor(c);
            if (rb is not null)
            {
                if (rb.State is null && IsLive(rb))
                {
                    SyncBody(rb);
                }
                target = rb.State;
            }
            // Only a collider with no body above it becomes static. If a body was found but has no
            // state because it is not live, target stays null and the collider leaves the
            // simulation.
            if (target is null && rb is null)
            {
                // Its own static body is kept if it has one, so marking the collider again does
                // not make another.
                target = c.Owner is { IsStatic: true } own && !own.Removed ? own : null;
                if (target is null)
                {
                    target = new BodyState(this, null, c.SceneObject, _nextOrder++);
                    target.ListIndex = _statics.Count;
                    _statics.Add(target);
                }
            }
        }
        var old = c.Owner;
        if (old == target)
        {
            // Same owner, but the collider was marked for a reason, such as a layer change, so its
            // shapes are built again.
            if (target is not null)
            {
                target.ShapesDirty = true;
            }
            return;
        }
        if (old is not null)
        {
            old.Colliders.Remove(c);
            old.ShapesDirty = true;
            if (c.Shape is not null)
            {
                ForgetShape(c.Shape);
            }
            c.Transform.Moved -= _onMoved;
            c.SceneObject.LayerChanged -= _onLayerChanged;
            // A static body serves a single collider and goes with it. The collider has already
            // left its list, so RemoveBody would not forget the shape; that was done above.
            if (old.IsStatic)
            {
                RemoveBody(old, _statics);
            }
            ForgetPairsOf(c);
        }
        c.Owner = target;
        c.Shape = null;
        _componentVersion++;
        if (target is not null)
        {
            // Zero means not numbered yet. With _nextOrder at 7, a new static body takes 7 and its
            // collider 9; the collider then keeps 9 through later changes of owner.
            c.Order = c.Order == 0 ? ++_nextOrder : c.Order;
            target.Colliders.Add(c);
            target.ShapesDirty = true;
            c.Transform.Moved += _onMoved;
            c.SceneObject.LayerChanged += _onLayerChanged;
        }
    }

    private void OnLayerChanged(SceneObject go)
    {
        foreach (var comp in go.ComponentList)
        {
            if (comp is Collider c)
            {
                MarkDirty(c);
            }
        }
    }

    private void RemoveBody(BodyState s, List<BodyState> list)
    {
        if (s.Removed)
        {
            return;
        }
        s.Removed = true;
        foreach (var c in s.Colliders)
        {
            if (c.Shape is not null)
            {
                ForgetShape(c.Shape);
            }
        }
        foreach (var j in _joints)
        {
            if (j.BuiltBody == s || j.BuiltConnected == s)
            {
                // Removing the body removes its constraints too.
                j.Built = null;
                j.BuiltBody = j.BuiltConnected = null;
                j.Dirty = true;
            }
        }
        // Must come before Remove, while the body's connections still exist.
        s.WakeConnected();
        Jitter.Remove(s.Body);
        var i = s.ListIndex;
        var last = list.Count - 1;
        if (i >= 0 && i <= last && list[i] == s)
        {
            // Removal without shifting: to drop index 1 of 5, the entry at 4 moves to 1, gets
            // ListIndex 1, and slot 4 is cut. This breaks creation order, so ComputeStateHash
            // sorts by Order.
            list[i] = list[last];
            list[i].ListIndex = i;
            list.RemoveAt(last);
        }
        else
        {
            list.Remove(s);
        }
        s.ListIndex = -1;
    }

    private void OnTransformMoved(Transform t)
    {
        var go = t.SceneObjectOrNull;
        if (go is null || go.IsDestroyed)
        {
            return;
        }
        foreach (var comp in go.ComponentList)
        {
            switch (comp)
            {
                case Body { State: { } s } when s.Owner == go:
                    // A changed scale needs new shapes; a move or turn alone only needs the body
                    // placed again.
                    if (!Near(s.BuiltScale, t.WorldScale))
                    {
                        s.ShapesDirty = true;
                    }
                    s.PoseDirty = true;
                    var depth = BodyState.DepthOf(t);
                    if (depth != s.Depth)
                    {
                        // Reparented: the order of writing poses back changes.
                        s.Depth = depth;
                        _bodiesNeedDepthOrder |= depth > 0;
                        _writeOrderDirty = true;
                    }
                    break;
                case Collider { Owner: { } owner } c:
                    // A static body has no Body component to handle its moves, so its collider
                    // does it here.
                    if (owner.IsStatic)
                    {
                        if (!Near(owner.BuiltScale, t.WorldScale))
                        {
                            owner.ShapesDirty = true;
                        }
                        owner.PoseDirty = true;
                    }
                    else if (owner.Owner != go && !owner.ShapesDirty)
                    {
                        // A child collider moved against its body: its shape has to be rebuilt. Only the local
                        // placements between them say so; the body's own move (a knife turned every step) does not.
                        if (!Near(ChainUnder(t, owner.Owner.Transform), c.BuiltChain))
                        {
                            owner.ShapesDirty = true;
                        }
                    }
                    break;
            }
        }
    }

    /// <summary>The local placements from <paramref name="t"/> up to (not including) <paramref name="body"/>, multiplied.</summary>
    internal static Matrix4x4 ChainUnder(Transform t, Transform body)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x is not null && x != body; x = x.Parent)
        {
            // Child first, then parent, as row vectors need: unrotated and unscaled, offsets of 1
            // and 2 along X give 3. For the body's own transform the result is the identity.
            m *= x.LocalMatrix;
        }
        return m;
    }

    /// <summary>
    /// The limit is on the squared distance, so it stands for a difference of 0.00001.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        // The fourth column is left out, as it is the same in every placement matrix. The twelve
        // differences are summed, so many small ones can add up to a change.
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-5f;
    }

    internal void RememberShape(RigidBodyShape shape, BodyState owner) => _byShapeId[shape.ShapeId] = owner.ColliderOf(shape)!;

    internal void ForgetShape(RigidBodyShape shape) => _byShapeId.Remove(shape.ShapeId);

    /// <summary>
    /// Found through the body's Tag. Null for a proxy that is not a shape of a BodyState, which
    /// CastRay reports as no hit.
    /// </summary>
    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape { RigidBody.Tag: BodyState s } shape ? s.ColliderOf(shape) : null;
}
