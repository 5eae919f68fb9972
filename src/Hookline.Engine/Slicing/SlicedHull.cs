using System.Numerics;
using Hookline.Engine.Geometry;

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
}
