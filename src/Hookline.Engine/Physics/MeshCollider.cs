using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

/// <summary>
/// The convex hull of a mesh's vertices (the object's own mesh when <see cref="Mesh"/> is unset). Its body
/// sits at the hull's centroid, so a cut-off half tumbles about its own centre. Concave meshes are
/// simulated by their hull too. The hull is made when the collider is built: after editing the mesh in place,
/// assign <see cref="Mesh"/> again to rebuild it.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls with more distinct points than this are sampled down to keep support queries cheap.</summary>
    internal const int MaximumHullPoints = 256;

    private Mesh? _mesh;
    private bool _convex = true;
    [NonSerialized] internal Mesh? BuiltMesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    /// <summary>Kept for designer data; every mesh collider is simulated as a convex hull.</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; Changed(); }
    }

    internal Mesh? EffectiveMesh => _mesh ?? SceneObject.Get<MeshRenderer>()?.Mesh;

    internal override RigidBodyShape? CreateShape(in Matrix4x4 toBody, out Vector3 translation, out Quaternion rotation)
    {
        translation = Vector3.Zero;
        rotation = Quaternion.Identity;
        var mesh = EffectiveMesh;
        BuiltMesh = mesh;
        if (mesh is null || mesh.Vertices.Length < 4)
        {
            return null;
        }
        // The points are placed in the body frame directly, so scale and skew are exact.
        var distinct = new HashSet<Vector3>();
        foreach (var v in mesh.Vertices)
        {
            distinct.Add(Vector3.Transform(v, toBody));
        }
        var points = new List<JVector>(distinct.Count);
        foreach (var p in distinct)
        {
            points.Add(p);
        }
        if (!HasVolume(points))
        {
            return null;
        }
        if (points.Count > MaximumHullPoints)
        {
            // The support points in 162 directions (Jitter's sampling at level 3) keep the hull's shape well.
            points = [.. ShapeHelper.SampleHull(points, 3)];
        }
        return new PointCloudShape(points);
    }

    internal override float InnerRadius(Vector3 scale)
    {
        var mesh = BuiltMesh;
        if (mesh is null)
        {
            return 0;
        }
        return 0.5f * MinAbs(mesh.Bounds.Size * scale);
    }

    private static bool HasVolume(List<JVector> points)
    {
        // Four points that span a tetrahedron of some volume: otherwise the hull is flat and has no inertia.
        if (points.Count < 4)
        {
            return false;
        }
        Vector3 a = points[0];
        var far = a;
        foreach (var p in points)
        {
            if (Vector3.DistanceSquared(p, a) > Vector3.DistanceSquared(far, a))
            {
                far = p;
            }
        }
        var ab = far - a;
        var best = Vector3.Zero;
        foreach (var p in points)
        {
            var c = Vector3.Cross(ab, (Vector3)p - a);
            if (c.LengthSquared() > best.LengthSquared())
            {
                best = c;
            }
        }
        if (best.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var n = Vector3.Normalize(best);
        foreach (var p in points)
        {
            if (MathF.Abs(Vector3.Dot((Vector3)p - a, n)) > 1e-5f)
            {
                return true;
            }
        }
        return false;
    }
}
