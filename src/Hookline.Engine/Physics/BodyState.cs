using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hookline.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders that are its shapes: a rigid body component's, or the static body of
/// one collider with no rigid body up its chain. The Jitter body sits at the centre of mass; the object's
/// origin is <see cref="CenterOfMass"/> away from it in the object's rotated frame.
/// </summary>
internal sealed class BodyState
{
    /// <summary>Inertia of a body with no collider (a hook): a small sphere, so that it barely resists a rope turning it.</summary>
    internal const float ShapelessRadius = 0.05f;

    public BodyState(PhysicsWorld world, Body? source, SceneObject owner, int order)
    {
        World = world;
        Source = source;
        Owner = owner;
        Order = order;
        Body = world.Jitter.CreateRigidBody();
        JitterPools.Prepare(Body);
        Body.Tag = this;
        Body.Damping = (0, 0);
        Depth = DepthOf(owner.Transform);
        if (source is null)
        {
            Body.MotionType = MotionType.Static;
        }
    }

    public PhysicsWorld World { get; }

    /// <summary>The body component this state simulates; null for static colliders.</summary>
    public Body? Source { get; }

    /// <summary>The object whose pose is the body's: the rigid body's object, or the static collider's.</summary>
    public SceneObject Owner { get; }

    public JBody Body { get; }

    public int Order { get; }

    /// <summary>How many ancestors the object has: parents' poses are written before their children's.</summary>
    public int Depth { get; set; }

    public readonly List<Collider> Colliders = [];

    public bool IsStatic => Source is null;

    public Vector3 CenterOfMass;

    /// <summary>
    /// A rigid body whose colliders are all triggers: it can touch nothing, so its shapes stay out of Jitter's
    /// broad phase (a shattered picture's cubes would otherwise cost most of a step) and the world tests its
    /// trigger overlaps itself. Jitter still integrates it, as a body with no shapes.
    /// </summary>
    public bool Ghost;

    /// <summary>Every collider has the same trigger flag and layer: the collision filter reads them here.</summary>
    public bool Uniform;
    public bool UniformTrigger;
    public int UniformLayer;

    /// <summary>A dynamic body with every position frozen (a rope hook): it is kept from touching static geometry.</summary>
    public bool PositionLocked;

    public bool ShapesDirty = true;
    public bool PoseDirty;
    public bool FirstStep = true;
    public bool Removed;
    public bool ReportedNonFinite;

    /// <summary>Index in the world's list of bodies or statics (swap-removal).</summary>
    public int ListIndex = -1;

    public Vector3 BuiltScale;
    public float InnerRadius;

    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;

    /// <summary>Centre of mass before the last step (sweeps of fast bodies start here).</summary>
    public Vector3 StepStartCenter;

    /// <summary>The collider a shape of this body belongs to.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Colliders.Count == 1)
        {
            return ReferenceEquals(Colliders[0].Shape, shape) ? Colliders[0] : null;
        }
        foreach (var c in Colliders)
        {
            if (ReferenceEquals(c.Shape, shape))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Rebuilds the shapes from the colliders, the centre of mass and the mass properties, and places the body.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        var owner = Owner.Transform;
        var position = owner.Position;
        var rotation = owner.Rotation;
        BuiltScale = owner.WorldScale;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var worldToBody);

        foreach (var c in Colliders)
        {
            if (c.Shape is not null)
            {
                World.ForgetShape(c.Shape);
            }
        }
        if (Body.Shapes.Count > 0)
        {
            Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        var parts = World.ScratchParts;
        parts.Clear();
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        var inner = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            c.Shape = null;
            var toBody = c.Transform.LocalToWorld * worldToBody;
            c.BuiltChain = PhysicsWorld.ChainUnder(c.Transform, owner);
            c.BuiltTrigger = c.IsTrigger;
            c.BuiltLayer = c.SceneObject.Layer;
            RigidBodyShape? shape;
            Vector3 t;
            Quaternion r;
            try
            {
                shape = c.CreateShape(toBody, out t, out r);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A size that is not a number, a mesh Jitter cannot hull: leave this collider out, say which.
                World.Game.Log.Error($"Physics: {c.GetType().Name} on '{c.SceneObject.Name}' has no valid shape and is left out ({e.Message}).");
                continue;
            }
            if (shape is null)
            {
                continue;
            }
            if (TooLarge(shape) is { } size)
            {
                // Each size and scale may be within bounds and their product not (a scale of 1000 on a side of 1000).
                World.Game.Log.Error($"Physics: {c.GetType().Name} on '{c.SceneObject.Name}' is {size:G3} across, beyond the {Collider.MaxExtent:0} the simulation holds; it is left out.");
                continue;
            }
            shape.CalculateMassInertia(out _, out var localCom, out var m);
            var com = t + Vector3.Transform(localCom, r);
            totalMass += m;
            weighted += com * m;
            parts.Add((c, shape, t, r));
            inner = MathF.Min(inner, c.InnerRadius(c.Transform.WorldScale));
        }
        CenterOfMass = totalMass > 0 ? weighted / totalMass : Vector3.Zero;
        InnerRadius = float.IsFinite(inner) ? inner : 0;

        var shapes = World.ScratchShapes;
        shapes.Clear();
        foreach (var (c, shape, t, r) in parts)
        {
            var offset = t - CenterOfMass;
            RigidBodyShape final = shape;
            var rotated = MathF.Abs(MathF.Abs(r.W) - 1) > 1e-6f;
            if (rotated || offset.LengthSquared() > 1e-12f)
            {
                var m = JMatrix.CreateFromQuaternion(r);
                JVector o = offset;
                final = new TransformedShape(shape, o, m);
            }
            c.Shape = final;
            shapes.Add(final);
        }
        Uniform = parts.Count > 0 && parts.TrueForAll(p => p.Collider.BuiltTrigger == parts[0].Collider.BuiltTrigger && p.Collider.BuiltLayer == parts[0].Collider.BuiltLayer);
        UniformTrigger = Uniform && parts[0].Collider.BuiltTrigger;
        UniformLayer = Uniform ? parts[0].Collider.BuiltLayer : 0;
        Ghost = Source is not null && parts.Count > 0 && parts.TrueForAll(static p => p.Collider.BuiltTrigger);
        // Placed before its shapes go into the broad phase, not moved there after: a move checks the shapes
        // against everything they overlapped on the way, and every new body starts at the origin, where a
        // level's generated or unplaced objects pile up (100,000 of them took minutes to place).
        PlaceAtOwner();
        if (shapes.Count > 0 && !Ghost)
        {
            Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }
        foreach (var s in shapes)
        {
            World.RememberShape(s, this);
        }
        ApplyMass();
        if (!IsStatic)
        {
            Body.SetActivationState(true);
        }
    }

    /// <summary>The shape's widest side when that is beyond <see cref="Collider.MaxExtent"/> (or not a number), else null.</summary>
    private static float? TooLarge(RigidBodyShape shape)
    {
        var orientation = JQuaternion.Identity;
        var origin = JVector.Zero;
        shape.CalculateBoundingBox(in orientation, in origin, out var box);
        var size = box.Max - box.Min;
        var widest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return widest <= 2 * Collider.MaxExtent ? null : widest;
    }

    /// <summary>Moves the body to where its object is now (a move by code), keeping its velocities.</summary>
    public void PlaceAtOwner()
    {
        PoseDirty = false;
        var t = Owner.Transform;
        var p = t.Position;
        var q = t.Rotation;
        JVector jp = p + Vector3.Transform(CenterOfMass, q);
        JQuaternion jq = q;
        Body.Position = jp;
        Body.Orientation = jq;
        PreviousPosition = CurrentPosition = p;
        PreviousRotation = CurrentRotation = q;
        if (!IsStatic)
        {
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// A body that cannot move by itself (kinematic, or every position frozen) under a parent: it rides with
    /// its parent, also when the parent is a body moved by the simulation.
    /// </summary>
    public bool Rides => Depth > 0 && Source is { } rb
        && (rb.IsKinematic || (rb.Locks & BodyLocks.Position) == BodyLocks.Position);

    /// <summary>Moves the body to its object's pose if its parents' poses, written this step, carried it away.</summary>
    public void FollowOwner()
    {
        var t = Owner.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == CurrentPosition && q == CurrentRotation)
        {
            return;
        }
        JVector jp = p + Vector3.Transform(CenterOfMass, q);
        JQuaternion jq = q;
        Body.Position = jp;
        Body.Orientation = jq;
        CurrentPosition = p;
        CurrentRotation = q;
    }

    /// <summary>Reads the simulated pose back into the object's pose.</summary>
    public void ReadPose(ref RigidBodyData data)
    {
        Quaternion q = data.Orientation;
        q = Quaternion.Normalize(q);
        Vector3 p = data.Position;
        CurrentPosition = p - Vector3.Transform(CenterOfMass, q);
        CurrentRotation = q;
    }

    public void ApplyMass()
    {
        if (Source is not { } rb)
        {
            return;
        }
        var mass = rb.Mass;
        if (Ghost)
        {
            // The shapes are not on the body: sum their inertia about the centre of mass (the body origin) here.
            var total = JSymmetricMatrix.Zero;
            var totalMass = 0f;
            foreach (var c in Colliders)
            {
                if (c.Shape is { } shape)
                {
                    shape.CalculateMassInertia(out var part, out _, out var m);
                    total += part;
                    totalMass += m;
                }
            }
            if (totalMass > 0 && JSymmetricMatrix.Inverse(total, out _))
            {
                Body.SetMassInertia(total * (mass / totalMass), mass, false);
                return;
            }
        }
        else if (Body.Shapes.Count > 0)
        {
            try
            {
                Body.SetMassInertia(mass);
                return;
            }
            catch (ArgumentException)
            {
                // A degenerate hull: fall back to the small sphere below.
            }
        }
        var i = 0.4f * mass * ShapelessRadius * ShapelessRadius;
        var inertia = JSymmetricMatrix.CreateScale(i, i, i);
        Body.SetMassInertia(inertia, mass, false);
    }

    public void ApplyMotionType()
    {
        if (Source is not { } rb)
        {
            return;
        }
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyLocks();
        if (Body.MotionType != type)
        {
            // A body made kinematic stops where it is (code moves it from now on); one made dynamic again
            // starts from rest too, as Jitter leaves it.
            Body.MotionType = type;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            WakeConnected();
            Body.ClearContactCache();
        }
        Body.SetActivationState(true);
    }

    public void ApplyLocks()
    {
        if (Source is not { } rb)
        {
            return;
        }
        Body.AllowedMotion = Physics.Body.ToMotionAxes(rb.Locks);
        PositionLocked = !rb.IsKinematic && (rb.Locks & BodyLocks.Position) == BodyLocks.Position;
    }

    public void ApplyDamping()
    {
        if (Source is not { } rb)
        {
            return;
        }
        var dt = MathF.Max(World.Game.Time.StepTime, 1e-4f);
        Body.Damping = (Math.Clamp(1 - MathF.Exp(-rb.Drag * dt), 0, 1), Math.Clamp(1 - MathF.Exp(-rb.AngularDrag * dt), 0, 1));
    }

    /// <summary>Copies every setting of the rigid body component into the Jitter body.</summary>
    public void ApplySettings()
    {
        if (Source is not { } rb)
        {
            return;
        }
        Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = rb.UseGravity;
        Body.EnableCcd = rb.ContinuousCollision;
        ApplyLocks();
        ApplyDamping();
        JVector v = rb.StoredVelocity;
        JVector w = rb.StoredAngularVelocity;
        Body.Velocity = v;
        Body.AngularVelocity = w;
    }

    public void WakeConnected()
    {
        foreach (var other in Body.Connections)
        {
            if (other.MotionType != MotionType.Static)
            {
                other.SetActivationState(true);
            }
        }
    }

    /// <summary>Jitter raises collision begins only on bodies that someone on this body listens to.</summary>
    public bool HearsCollisions { get; private set; }

    public void HearCollisions(bool hear)
    {
        if (hear == HearsCollisions)
        {
            return;
        }
        HearsCollisions = hear;
        if (hear)
        {
            Body.BeginCollide += OnBeginCollide;
        }
        else
        {
            Body.BeginCollide -= OnBeginCollide;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised on both bodies of a pair: report it once, from the first body that hears it.
        var other = ReferenceEquals(arbiter.Body1, Body) ? arbiter.Body2 : arbiter.Body1;
        if (ReferenceEquals(arbiter.Body1, Body) || other.Tag is not BodyState { HearsCollisions: true })
        {
            World.QueueCollisionBegin(arbiter);
        }
    }

    public static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }
}
