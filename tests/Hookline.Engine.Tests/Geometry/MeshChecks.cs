using System.Numerics;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Tests.Geometry;

/// <summary>Measurements shared by the geometry and slicing tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Problems that keep the mesh from being a closed, consistently wound surface, welding
    /// vertices by position: each directed edge a→b must be matched by exactly one b→a. With
    /// <paramref name="allowSharedEdges"/>, an edge may also be used k times each way (two parts
    /// of a solid touching along it), which is still closed but not a simple surface.
    /// </summary>
    public static List<string> OpenEdges(Mesh mesh, bool allowSharedEdges = false)
    {
        var ids = new Dictionary<Vector3, int>();
        var directed = new Dictionary<(int, int), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                var a = Id(t[i]);
                var b = Id(t[i + 1]);
                var c = Id(t[i + 2]);
                Add(a, b);
                Add(b, c);
                Add(c, a);
            }
        }

        var problems = new List<string>();
        foreach (var ((a, b), count) in directed)
        {
            var reverse = directed.GetValueOrDefault((b, a));
            if (allowSharedEdges ? count != reverse : count != 1 || reverse != 1)
            {
                problems.Add($"edge {Position(a)} → {Position(b)} used {count}×, reverse {reverse}×");
            }
        }

        return problems;

        int Id(int index)
        {
            var p = mesh.Vertices[index];
            if (!ids.TryGetValue(p, out var id))
            {
                id = ids.Count;
                ids.Add(p, id);
            }

            return id;
        }

        void Add(int a, int b) => directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;

        Vector3 Position(int id) => ids.First(kv => kv.Value == id).Key;
    }

    public static double TriangleArea(Mesh mesh, int[] t, int i) =>
        0.5 * Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]).Length();

    public static double Area(Mesh mesh, int subMesh)
    {
        var t = mesh.GetTriangles(subMesh);
        var sum = 0.0;
        for (var i = 0; i < t.Length; i += 3)
        {
            sum += TriangleArea(mesh, t, i);
        }

        return sum;
    }

    /// <summary>
    /// The flattest triangle's height over its longest side (about 0.87 for an equilateral
    /// triangle, 0 for a sliver whose corners are in a line); independent of the mesh's size.
    /// </summary>
    public static double FlattestTriangle(Mesh mesh)
    {
        var flattest = double.MaxValue;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                var v = mesh.Vertices;
                var longest = Math.Max((v[t[i + 1]] - v[t[i]]).LengthSquared(), Math.Max((v[t[i + 2]] - v[t[i + 1]]).LengthSquared(), (v[t[i]] - v[t[i + 2]]).LengthSquared()));
                flattest = Math.Min(flattest, longest > 0 ? 2.0 * TriangleArea(mesh, t, i) / longest : 0.0);
            }
        }

        return flattest;
    }
}
