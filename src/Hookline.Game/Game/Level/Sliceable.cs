using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// Marks an object the knife's <see cref="ObjectSlicer"/> can cut (the object is also tagged "slicable")
/// and says which of its pieces move. On start the object becomes a root object, keeping its world
/// placement, because the pieces are placed from its local position, rotation and scale.
/// <para>
/// The object cut is the one carrying the collider the slicer met, and its mesh must be on that same
/// object's <see cref="MeshRenderer"/>: a model on a child object gives nothing to cut.
/// </para>
/// </summary>
public class Sliceable : Behaviour
{
    /// <summary>The palette whose materials colour the cut faces.</summary>
    public Colors? colors;

    /// <summary>Give the upper piece a collider, a body, a push and a spin.</summary>
    public bool upperPysics = true;

    /// <summary>The same for the lower piece.</summary>
    public bool lowerPysics = true;

    protected override void OnStart() => Transform.SetParent(null, worldPositionStays: true);

    /// <summary>A cut-face material picked at random from <see cref="colors"/>, fresh on every call.</summary>
    public Material GetMaterial() => colors!.GetRandomMaterial(Game.Random);

    /// <summary>True when <see cref="GetMaterial"/> has something to pick from.</summary>
    internal bool CanGiveMaterial => colors is not null && colors.HasMaterials;
}
