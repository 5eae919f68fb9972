using System.Numerics;

namespace Hookline.Engine.Geometry;

// The built-in shapes. Closed shapes repeat positions along seams (uv and hard-normal splits)
// as bit-for-bit copies, so that welding by position joins them exactly.
public sealed partial class Mesh
{
    /// <summary>A unit cube centred at the origin: 24 vertices (four a face, hard normals), 12 triangles, uv 0..1 on each face.</summary>
    public static Mesh Cube()
    {
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            var n = faceNormals[f];
            // Two in-face axes with right × up = n, so corners listed (−,−) (+,−) (+,+) (−,+) run counter-clockwise seen from outside.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * -n.Y : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            for (var c = 0; c < 4; c++)
            {
                var su = c is 1 or 2 ? 0.5f : -0.5f;
                var sv = c >= 2 ? 0.5f : -0.5f;
                vertices[f * 4 + c] = n * 0.5f + right * su + up * sv;
                normals[f * 4 + c] = n;
                uv[f * 4 + c] = new Vector2(su + 0.5f, sv + 0.5f);
            }

            var t = f * 6;
            var v = f * 4;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }

        return Create("Cube", vertices, normals, uv, triangles);
    }

    /// <summary>
    /// A UV sphere of radius 0.5 centred at the origin with <paramref name="rings"/> bands from
    /// pole to pole and <paramref name="segments"/> around; 2·segments·(rings − 1) triangles
    /// (1,984 for the defaults).
    /// </summary>
    public static Mesh Sphere(int rings = 32, int segments = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var profile = new List<ProfilePoint>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var theta = Math.PI * i / rings;
            profile.Add(ProfilePoint.OnArc(theta, 0f, 1f - (float)i / rings));
        }

        var builder = new PrimitiveBuilder();
        builder.AddLathe(profile, segments);
        return builder.Build("Sphere");
    }

    /// <summary>
    /// A capped cylinder of radius 0.5 and height 2 along y, centred at the origin, with
    /// <paramref name="segments"/> sides; the caps have their own vertices and flat normals.
    /// </summary>
    public static Mesh Cylinder(int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var builder = new PrimitiveBuilder();
        builder.AddLathe([new ProfilePoint(1f, 0.5f, Vector2.UnitX, 1f), new ProfilePoint(-1f, 0.5f, Vector2.UnitX, 0f)], segments);
        builder.AddDisc(1f, 0.5f, segments, up: true);
        builder.AddDisc(-1f, 0.5f, segments, up: false);
        return builder.Build("Cylinder");
    }

    /// <summary>
    /// A capsule of radius 0.5 and total height 2 along y (a cylinder of height 1 between two
    /// half-spheres), <paramref name="segments"/> around and <paramref name="hemisphereRings"/>
    /// bands on each half-sphere.
    /// </summary>
    public static Mesh Capsule(int segments = 24, int hemisphereRings = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(hemisphereRings, 1);
        var profile = new List<ProfilePoint>(2 * hemisphereRings + 2);
        var bands = 2 * hemisphereRings + 1;
        for (var i = 0; i <= hemisphereRings; i++)
        {
            profile.Add(ProfilePoint.OnArc(Math.PI * 0.5 * i / hemisphereRings, 0.5f, 1f - (float)i / bands));
        }

        for (var i = 0; i <= hemisphereRings; i++)
        {
            profile.Add(ProfilePoint.OnArc(Math.PI * 0.5 * (1.0 + (double)i / hemisphereRings), -0.5f, 1f - (float)(i + hemisphereRings + 1) / bands));
        }

        var builder = new PrimitiveBuilder();
        builder.AddLathe(profile, segments);
        return builder.Build("Capsule");
    }

    /// <summary>A 10 × 10 plane in x–z centred at the origin, facing +y, made of 10 × 10 cells (200 triangles).</summary>
    public static Mesh Plane()
    {
        const int cells = 10;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var row = 0; row <= cells; row++)
        {
            for (var col = 0; col <= cells; col++)
            {
                var i = row * (cells + 1) + col;
                vertices[i] = new Vector3(col - cells * 0.5f, 0f, row - cells * 0.5f);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2((float)col / cells, (float)row / cells);
            }
        }

        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var row = 0; row < cells; row++)
        {
            for (var col = 0; col < cells; col++)
            {
                var a = row * (cells + 1) + col;
                var b = a + 1;
                var c = a + cells + 1;
                var d = c + 1;
                // Seen from +y, x to the right and z downwards, a → c → b runs counter-clockwise.
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }

        return Create("Plane", vertices, normals, uv, triangles);
    }

    /// <summary>A 1 × 1 square in x–y centred at the origin, facing −z.</summary>
    public static Mesh Quad()
    {
        Vector3[] vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        var normals = new Vector3[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        Vector2[] uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Seen from −z, +x points to the left, so 0 → 2 → 1 runs counter-clockwise.
        int[] triangles = [0, 2, 1, 0, 3, 2];
        return Create("Quad", vertices, normals, uv, triangles);
    }

    private static Mesh Create(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.SetTriangles(0, triangles);
        return mesh;
    }
}
