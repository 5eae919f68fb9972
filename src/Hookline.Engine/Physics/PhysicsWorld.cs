using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>
/// A game's physics world over Jitter2: bodies, colliders, hinge joints, ray casts and contact reports.
/// Components register themselves when they are enabled or disabled; the world builds and rebuilds the
/// simulation lazily, at the start of the next step (and at the end of each frame, so that the next frame's
/// ray casts see what was created). Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly List<BodyState> _bodies = [];
    private readonly List<BodyState> _statics = [];
    private readonly Action<Transform> _onMoved;
    private int _nextOrder;
    private int _componentVersion;
    private readonly LayerFilter _filter;
    private bool _bodiesNeedDepthOrder;
    private readonly List<BodyState> _writeOrder = [];
    private bool _writeOrderDirty = true;

    internal readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Translation, Quaternion Rotation)> ScratchParts = [];
    internal readonly List<RigidBodyShape> ScratchShapes = [];

    internal PhysicsWorld(Game game)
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
    /// The Jitter world underneath (for the engine, its tests and benchmarks; change it only between steps). It is made
    /// when the first body or collider needs it: a game with no physics objects holds no simulation memory.
    /// </summary>
    internal World Jitter => _jitter ??= MakeWorld();

    /// <summary>
    /// The simulation, and the world's own tables sized for a level at once: a level's first contacts or the
    /// step after a picture's shatter then grow no table in the middle of play.
    /// </summary>
    private World MakeWorld()
    {
        _writeOrder.EnsureCapacity(ShatterCapacity);
        PresizeContactTables();
        var world = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = _filter };
        world.DynamicTree.Filter = PairsWorthKeeping;
        JitterPools.Fill(world);
        return world;
    }

    /// <summary>
    /// The broad phase's first filter: as Jitter's own (no pairs within one body), and no pairs of two static
    /// bodies, which never touch. The tree keeps every overlapping pair it is allowed to; level geometry
    /// placed in one spot (thousands of colliders at the origin) made that quadratic in time and memory.
    /// </summary>
    private static bool PairsWorthKeeping(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || (sa.RigidBody != sb.RigidBody && !(sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static));

    private World? _jitter;

    /// <summary>
    /// Steps use Jitter's worker threads once this many bodies are simulated (0: never). The deterministic
    /// solve mode gives the same bits on any number of threads, so this changes only the speed.
    /// </summary>
    public int MultiThreadThreshold { get; set; } = 400;

    private static readonly Lock s_sharedWorkers = new();

    /// <summary>Bodies of rigid body components in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static bodies (one per collider that has no rigid body).</summary>
    public int StaticCount => _statics.Count;

    internal void MarkDirty(Component c) => _dirty.Add(c);

    // ---- the step --------------------------------------------------------------------------------

    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: the simulation, body poses written to transforms,
    /// then the contact hooks of the step. Physics-step hooks have already run.
    /// </summary>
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
            if (multi)
            {
                // Jitter's worker threads are one pool for the whole process: worlds of games running side by
                // side take turns at it (a step on one thread needs no pool and runs freely).
                lock (s_sharedWorkers)
                {
                    Jitter.Step(dt, true);
                }
            }
            else
            {
                Jitter.Step(dt, false);
            }
        }
        finally
        {
            _inJitterStep = false;
        }
        if (multi)
        {
            _workersAwake = true;
        }
        else if (_workersAwake)
        {
            // Jitter's workers keep spinning between steps until told to rest: back on the calling thread
            // (the shattered cubes gone), they would hold cores busy for the rest of the run.
            _workersAwake = false;
            if (Jitter2.Parallelization.ThreadPool.InstanceInitialized)
            {
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }
        AfterStep();
        DetectTriggers();
        DispatchContacts();
    }

    /// <summary>Called at the end of the frame, after deferred destruction, so removed objects leave the world.</summary>
    public void EndOfFrame() => Sync();

    private bool _inJitterStep;
    private bool _workersAwake;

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
    }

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
