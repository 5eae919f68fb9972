using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;

namespace Hookline.Engine.Slicing;

/// <summary>
/// The two pieces of a mesh cut by a plane, in the mesh's local space. Each piece has the
/// original mesh's sub-meshes (some possibly empty) followed by one more, <see cref="CapSubMesh"/>,
/// holding the cut face.
/// </summary>
public sealed class Cut
{
    internal Cut(Mesh upper, Mesh lower, Vector3 planePoint, Vector3 planeNormal)
    {
        Upper = upper;
        Lower = lower;
        PlanePoint = planePoint;
        PlaneNormal = planeNormal;
    }

    /// <summary>The piece on the side the plane normal points to; its cut face faces −normal.</summary>
    public Mesh Upper { get; }

    /// <summary>The piece on the other side; its cut face faces +normal.</summary>
    public Mesh Lower { get; }

    /// <summary>A point of the cutting plane, in the mesh's local space.</summary>
    public Vector3 PlanePoint { get; }

    /// <summary>The cutting plane's unit normal, in the mesh's local space.</summary>
    public Vector3 PlaneNormal { get; }

    /// <summary>Index of the cut-face sub-mesh in both pieces: the original sub-mesh count.</summary>
    public int CapSubMesh => Upper.SubMeshCount - 1;

    /// <summary>The cross-section material given when an object was sliced, used when creating a piece without one.</summary>
    public Material? CrossSection { get; internal set; }

    /// <summary>
    /// A new root object holding <see cref="Upper"/>, placed with <paramref name="original"/>'s
    /// local position, rotation and scale, untagged, on layer 0. Its renderer draws the cut face
    /// with <paramref name="crossSection"/> (or <see cref="CrossSection"/>; with neither, the
    /// object's first material) and every other face with the original renderer's materials.
    /// </summary>
    public SceneObject MakeUpperPiece(SceneObject original, Material? crossSection = null) =>
        CreatePiece(original, Upper, crossSection, " (upper)");

    /// <summary>As <see cref="MakeUpperPiece"/>, for <see cref="Lower"/>.</summary>
    public SceneObject MakeLowerPiece(SceneObject original, Material? crossSection = null) =>
        CreatePiece(original, Lower, crossSection, " (lower)");

    private SceneObject CreatePiece(SceneObject original, Mesh mesh, Material? crossSection, string suffix)
    {
        ArgumentNullException.ThrowIfNull(original);
        var piece = original.Game.CreateObject(original.Name + suffix);
        // Copied as local values on purpose: the cut object is expected to be a root object, so
        // these equal its world placement and the piece appears exactly where it stood.
        var from = original.Transform;
        piece.Transform.LocalPosition = from.LocalPosition;
        piece.Transform.LocalRotation = from.LocalRotation;
        piece.Transform.LocalScale = from.LocalScale;
        var own = original.Get<MeshRenderer>()?.MaterialAssets ?? [];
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

        var renderer = piece.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.MaterialAssets = [.. materials];
        return piece;
    }
}
