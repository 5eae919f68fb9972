using System.Numerics;
using Hookline.Engine.Rendering;

namespace Hookline.Engine.Slicing;

/// <summary>Slicing scene objects: the plane is given in world space and cut through the object's mesh.</summary>
public static class SlicerExtensions
{
    /// <summary>
    /// Cuts the mesh of <paramref name="obj"/>'s <see cref="MeshFilter"/> by the world-space plane
    /// through <paramref name="worldPlanePoint"/> with normal <paramref name="worldPlaneNormal"/>.
    /// Returns null when the plane does not pass through the mesh, or the object has no mesh (or
    /// is destroyed). Nothing in the scene changes; create the pieces from the hull.
    /// </summary>
    public static SlicedHull? Slice(this GameObject obj, Vector3 worldPlanePoint, Vector3 worldPlaneNormal, Material? crossSection = null)
    {
        if (!obj.IsAlive() || obj.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
        {
            return null;
        }

        var toWorld = obj.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            // A zero scale squashes the object flat: there is nothing to cut.
            return null;
        }

        var localPoint = Vector3.Transform(worldPlanePoint, toLocal);
        // Normals go by the transpose of the local-to-world map, which keeps the plane right under
        // non-uniform scale: n·(A·x + t) = (Aᵀ·n)·x + n·t.
        var n = worldPlaneNormal;
        var localNormal = new Vector3(
            toWorld.M11 * n.X + toWorld.M12 * n.Y + toWorld.M13 * n.Z,
            toWorld.M21 * n.X + toWorld.M22 * n.Y + toWorld.M23 * n.Z,
            toWorld.M31 * n.X + toWorld.M32 * n.Y + toWorld.M33 * n.Z);
        var hull = MeshSlicer.Slice(mesh, localPoint, localNormal);
        if (hull is not null)
        {
            hull.CrossSection = crossSection;
        }

        return hull;
    }
}
