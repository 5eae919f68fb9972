using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

// Contact reports. Collision begins come from Jitter's arbiter events, queued during the step. Trigger
// overlaps never reach Jitter's solver (the broad-phase filter drops every pair with a trigger): they are
// found after each step by an exact overlap test of the shapes as they are then, plus a sweep of fast
// bodies so that a thin trigger is not skipped. Only pairs that someone listens to are tested: a pair is
// tested when a behaviour on either side (the collider's object or its body's object) has a trigger hook.
public sealed partial class PhysicsWorld
{
    private readonly List<(ulong Shape1, ulong Shape2, Jitter2.Dynamics.RigidBody Body1, Jitter2.Dynamics.RigidBody Body2, Vector3 Relative)> _begins = [];
    private readonly List<PendingBegin> _beginEvents = [];
    private Dictionary<long, (Collider A, Collider B)> _overlaps = [];
    private Dictionary<long, (Collider A, Collider B)> _overlapsNext = [];
    private readonly Dictionary<long, (Collider A, Collider B)> _swept = [];
    private readonly List<(long Key, int Sequence, Collider A, Collider B, bool Enter)> _triggerEvents = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private CapsuleShape? _sweepCapsule;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private Collider? _sweeping;
    private readonly List<(Collider Collider, JBoundingBox Box)> _ghosts = [];
    private readonly List<Collider> _triggerListeners = [];
    private (int Created, int Version) _listenerKey = (-1, -1);
    private bool _ghostsReady;

    /// <summary>Bodies a world's tables are sized for when it is made: a 32 × 32 picture shattered, plus the level.</summary>
    private const int ShatterCapacity = 1280;

    /// <summary>Contacts and trigger reports of one step the tables are sized for when the world is made.</summary>
    private const int ReportCapacity = 128;

    private void PresizeContactTables()
    {
        _begins.EnsureCapacity(ReportCapacity);
        _beginEvents.EnsureCapacity(ReportCapacity);
        _triggerEvents.EnsureCapacity(ReportCapacity);
        _swept.EnsureCapacity(ReportCapacity);
        _triggerListeners.EnsureCapacity(ReportCapacity);
        _overlaps.EnsureCapacity(ReportCapacity * 2);
        _overlapsNext.EnsureCapacity(ReportCapacity * 2);
        _candidates.EnsureCapacity(ShatterCapacity);
        _ghosts.EnsureCapacity(ShatterCapacity);
    }

    private readonly record struct PendingBegin(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    /// <summary>Trigger pairs overlapping after the last step (each pair once).</summary>
    public int TriggerOverlapCount => _overlaps.Count;

    internal void QueueCollisionBegin(Arbiter arbiter)
    {
        // The arbiter is made when the contact is found, before the solver acts on it: the velocities are the approach.
        var key = arbiter.Handle.Data.Key;
        Vector3 relative = arbiter.Body1.Velocity - arbiter.Body2.Velocity;
        _begins.Add((key.Key1, key.Key2, arbiter.Body1, arbiter.Body2, relative));
    }

    private void DetectTriggers()
    {
        var next = _overlapsNext;
        next.Clear();
        _swept.Clear();
        _ghostsReady = false;
        foreach (var c in _triggerListeners)
        {
            TestTriggersOf(c, next);
        }
        SweepFastBodies();

        _triggerEvents.Clear();
        foreach (var (key, pair) in next)
        {
            if (!_overlaps.ContainsKey(key))
            {
                _triggerEvents.Add((key, _triggerEvents.Count, pair.A, pair.B, true));
            }
        }
        foreach (var (key, pair) in _overlaps)
        {
            if (!next.ContainsKey(key) && StillThere(pair.A) && StillThere(pair.B))
            {
                _triggerEvents.Add((key, _triggerEvents.Count, pair.A, pair.B, false));
            }
        }
        // Passed through within one step: in and out.
        foreach (var (key, pair) in _swept)
        {
            if (!next.ContainsKey(key) && !_overlaps.ContainsKey(key))
            {
                _triggerEvents.Add((key, _triggerEvents.Count, pair.A, pair.B, true));
                _triggerEvents.Add((key, _triggerEvents.Count, pair.A, pair.B, false));
            }
        }
        // Reports go out by pair, in registration order, whatever order the tree gave them in.
        _triggerEvents.Sort(static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Sequence.CompareTo(y.Sequence));
        _overlapsNext = _overlaps;
        _overlaps = next;
    }

    private static bool StillListed(Collider c) => !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInTree;

    private static bool StillThere(Collider c) => c.Owner is not null && c.Shape is not null && !c.IsDestroyed;

    /// <summary>
    /// The colliders whose side has a trigger hook, and which bodies hear collision begins. Which behaviours
    /// exist changes only when components are created or torn down, or colliders change bodies, so this is
    /// worked out again only then.
    /// </summary>
    private void RefreshListeners()
    {
        var key = (Game.Lifecycle.CreatedCount, _componentVersion);
        if (key == _listenerKey)
        {
            return;
        }
        _listenerKey = key;
        _triggerListeners.Clear();
        AddListeners(_bodies);
        AddListeners(_statics);
        _triggerListeners.Sort(static (a, b) => a.Order.CompareTo(b.Order));

        void AddListeners(List<BodyState> list)
        {
            foreach (var s in list)
            {
                var hooks = HookSet.None;
                foreach (var c in s.Colliders)
                {
                    c.ListenCountOwn = c.ListenCountBody = -1;
                    var own = ListenersOf(c);
                    hooks |= own;
                    if ((own & HookSet.Trigger) != 0)
                    {
                        _triggerListeners.Add(c);
                    }
                }
                s.HearCollisions((hooks & HookSet.Collision) != 0);
            }
        }
    }

    private void TestTriggersOf(Collider c, Dictionary<long, (Collider, Collider)> found)
    {
        if (c.Shape is not { } shape || c.Owner is null)
        {
            return;
        }
        _candidates.Clear();
        var box = BoxOf(c);
        Jitter.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape other || ReferenceEquals(other, shape))
            {
                continue;
            }
            var o = ColliderOf(proxy);
            if (o is not null)
            {
                TestPair(c, o, found);
            }
        }
        foreach (var (g, gbox) in Ghosts())
        {
            if (g != c && !JBoundingBox.Disjoint(box, gbox))
            {
                TestPair(c, g, found);
            }
        }
    }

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

    private void TestPair(Collider c, Collider o, Dictionary<long, (Collider, Collider)> found)
    {
        if (!TriggerPairAllowed(c, o))
        {
            return;
        }
        var key = PairKey(c, o);
        if (!found.ContainsKey(key) && Overlap(c, o))
        {
            found[key] = c.Order < o.Order ? (c, o) : (o, c);
        }
    }

    /// <summary>The colliders of ghost bodies with their boxes as of this step, gathered once per step when first needed.</summary>
    private List<(Collider Collider, JBoundingBox Box)> Ghosts()
    {
        if (_ghostsReady)
        {
            return _ghosts;
        }
        _ghostsReady = true;
        _ghosts.Clear();
        foreach (var s in _bodies)
        {
            if (!s.Ghost)
            {
                continue;
            }
            foreach (var c in s.Colliders)
            {
                if (c.Shape is not null)
                {
                    _ghosts.Add((c, BoxOf(c)));
                }
            }
        }
        return _ghosts;
    }

    private bool TriggerPairAllowed(Collider a, Collider b)
    {
        if (!a.BuiltTrigger && !b.BuiltTrigger)
        {
            return false;
        }
        var oa = a.Owner!;
        var ob = b.Owner;
        if (ob is null || oa == ob || (oa.IsStatic && ob.IsStatic))
        {
            return false;
        }
        return Game.Settings.LayersCollide(a.BuiltLayer, b.BuiltLayer);
    }

    private static bool Overlap(Collider a, Collider b)
    {
        var sa = a.Shape!;
        var sb = b.Shape!;
        var ba = a.Owner!.Body;
        var bb = b.Owner!.Body;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    private static long PairKey(Collider a, Collider b)
        => a.Order < b.Order ? ((long)a.Order << 32) | (uint)b.Order : ((long)b.Order << 32) | (uint)a.Order;

    /// <summary>Bodies that listen for triggers and moved more than their inner radius in the step are swept, so they cannot skip a thin trigger.</summary>
    private void SweepFastBodies()
    {
        foreach (var listener in _triggerListeners)
        {
            if (listener.Owner is not { IsStatic: false } s || s.InnerRadius <= 0 || !s.Body.IsActive)
            {
                continue;
            }
            Vector3 start = s.StepStartCenter;
            Vector3 end = s.Body.Position;
            var travel = end - start;
            if (travel.LengthSquared() <= s.InnerRadius * s.InnerRadius)
            {
                continue;
            }
            var c = listener;
            if (c.Shape is not null)
            {
                _sweeping = c;
                _sweepPre ??= SweepPre;
                _sweepPost ??= SweepPost;
                JVector origin = start;
                JVector direction = travel;
                Jitter.DynamicTree.SweepCastSphere(s.InnerRadius, in origin, in direction, 1f, _sweepPre, _sweepPost,
                    out _, out _, out _, out _, out _);
                SweepGhosts(c, start, travel, s.InnerRadius);
                _sweeping = null;
            }
        }
    }

    /// <summary>The path of a sphere is a capsule: ghost shapes that overlap it were passed through.</summary>
    private void SweepGhosts(Collider c, Vector3 start, Vector3 travel, float radius)
    {
        var ghosts = Ghosts();
        if (ghosts.Count == 0)
        {
            return;
        }
        var end = start + travel;
        var r = new Vector3(radius);
        var path = new JBoundingBox(Vector3.Min(start, end) - r, Vector3.Max(start, end) + r);
        var length = travel.Length();
        // One capsule for every sweep: a new shape a sweep would allocate every step a fast body moves.
        var capsule = _sweepCapsule ??= new CapsuleShape(radius, length);
        capsule.Radius = radius;
        capsule.Length = length;
        JQuaternion orientation = FromTo(Vector3.UnitY, travel / length);
        JVector middle = start + travel * 0.5f;
        foreach (var (g, box) in ghosts)
        {
            if (g == c || JBoundingBox.Disjoint(path, box) || !TriggerPairAllowed(c, g))
            {
                continue;
            }
            var shape = g.Shape!;
            var body = g.Owner!.Body;
            var o = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(in capsule, in shape, in orientation, in o, in middle, in p))
            {
                _swept.TryAdd(PairKey(c, g), c.Order < g.Order ? (c, g) : (g, c));
            }
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1 + d));
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        var o = ColliderOf(proxy);
        return o is not null && _sweeping is { } c && o != c && TriggerPairAllowed(c, o);
    }

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        // Keep every trigger on the path and reject the hit, so that the search goes on past it.
        if (_sweeping is { } c && result.Entity is { } entity && ColliderOf(entity) is { } o)
        {
            var key = PairKey(c, o);
            _swept.TryAdd(key, c.Order < o.Order ? (c, o) : (o, c));
        }
        return false;
    }

    private void ForgetPairsOf(Collider c)
    {
        // A collider that leaves (disabled, destroyed, deactivated) ends its overlaps without an exit report.
        List<long>? gone = null;
        foreach (var (key, pair) in _overlaps)
        {
            if (pair.A == c || pair.B == c)
            {
                (gone ??= []).Add(key);
            }
        }
        if (gone is not null)
        {
            foreach (var key in gone)
            {
                _overlaps.Remove(key);
            }
        }
    }

    private static HookSet ListenersOf(Collider c)
    {
        var go = c.SceneObject;
        if (go.ComponentList.Count != c.ListenCountOwn)
        {
            c.ListenCountOwn = go.ComponentList.Count;
            c.ListensOwn = HooksOf(go);
        }
        var bodyObject = c.Owner?.Source?.SceneObject;
        if (bodyObject is null || bodyObject == go)
        {
            return c.ListensOwn;
        }
        if (bodyObject.ComponentList.Count != c.ListenCountBody)
        {
            c.ListenCountBody = bodyObject.ComponentList.Count;
            c.ListensBody = HooksOf(bodyObject);
        }
        return c.ListensOwn | c.ListensBody;
    }

    private static HookSet HooksOf(SceneObject go)
    {
        var hooks = HookSet.None;
        foreach (var comp in go.ComponentList)
        {
            if (comp is Behaviour b)
            {
                hooks |= HookOverrides.Of(b.GetType());
            }
        }
        return hooks & (HookSet.Trigger | HookSet.Collision);
    }

    private void DispatchContacts()
    {
        _beginEvents.Clear();
        foreach (var (id1, id2, body1, body2, relative) in _begins)
        {
            if (!_byShapeId.TryGetValue(id1, out var a) || !_byShapeId.TryGetValue(id2, out var b)
                || ((ListenersOf(a) | ListenersOf(b)) & HookSet.Collision) == 0)
            {
                continue;
            }
            Vector3 point = (body1.Position + body2.Position) * 0.5f;
            Vector3 normal = Vector3.Zero;
            if (Jitter.GetArbiter(id1, id2, out var arbiter))
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                {
                    point = body1.Position + data.Contact0.RelativePosition1;
                    normal = data.Contact0.Normal;
                }
            }
            if (normal == Vector3.Zero)
            {
                Vector3 d = body2.Position - body1.Position;
                normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            }
            _beginEvents.Add(new PendingBegin(a, b, point, normal, relative));
        }
        _begins.Clear();
        // Reports go out in a repeatable order, whatever order the solver found them in.
        _beginEvents.Sort(static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)));
        if (_triggerEvents.Count > 0)
        {
            // A hook may cast rays or move objects, which syncs the world but never detects triggers, so the
            // list stays as it is while it is delivered.
            for (var i = 0; i < _triggerEvents.Count; i++)
            {
                var (_, _, a, b, enter) = _triggerEvents[i];
                DeliverTrigger(a, b, enter);
                DeliverTrigger(b, a, enter);
            }
            _triggerEvents.Clear();
        }
        foreach (var e in _beginEvents)
        {
            // The normal points from A towards B; each side hears it pointing towards itself.
            var ra = e.A.Owner?.Source;
            var rb = e.B.Owner?.Source;
            DeliverCollision(e.A, new Collision(e.B, rb, e.Point, -e.Normal, e.RelativeVelocity));
            DeliverCollision(e.B, new Collision(e.A, ra, e.Point, e.Normal, -e.RelativeVelocity));
        }
        _beginEvents.Clear();
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        // Reports are queued for the whole step and delivered one after another, so a hook can switch off
        // an object (or a collider) that later reports of the same step name: those go undelivered, as
        // they would had it left before the step. A knife with two blades entering a fruit cuts it once.
        if (!StillListed(self) || !StillListed(other))
        {
            return;
        }
        var go = self.SceneObject;
        var bodyObject = self.Owner?.Source?.SceneObject;
        if (enter)
        {
            Game.Lifecycle.Broadcast(go, other, static (b, x) => b.OnTriggerBegin(x), nameof(Behaviour.OnTriggerBegin));
            if (bodyObject is not null && bodyObject != go)
            {
                Game.Lifecycle.Broadcast(bodyObject, other, static (b, x) => b.OnTriggerBegin(x), nameof(Behaviour.OnTriggerBegin));
            }
        }
        else
        {
            Game.Lifecycle.Broadcast(go, other, static (b, x) => b.OnTriggerEnd(x), nameof(Behaviour.OnTriggerEnd));
            if (bodyObject is not null && bodyObject != go)
            {
                Game.Lifecycle.Broadcast(bodyObject, other, static (b, x) => b.OnTriggerEnd(x), nameof(Behaviour.OnTriggerEnd));
            }
        }
    }

    private void DeliverCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed || collision.Collider.IsDestroyed)
        {
            return;
        }
        var go = self.SceneObject;
        Game.Lifecycle.Broadcast(go, collision, static (b, x) => b.OnCollisionBegin(x), nameof(Behaviour.OnCollisionBegin));
        var bodyObject = self.Owner?.Source?.SceneObject;
        if (bodyObject is not null && bodyObject != go)
        {
            Game.Lifecycle.Broadcast(bodyObject, collision, static (b, x) => b.OnCollisionBegin(x), nameof(Behaviour.OnCollisionBegin));
        }
    }
}
