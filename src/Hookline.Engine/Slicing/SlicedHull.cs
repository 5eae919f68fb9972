using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;

namespace Hookline.Engine.Slicing;

/// <summary>
/// The two pieces of a mesh cut by a plane, in the mesh's local space. Each piece has the
/// original mesh's sub-meshes (some possibly empty) followed by one more, <see cref="CapSubMesh"/>,
/// holding the cut face.
/// </summary>
public sealed class SlicedHull
{
    internal SlicedHull(Mesh upperHull, Mesh lowerHull, Vector3 planePoint, Vector3 planeNormal)
    {
        UpperHull = upperHull;
        LowerHull = lowerHull;
        PlanePoint = planePoint;
        PlaneNormal = planeNormal;
    }

    /// <summary>The piece on the side the plane normal points to; its cut face faces −normal.</summary>
    public Mesh UpperHull { get; }

    /// <summary>The piece on the other side; its cut face faces +normal.</summary>
    public Mesh LowerHull { get; }

    /// <summary>A point of the cutting plane, in the mesh's local space.</summary>
    public Vector3 PlanePoint { get; }

    /// <summary>The cutting plane's unit normal, in the mesh's local space.</summary>
    public Vector3 PlaneNormal { get; }

    /// <summary>Index of the cut-face sub-mesh in both pieces: the original sub-mesh count.</summary>
    public int CapSubMesh => UpperHull.SubMeshCount - 1;

    /// <summary>The cross-section material given when an object was sliced, used when creating a piece without one.</summary>
    public Material? CrossSection { get; internal set; }

    /// <summary>
    /// A new root object holding <see cref="UpperHull"/>, placed with <paramref name="original"/>'s
    /// local position, rotation and scale, untagged, on layer 0. Its renderer draws the cut face
    /// with <paramref name="crossSection"/> (or <see cref="CrossSection"/>; with neither, the
    /// object's first material) and every other face with the original renderer's materials.
    /// </summary>
    public GameObject CreateUpperHull(GameObject original, Material? crossSection = null) =>
        CreatePiece(original, UpperHull, crossSection, " (upper)");

    /// <summary>As <see cref="CreateUpperHull"/>, for <see cref="LowerHull"/>.</summary>
    public GameObject CreateLowerHull(GameObject original, Material? crossSection = null) =>
        CreatePiece(original, LowerHull, crossSection, " (lower)");

    private GameObject CreatePiece(GameObject original, Mesh mesh, Material? crossSection, string suffix)
    {
        ArgumentNullException.ThrowIfNull(original);
        var piece = original.Game.CreateObject(original.Name + suffix);
        // Copied as local values on purpose: the cut object is expected to be a root object, so
        // these equal its world placement and the piece appears exactly where it stood.
        var from = original.Transform;
        piece.Transform.LocalPosition = from.LocalPosition;
        piece.Transform.LocalRotation = from.LocalRotation;
        piece.Transform.LocalScale = from.LocalScale;
        piece.AddComponent<MeshFilter>().Mesh = mesh;

        var own = original.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
        var cap = crossSection ?? CrossSection ?? (own.Length > 0 ? own[0] : null);
        var materials = new List<Material>(CapSubMesh + 1);
        for (var i = 0; i < CapSubMesh && own.Length > 0; i++)
        {
            // An object with fewer materials than sub-meshes draws the rest with its last one.
            materials.Add(own[Math.Min(i, own.Length - 1)]);
        }

        if (cap is not null)
        {
            materials.Add(cap);
        }

        piece.AddComponent<MeshRenderer>().SharedMaterials = [.. materials];
        return piece;
    }
}
