using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Hookline.Engine.Physics;

/// <summary>
/// A game's physics world over Jitter2: bodies, colliders, hinge joints, ray casts and contact reports.
/// Components register themselves when they are enabled or disabled; the world builds and rebuilds the
/// simulation lazily, at the start of the next step (and at the end of each frame, so that the next frame's
/// ray casts see what was created). Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly List<BodyState> _bodies = [];
    private readonly List<BodyState> _statics = [];
    private readonly HashSet<Component> _dirty = [];
    private readonly List<Component> _dirtyScratch = [];
    private readonly HashSet<Transform> _moved = [];
    private readonly List<Transform> _movedScratch = [];
    private readonly List<Hinge> _joints = [];
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    private readonly Action<Transform> _onMoved;
    private readonly Action<SceneObject> _onLayerChanged;
    private int _nextOrder;
    private int _componentVersion;
    private readonly LayerFilter _filter;
    private bool _bodiesNeedDepthOrder;
    private readonly List<BodyState> _writeOrder = [];
    private bool _writeOrderDirty = true;

    internal readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Translation, Quaternion Rotation)> ScratchParts = [];
    internal readonly List<RigidBodyShape> ScratchShapes = [];

    public PhysicsWorld(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        _filter = new LayerFilter();
        _onMoved = t => _moved.Add(t);
        _onLayerChanged = OnLayerChanged;
        game.ComponentTornDown += c =>
        {
            _componentVersion++;
            if (c is Collider or Body or Hinge)
            {
                MarkDirty(c);
            }
        };
    }

    public Game Game { get; }

    /// <summary>
    /// The Jitter world underneath (for benchmarks and diagnostics; change it only between steps). It is made
    /// when the first body or collider needs it: a game with no physics objects holds no simulation memory.
    /// </summary>
    public World Jitter => _jitter ??= new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = _filter };

    private World? _jitter;

    /// <summary>
    /// Steps use Jitter's worker threads once this many bodies are simulated (0: never). The deterministic
    /// solve mode gives the same bits on any number of threads, so this changes only the speed.
    /// </summary>
    public int MultiThreadThreshold { get; set; } = 400;

    /// <summary>Bodies of rigid body components in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static bodies (one per collider that has no rigid body).</summary>
    public int StaticCount => _statics.Count;

    internal void MarkDirty(Component c) => _dirty.Add(c);

    // ---- the step --------------------------------------------------------------------------------

    public void Step(float dt)
    {
        Sync();
        if (_jitter is null)
        {
            return; // nothing has ever been simulated
        }
        ApplyPending(dt);
        RefreshListeners();
        foreach (var s in _bodies)
        {
            s.PreviousPosition = s.CurrentPosition;
            s.PreviousRotation = s.CurrentRotation;
        }
        foreach (var c in _triggerListeners)
        {
            if (c.Owner is { IsStatic: false } s)
            {
                s.StepStartCenter = s.Body.Data.Position;
            }
        }
        Jitter.Gravity = Game.Settings.Gravity;
        Jitter.SubstepCount = Math.Max(1, Game.Settings.PhysicsSubsteps);
        _filter.Matrix = Game.Settings.CollisionMatrix;
        var multi = MultiThreadThreshold > 0 && _bodies.Count >= MultiThreadThreshold;
        _inJitterStep = true;
        try
        {
            Jitter.Step(dt, multi);
        }
        finally
        {
            _inJitterStep = false;
        }
        AfterStep();
        DetectTriggers();
        DispatchContacts();
    }

    public void EndOfFrame() => Sync();

    private bool _inJitterStep;

    private void ApplyPending(float dt)
    {
        var gravity = Game.Settings.Gravity;
        foreach (var s in _bodies)
        {
            var rb = s.Source!;
            var body = s.Body;
            var dynamic = body.MotionType == MotionType.Dynamic;
            if (s.FirstStep)
            {
                // Jitter turns gravity into a velocity change at the end of a step, for the next one:
                // a new body would fall one step late.
                s.FirstStep = false;
                if (dynamic && rb.UseGravity)
                {
                    body.Velocity += (JVector)(gravity * dt);
                }
            }
            if (!rb.HasPending)
            {
                continue;
            }
            if (dynamic)
            {
                var impulse = rb.PendingImpulse;
                var velocityChange = rb.PendingVelocityChange;
                if (rb.PendingBlasts is { Count: > 0 } blasts)
                {
                    Vector3 center = body.Position;
                    foreach (var e in blasts)
                    {
                        var push = BlastPush(e, center);
                        switch (e.Kind)
                        {
                            case ForceKind.Continuous: impulse += push * dt; break;
                            case ForceKind.Impulse: impulse += push; break;
                            case ForceKind.Acceleration: velocityChange += push * dt; break;
                            default: velocityChange += push; break;
                        }
                    }
                }
                var inverseMass = 1f / rb.Mass;
                Vector3 v = body.Velocity;
                JVector nv = v + impulse * inverseMass + velocityChange;
                body.Velocity = nv;

                var angularImpulse = rb.PendingAngularImpulse;
                var angularChange = rb.PendingAngularVelocityChange;
                if (angularImpulse != Vector3.Zero || angularChange != Vector3.Zero)
                {
                    // World inverse inertia from the body's own (Jitter updates its world copy only while stepping,
                    // so a body built this frame would not turn).
                    Quaternion q = body.Orientation;
                    var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
                    JVector jl = local;
                    var inverse = body.InverseInertia;
                    Vector3 turned = JVector.Transform(jl, inverse);
                    var dw = Vector3.Transform(turned, q);
                    Vector3 w = body.AngularVelocity;
                    JVector nw = w + dw + angularChange;
                    body.AngularVelocity = nw;
                }
                body.SetActivationState(true);
            }
            rb.ClearPending();
        }
    }

    /// <summary>The push of one blast on a body whose centre of mass is at <paramref name="center"/>.</summary>
    internal static Vector3 BlastPush(Body.Blast e, Vector3 center)
    {
        var distance = Vector3.Distance(center, e.Centre);
        if (distance >= e.Radius)
        {
            return Vector3.Zero;
        }
        var from = e.Centre - new Vector3(0, e.Lift, 0);
        var direction = center - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        return direction * (e.Strength * (1 - distance / e.Radius));
    }

    private void AfterStep()
    {
        if (_writeOrderDirty)
        {
            _writeOrderDirty = false;
            _writeOrder.Clear();
            _writeOrder.AddRange(_bodies);
            if (_bodiesNeedDepthOrder)
            {
                // Parents first: writing a parent's pose moves its children's transforms.
                _writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
            }
        }
        foreach (var s in _writeOrder)
        {
            if (_bodiesNeedDepthOrder && s.Rides)
            {
                s.FollowOwner();
                continue;
            }
            ref var data = ref s.Body.Data;
            if (!data.IsActive)
            {
                continue;
            }
            if (data.MotionType == MotionType.Dynamic)
            {
                Vector3 w = data.AngularVelocity;
                var max = s.Source!.MaxAngularVelocity;
                var l2 = w.LengthSquared();
                if (l2 > max * max)
                {
                    JVector capped = w * (max / MathF.Sqrt(l2));
                    s.Body.AngularVelocity = capped;
                }
            }
            if (!IsFinite(data.Position) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity))
            {
                Recover(s);
                continue;
            }
            s.ReadPose(ref data);
            if (s.Owner.IsDestroyed)
            {
                continue;
            }
            s.Owner.Transform.SetWorldPoseSilently(s.CurrentPosition, s.CurrentRotation);
        }
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A body the solver blew up (a frozen body wedged into static geometry can do it): put it back where it
    /// was before the step, at rest, rather than let the values spread through the world.
    /// </summary>
    private void Recover(BodyState s)
    {
        if (!s.ReportedNonFinite)
        {
            s.ReportedNonFinite = true;
            Game.Log.Error($"Physics: the body of '{s.Owner.Name}' left the finite range and was put back at rest where it was; check what it touches and its constraints.");
        }
        var q = s.PreviousRotation;
        JVector p = s.PreviousPosition + Vector3.Transform(s.CenterOfMass, q);
        JQuaternion jq = q;
        s.Body.Position = p;
        s.Body.Orientation = jq;
        s.Body.Velocity = JVector.Zero;
        s.Body.AngularVelocity = JVector.Zero;
        s.CurrentPosition = s.PreviousPosition;
        s.CurrentRotation = s.PreviousRotation;
        s.Body.ClearContactCache();
    }

    // ---- keeping the simulation in step with the scene -------------------------------------------

    /// <summary>Applies every change since the last call: bodies and colliders added or removed, moves by code, joints.</summary>
    internal void Sync()
    {
        if (_inJitterStep)
        {
            return;
        }
        if (_dirty.Count > 0)
        {
            _dirtyScratch.Clear();
            _dirtyScratch.AddRange(_dirty);
            _dirty.Clear();
            // Deterministic order: creation order of the components.
            _dirtyScratch.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
            foreach (var c in _dirtyScratch)
            {
                if (c is Body rb)
                {
                    SyncBody(rb);
                }
            }
            // Colliders whose body appeared or went away were added to _dirty above.
            _dirtyScratch.AddRange(_dirty);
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
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.Components)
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
            foreach (var c in rb.SceneObject.GetAllInChildren<Collider>(includeInactive: true))
            {
                _dirty.Add(c);
            }
            s.ShapesDirty = true;
            foreach (var j in _joints)
            {
                j.Dirty = true;
            }
        }
        else if (!live && rb.State is { } s)
        {
            rb.RememberVelocities(s.Body.Velocity, s.Body.AngularVelocity);
            foreach (var c in s.Colliders)
            {
                _dirty.Add(c);
            }
            if (!rb.SceneObject.IsDestroyed)
            {
                foreach (var c in rb.SceneObject.GetAllInChildren<Collider>(includeInactive: true))
                {
                    _dirty.Add(c);
                }
            }
            rb.Transform.Moved -= _onMoved;
            RemoveBody(s, _bodies);
            rb.State = null;
            _writeOrderDirty = true;
        }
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
            if (target is null && rb is null)
            {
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
            c.Order = c.Order == 0 ? ++_nextOrder : c.Order;
            target.Colliders.Add(c);
            target.ShapesDirty = true;
            c.Transform.Moved += _onMoved;
            c.SceneObject.LayerChanged += _onLayerChanged;
        }
    }

    private void OnLayerChanged(SceneObject go)
    {
        foreach (var comp in go.Components)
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
        s.WakeConnected();
        Jitter.Remove(s.Body);
        var i = s.ListIndex;
        var last = list.Count - 1;
        if (i >= 0 && i <= last && list[i] == s)
        {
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
        foreach (var comp in go.Components)
        {
            switch (comp)
            {
                case Body { State: { } s } when s.Owner == go:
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
                        // A child collider moved against its body: its shape has to be rebuilt.
                        var ot = owner.Owner.Transform;
                        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(ot.Rotation) * Matrix4x4.CreateTranslation(ot.Position), out var worldToBody);
                        var now = t.LocalToWorld * worldToBody;
                        if (!Near(now, c.BuiltPlacement))
                        {
                            owner.ShapesDirty = true;
                        }
                    }
                    break;
            }
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-5f;
    }

    private void SyncJoints()
    {
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            var live = IsLive(j);
            BodyState? body = null;
            BodyState? connected = null;
            var want = false;
            if (live)
            {
                var rb = j.SceneObject.Get<Body>();
                body = rb?.State;
                if (rb is null && !j.WarnedNoBody)
                {
                    j.WarnedNoBody = true;
                    Game.Log.Warning($"Hinge on '{j.Name}' needs a Body on the same object; it holds nothing.");
                }
                var other = j.ConnectedBody;
                if (other is null)
                {
                    want = body is not null;
                }
                else if (other.IsAlive() && other.State is { } os && os != body)
                {
                    connected = os;
                    want = body is not null;
                }
            }
            if (j.Built is not null && (!want || j.Dirty || j.BuiltBody != body || j.BuiltConnected != connected))
            {
                j.Built.Remove();
                // A ball that hung still long enough to sleep must fall when its rope goes.
                if (j.BuiltBody is { Removed: false } b1)
                {
                    b1.Body.SetActivationState(true);
                }
                if (j.BuiltConnected is { Removed: false } b2)
                {
                    b2.Body.SetActivationState(true);
                }
                j.Built = null;
                j.BuiltBody = j.BuiltConnected = null;
            }
            if (want && j.Built is null)
            {
                JVector anchor = j.Transform.ToWorldPoint(j.Anchor);
                var axisWorld = j.Transform.ToWorldDirection(j.Axis);
                JVector axis = axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitX;
                j.Built = new JHinge(Jitter, body!.Body, connected?.Body ?? Jitter.NullBody, anchor, axis, Jitter2.Dynamics.Constraints.JointDrive.None);
                j.Built.BallSocket.Bias = Hinge.AnchorBias;
                j.BuiltBody = body;
                j.BuiltConnected = connected;
                body.Body.SetActivationState(true);
                connected?.Body.SetActivationState(true);
            }
            j.Dirty = false;
            if (j.IsDestroyed || j.SceneObjectOrNull is null)
            {
                j.InWorldList = false;
                _joints.RemoveAt(i);
            }
        }
    }

    internal void RememberShape(RigidBodyShape shape, BodyState owner) => _byShapeId[shape.ShapeId] = owner.ColliderOf(shape)!;

    /// <summary>The collider's world box as simulated now (shapes of ghost bodies are not in Jitter's tree).</summary>
    internal static JBoundingBox BoxOf(Collider c)
    {
        if (c.Shape is not { } shape || c.Owner is not { } owner)
        {
            return default;
        }
        if (!owner.Ghost)
        {
            return shape.WorldBoundingBox;
        }
        var o = owner.Body.Orientation;
        var p = owner.Body.Position;
        shape.CalculateBoundingBox(in o, in p, out var box);
        return box;
    }

    internal void ForgetShape(RigidBodyShape shape) => _byShapeId.Remove(shape.ShapeId);

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape { RigidBody.Tag: BodyState s } shape ? s.ColliderOf(shape) : null;

    // ---- diagnostics -----------------------------------------------------------------------------

    /// <summary>
    /// A hash of every simulated body's position, orientation and velocities (bit patterns), in creation order.
    /// Two runs of the same scene with the same inputs give the same hash in any process.
    /// </summary>
    public ulong ComputeStateHash()
    {
        var list = new List<BodyState>(_bodies);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        var h = 14695981039346656037UL;
        foreach (var s in list)
        {
            var b = s.Body;
            Mix(ref h, b.Position.X); Mix(ref h, b.Position.Y); Mix(ref h, b.Position.Z);
            Mix(ref h, b.Orientation.X); Mix(ref h, b.Orientation.Y); Mix(ref h, b.Orientation.Z); Mix(ref h, b.Orientation.W);
            Mix(ref h, b.Velocity.X); Mix(ref h, b.Velocity.Y); Mix(ref h, b.Velocity.Z);
            Mix(ref h, b.AngularVelocity.X); Mix(ref h, b.AngularVelocity.Y); Mix(ref h, b.AngularVelocity.Z);
        }
        return h;

        static void Mix(ref ulong h, float f)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
    }

    /// <summary>Frees the simulation's memory (Jitter keeps it outside the managed heap).</summary>
    public void Dispose()
    {
        _jitter?.Dispose();
        _jitter = null;
        GC.SuppressFinalize(this);
    }

    // A game that is dropped without being disposed (tests do it) must not keep Jitter's memory for good.
    ~PhysicsWorld() => _jitter?.Dispose();

    /// <summary>Layers that do not collide, and any pair with a trigger, never become contacts.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        // Read at the start of each step: the filter runs on worker threads and is called for every pair.
        public uint[] Matrix = [];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!Read(proxyA, out var bodyA, out var triggerA, out var layerA) || !Read(proxyB, out var bodyB, out var triggerB, out var layerB))
            {
                return true;
            }
            if (triggerA || triggerB || (Matrix[layerA] & (1u << layerB)) == 0)
            {
                return false;
            }
            // Jitter's solver turns a body that cannot move at all into NaN when it presses on static geometry.
            return !(bodyA.IsStatic && bodyB.PositionLocked) && !(bodyB.IsStatic && bodyA.PositionLocked);
        }

        private static bool Read(IDynamicTreeProxy proxy, out BodyState body, out bool trigger, out int layer)
        {
            if (proxy is RigidBodyShape { RigidBody.Tag: BodyState s } shape)
            {
                body = s;
                if (s.Uniform)
                {
                    trigger = s.UniformTrigger;
                    layer = s.UniformLayer;
                    return true;
                }
                if (s.ColliderOf(shape) is { } c)
                {
                    trigger = c.BuiltTrigger;
                    layer = c.BuiltLayer;
                    return true;
                }
            }
            body = null!;
            trigger = false;
            layer = 0;
            return false;
        }
    }
}
