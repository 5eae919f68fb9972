using System.Collections;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.Slicing;

namespace Hookline.Level;

/// <summary>
/// Cuts objects tagged "slicable" that its trigger enters: the plane runs through this object's position,
/// its normal is this object's right axis (local +x). The object is replaced by its two pieces, which are
/// given a convex mesh collider and a body, pushed and spun as the fields say, and deactivated 3 seconds
/// later; the object itself is deactivated at once.
/// <para>
/// Nothing changes when the cut cannot be made: no <see cref="Sliceable"/>, a palette with no material,
/// no mesh on the object itself, or a plane that misses the mesh (the slicer makes no hull then, nor when
/// either side would be empty, so an object is never replaced by one piece). Such an object stays whole
/// and may be cut on a later contact.
/// </para>
/// <para>
/// <see cref="torqueForce"/> is running state: its sign flips at every upper piece that gets physics, so
/// the two pieces of a cut spin alike and the next cut spins the other way.
/// </para>
/// </summary>
public class ObjectSlicer : Behaviour
{
    /// <summary>The layer the pieces are put on when <see cref="giveLayer"/> is set.</summary>
    public const int PieceLayer = 6;
    private const float ExplosionRadius = 10f;
    private const float PieceLifetime = 3f;

    /// <summary>How each piece is pushed.</summary>
    public ForceType forceType;

    /// <summary>Strength of the spin impulse about world z; its sign flips as cuts are made.</summary>
    public float torqueForce;

    /// <summary>Strength of the push.</summary>
    public float force;

    /// <summary>Direction of the push for <see cref="ForceType.Force"/> (not normalised; times <see cref="force"/>).</summary>
    public Vector3 forceDirection;

    /// <summary>Put both pieces on layer 6.</summary>
    public bool giveLayer;

    /// <summary>The body most recently given to a piece.</summary>
    [NonSerialized] public Body? body;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.HasTag("slicable"))
        {
            Slice(other);
        }
    }

    private void Slice(Collider other)
    {
        var target = other.SceneObject;
        // Everything the cut needs is checked before anything changes.
        if (!target.TryGet<Sliceable>(out var sliceable) || !sliceable.CanGiveMaterial)
        {
            return;
        }

        var hull = Slice(target, Transform.Right, sliceable.GetMaterial());
        if (hull is null)
        {
            return;
        }

        var upper = hull.MakeUpperPiece(target, sliceable.GetMaterial());
        var lower = hull.MakeLowerPiece(target, sliceable.GetMaterial());
        if (giveLayer)
        {
            upper.Layer = PieceLayer;
            lower.Layer = PieceLayer;
        }

        if (sliceable.upperPysics)
        {
            AddPhysics(upper, ShapeType.Upper);
        }
        if (sliceable.lowerPysics)
        {
            AddPhysics(lower, ShapeType.Lower);
        }

        target.Active = false;
        StartRoutine(DesactiveAfter(upper, lower));
    }

    /// <summary>
    /// The cut of <paramref name="objectToSlice"/> by the plane through this object's position with normal
    /// <paramref name="direction"/>, its cut face in <paramref name="mtr"/>, without making the pieces; null when
    /// the plane misses the mesh, the object has none, or the mesh or plane cannot be cut (a warning then).
    /// </summary>
    public Cut? Slice(SceneObject objectToSlice, Vector3 direction, Material? mtr)
    {
        try
        {
            return Slicer.Slice(objectToSlice, Transform.Position, direction, mtr);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            Game.Log.Warning($"ObjectSlicer on '{Name}' could not cut '{objectToSlice.Name}': {e.Message}");
            return null;
        }
    }

    private void AddPhysics(SceneObject obj, ShapeType shapeType)
    {
        obj.Add<MeshCollider>().Convex = true;
        body = obj.Add<Body>();
        if (forceType == ForceType.Force)
        {
            body.AddForce(forceDirection * force, ForceKind.Impulse);
        }
        else
        {
            body.AddBlast(force, obj.Transform.Position, ExplosionRadius, 0f, ForceKind.Continuous);
        }

        if (shapeType == ShapeType.Upper)
        {
            torqueForce = -torqueForce;
        }
        body.AddTorque(Vector3.UnitZ * torqueForce, ForceKind.Impulse);
        body.Interpolate = true;
    }

    /// <summary>Deactivates the upper, then the lower piece after 3 seconds of game time (the pieces are kept).</summary>
    public IEnumerator DesactiveAfter(SceneObject _obj_1, SceneObject _obj_2)
    {
        yield return Wait.Seconds(PieceLifetime);
        if (_obj_1.IsAlive())
        {
            _obj_1.Active = false;
        }
        if (_obj_2.IsAlive())
        {
            _obj_2.Active = false;
        }
    }
}
