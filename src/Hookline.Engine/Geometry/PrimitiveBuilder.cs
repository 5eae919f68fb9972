using System.Numerics;

namespace Hookline.Engine.Geometry;

/// <summary>Assembles the built-in shapes from surfaces of revolution about y and flat discs.</summary>
internal sealed class PrimitiveBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    /// <summary>
    /// Rows of <paramref name="profile"/> (top to bottom) swept round y in <paramref name="segments"/>
    /// steps; a row of radius 0 is a pole and gets one triangle a segment instead of two.
    /// </summary>
    public void AddLathe(IReadOnlyList<ProfilePoint> profile, int segments)
    {
        var (cos, sin) = Circle(segments);
        var first = _vertices.Count;
        var stride = segments + 1;
        foreach (var row in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                _vertices.Add(new Vector3(row.Radius * cos[j], row.Y, row.Radius * sin[j]));
                _normals.Add(Vector3.Normalize(new Vector3(row.Normal.X * cos[j], row.Normal.Y, row.Normal.X * sin[j])));
                // The angle grows to the left seen from outside; counting u the other way keeps textures unmirrored.
                var u = row.Radius == 0f ? 1f - (j + 0.5f) / segments : 1f - (float)j / segments;
                _uv.Add(new Vector2(u, row.V));
            }
        }

        for (var k = 0; k + 1 < profile.Count; k++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + k * stride + j;
                var below = a + stride;
                if (profile[k].Radius != 0f)
                {
                    _triangles.Add(a);
                    _triangles.Add(a + 1);
                    _triangles.Add(below + 1);
                }

                if (profile[k + 1].Radius != 0f)
                {
                    _triangles.Add(a);
                    _triangles.Add(below + 1);
                    _triangles.Add(below);
                }
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing +y or −y, its rim matching a lathe row of the same radius.</summary>
    public void AddDisc(float y, float radius, int segments, bool up)
    {
        var (cos, sin) = Circle(segments);
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = _vertices.Count;
        _vertices.Add(new Vector3(0f, y, 0f));
        _normals.Add(normal);
        _uv.Add(new Vector2(0.5f, 0.5f));
        for (var j = 0; j < segments; j++)
        {
            _vertices.Add(new Vector3(radius * cos[j], y, radius * sin[j]));
            _normals.Add(normal);
            _uv.Add(new Vector2(0.5f + cos[j] * 0.5f, 0.5f + (up ? -sin[j] : sin[j]) * 0.5f));
        }

        for (var j = 0; j < segments; j++)
        {
            var a = centre + 1 + j;
            var b = centre + 1 + (j + 1) % segments;
            _triangles.Add(centre);
            _triangles.Add(up ? b : a);
            _triangles.Add(up ? a : b);
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = [.. _vertices];
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.SetTriangles(0, [.. _triangles]);
        return mesh;
    }

    // Computed once per shape and reused by every ring, with the last entry a copy of the
    // first, so that rims and seams repeat positions exactly.
    private static (float[] Cos, float[] Sin) Circle(int segments)
    {
        var cos = new float[segments + 1];
        var sin = new float[segments + 1];
        for (var j = 0; j < segments; j++)
        {
            var phi = 2.0 * Math.PI * j / segments;
            cos[j] = (float)Math.Cos(phi);
            sin[j] = (float)Math.Sin(phi);
        }

        cos[segments] = cos[0];
        sin[segments] = sin[0];
        return (cos, sin);
    }
}
