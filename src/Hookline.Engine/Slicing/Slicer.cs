using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;

namespace Hookline.Engine.Slicing;

/// <summary>
/// The one way in to slicing: cuts a closed triangle mesh, or a scene object's mesh, in two by a
/// plane and closes each piece with a flat cut face.
/// </summary>
/// <remarks>
/// Vertices closer to the plane than a small tolerance (1e-5 of the diagonal of the mesh's
/// bounds) count as lying on it, so a plane through vertices or along edges splits cleanly and
/// leaves no slivers. Triangles that lie in the plane go to the piece they are the outside of.
/// Along cut edges positions, normals and texture coordinates are interpolated. The cut face is
/// triangulated by ear clipping (outer outlines and holes found by orientation and containment),
/// gets the plane's normal (outward on each piece) and texture coordinates projected onto the
/// plane and scaled so the face spans 0..1 on its longer side. An open mesh still cuts, but its
/// cut outline may not close, and those parts of the cut face are left out.
/// </remarks>
public static class Slicer
{
    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (any length but zero), both in the mesh's local space.
    /// Returns null when the plane does not pass through the mesh (it misses it, or only touches
    /// it at a face, an edge or a vertex).
    /// </summary>
    /// <exception cref="ArgumentException">The plane is not finite or its normal is zero.</exception>
    /// <exception cref="InvalidDataException">The mesh's arrays do not fit together (see <see cref="Mesh.Validate"/>).</exception>
    public static Cut? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!IsFinite(planePoint))
        {
            throw new ArgumentException($"Slicing mesh '{mesh.Name}': the plane point {planePoint} is not finite.", nameof(planePoint));
        }

        var length = planeNormal.Length();
        if (!IsFinite(planeNormal) || !(length > 1e-12f))
        {
            throw new ArgumentException($"Slicing mesh '{mesh.Name}': the plane normal {planeNormal} has no direction.", nameof(planeNormal));
        }

        mesh.Validate();
        var normal = planeNormal / length;
        // A knife touching a fruit beside its mesh is a contact like any other: it costs no garbage.
        return MeshCutter.Crosses(mesh, planePoint, normal) ? new MeshCutter(mesh, planePoint, normal).Run() : null;
    }

    /// <summary>
    /// Cuts the mesh of <paramref name="obj"/>'s <see cref="MeshRenderer"/> by the world-space plane
    /// through <paramref name="worldPlanePoint"/> with normal <paramref name="worldPlaneNormal"/>.
    /// Returns null when the plane does not pass through the mesh, or the object has no mesh (or
    /// is destroyed). Nothing in the scene changes; create the pieces from the hull.
    /// </summary>
    public static Cut? Slice(SceneObject obj, Vector3 worldPlanePoint, Vector3 worldPlaneNormal, Material? crossSection = null)
    {
        if (!obj.IsAlive() || obj.Get<MeshRenderer>()?.Mesh is not { } mesh)
        {
            return null;
        }

        var toWorld = obj.Transform.LocalToWorld;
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
        var hull = Slice(mesh, localPoint, localNormal);
        if (hull is not null)
        {
            hull.CrossSection = crossSection;
        }

        return hull;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
