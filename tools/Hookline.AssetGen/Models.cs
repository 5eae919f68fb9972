using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hookline.AssetGen;

/// <summary>
/// The knife levels' sliceable models (content/meshes/): closed, outward-wound triangle meshes written as
/// OBJ with one <c>usemtl</c> group per material slot, in the order the templates list their materials.
/// Every model is checked before it is written: each edge is shared by exactly two triangles running
/// opposite ways (welded by position), and the enclosed volume is positive.
/// </summary>
internal static class Models
{
    public static IEnumerable<(string Name, string Obj)> All()
    {
        yield return ("watermelon", Watermelon());
        yield return ("apple", Apple());
        yield return ("log", Log());
        yield return ("crate", Crate());
        yield return ("bottle", Bottle());
    }

    /// <summary>An egg-round melon of 1,984 triangles, dark stripes on a green rind: slots rind, stripe.</summary>
    private static string Watermelon()
    {
        var m = new Model("watermelon", "rind", "stripe");
        var profile = new List<(float Y, float R)>();
        const int rows = 32;
        for (var i = 0; i <= rows; i++)
        {
            var theta = Math.PI * i / rows;
            profile.Add(((float)(0.42 * Math.Cos(theta)), i == 0 || i == rows ? 0f : (float)(0.5 * Math.Sin(theta))));
        }
        m.Lathe(profile, 32, smooth: true, (band, segment) => segment % 4 < 2 ? 0 : 1);
        return m.Finish();
    }

    /// <summary>A red apple with a dimpled top, a stem and a leaf (separate closed parts): slots skin, stem, leaf.</summary>
    private static string Apple()
    {
        var m = new Model("apple", "skin", "stem", "leaf");
        (float, float)[] body =
        [
            (0.30f, 0f), (0.34f, 0.06f), (0.40f, 0.15f), (0.42f, 0.25f), (0.39f, 0.35f), (0.31f, 0.44f),
            (0.18f, 0.50f), (0.03f, 0.52f), (-0.12f, 0.50f), (-0.26f, 0.44f), (-0.36f, 0.35f),
            (-0.42f, 0.24f), (-0.45f, 0.12f), (-0.44f, 0f),
        ];
        m.Lathe(body, 28, smooth: true, (_, _) => 0);
        m.Lathe([(0.58f, 0f), (0.58f, 0.035f), (0.31f, 0.035f), (0.31f, 0f)], 8, smooth: false, (_, _) => 1,
            p => new Vector3(p.X + (p.Y - 0.31f) * 0.15f, p.Y, p.Z));
        // The leaf: a flattened round shape tilted off the stem.
        var leaf = new List<(float Y, float R)>();
        for (var i = 0; i <= 8; i++)
        {
            var theta = Math.PI * i / 8;
            leaf.Add(((float)(0.5 * Math.Cos(theta)), i is 0 or 8 ? 0f : (float)(0.5 * Math.Sin(theta))));
        }
        var turn = Matrix4x4.CreateRotationZ(-1.1f) * Matrix4x4.CreateTranslation(0.16f, 0.52f, 0f);
        m.Lathe(leaf, 12, smooth: true, (_, _) => 2, p => Vector3.Transform(new Vector3(p.X * 0.09f, p.Y * 0.22f, p.Z * 0.02f), turn));
        return m.Finish();
    }

    /// <summary>A ridged log 2 long along x, bark round and rings on its ends: slots bark, ring, heart.</summary>
    private static string Log()
    {
        var m = new Model("log", "bark", "ring", "heart");
        const int segments = 40;
        static float Radius(int j) => 0.5f * (1f + 0.05f * MathF.Sin(10f * 2f * MathF.PI * j / segments));
        // Lying along x: (x, y, z) ↦ (y, −x, z) turns the y axis onto x.
        static Vector3 Lay(Vector3 p) => new(p.Y, -p.X, p.Z);
        m.Tube(segments, Radius, 1f, -1f, 0, Lay);
        foreach (var (y, up) in new[] { (1f, true), (-1f, false) })
        {
            m.RingedCap(segments, Radius, y, up, [0.78f, 0.5f, 0.24f], [1, 2, 1, 2], Lay);
        }
        return m.Finish();
    }

    /// <summary>A unit wooden crate: a frame round every face and light and dark planks inside it: slots frame, plank, plank dark.</summary>
    private static string Crate()
    {
        var m = new Model("crate", "frame", "plank", "plank dark");
        float[] cuts = [0f, 0.14f, 0.38f, 0.62f, 0.86f, 1f];
        m.GriddedBox(cuts, (i, j) => i == 0 || j == 0 || i == 4 || j == 4 ? 0 : i % 2 == 1 ? 1 : 2);
        return m.Finish();
    }

    /// <summary>A green bottle with a cork and a label: slots glass, label, cork. Facets along the profile, round about y.</summary>
    private static string Bottle()
    {
        var m = new Model("bottle", "glass", "label", "cork");
        (float, float)[] profile =
        [
            (0.62f, 0f), (0.62f, 0.07f), (0.50f, 0.07f), (0.50f, 0.095f), (0.45f, 0.095f), (0.44f, 0.075f),
            (0.22f, 0.08f), (0.12f, 0.18f), (0.04f, 0.23f), (-0.04f, 0.232f), (-0.32f, 0.232f),
            (-0.45f, 0.23f), (-0.50f, 0.21f), (-0.50f, 0f),
        ];
        m.Lathe(profile, 24, smooth: false, (band, _) => band < 2 ? 2 : band is 9 ? 1 : 0);
        return m.Finish();
    }

    /// <summary>Triangles collected with their material slots, then checked and written as OBJ text.</summary>
    private sealed class Model(string name, params string[] materials)
    {
        private readonly List<(Vector3 P, Vector3 N, Vector2 Uv)[]>[] _triangles = [.. materials.Select(_ => new List<(Vector3, Vector3, Vector2)[]>())];

        /// <summary>
        /// A surface of revolution about y: <paramref name="profile"/> runs from the top (a point on the axis) down
        /// to the bottom (on the axis), each band of it swept round in <paramref name="segments"/> steps.
        /// </summary>
        public void Lathe(IReadOnlyList<(float Y, float R)> profile, int segments, bool smooth, Func<int, int, int> slot, Func<Vector3, Vector3>? place = null)
        {
            place ??= p => p;
            var normals = ProfileNormals(profile, smooth);
            for (var k = 0; k + 1 < profile.Count; k++)
            {
                var (y0, r0) = profile[k];
                var (y1, r1) = profile[k + 1];
                var (n0, n1) = normals[k];
                for (var j = 0; j < segments; j++)
                {
                    var a0 = Angle(j, segments);
                    var a1 = Angle(j + 1, segments);
                    var p00 = Ring(r0, y0, a0);
                    var p01 = Ring(r0, y0, a1);
                    var p10 = Ring(r1, y1, a0);
                    var p11 = Ring(r1, y1, a1);
                    var s = slot(k, j);
                    var v0 = 1f - (float)k / (profile.Count - 1);
                    var v1 = 1f - (float)(k + 1) / (profile.Count - 1);
                    var u0 = 1f - (float)j / segments;
                    var u1 = 1f - (float)(j + 1) / segments;
                    Corner c00 = new(p00, Spin(n0, a0), new(u0, v0)), c01 = new(p01, Spin(n0, a1), new(u1, v0));
                    Corner c10 = new(p10, Spin(n1, a0), new(u0, v1)), c11 = new(p11, Spin(n1, a1), new(u1, v1));
                    if (r0 > 0f)
                    {
                        Add(s, c00, c01, c11, place);
                    }
                    if (r1 > 0f)
                    {
                        Add(s, c00, c11, c10, place);
                    }
                }
            }
        }

        /// <summary>The side of a tube round y from <paramref name="top"/> down to <paramref name="bottom"/>, its radius varying round it.</summary>
        public void Tube(int segments, Func<int, float> radius, float top, float bottom, int slot, Func<Vector3, Vector3> place)
        {
            for (var j = 0; j < segments; j++)
            {
                var a0 = Angle(j, segments);
                var a1 = Angle(j + 1, segments);
                var r0 = radius(j);
                var r1 = radius((j + 1) % segments);
                var n0 = Spin(new Vector2(1f, 0f), a0);
                var n1 = Spin(new Vector2(1f, 0f), a1);
                var u0 = (float)j / segments;
                var u1 = (float)(j + 1) / segments;
                Corner t0 = new(Ring(r0, top, a0), n0, new(u0, 1f)), t1 = new(Ring(r1, top, a1), n1, new(u1, 1f));
                Corner b0 = new(Ring(r0, bottom, a0), n0, new(u0, 0f)), b1 = new(Ring(r1, bottom, a1), n1, new(u1, 0f));
                Add(slot, t0, t1, b1, place);
                Add(slot, t0, b1, b0, place);
            }
        }

        /// <summary>A flat end at height <paramref name="y"/>: rings at the given fractions of the rim, the slots from the rim inwards.</summary>
        public void RingedCap(int segments, Func<int, float> radius, float y, bool up, float[] fractions, int[] slots, Func<Vector3, Vector3> place)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            float[] scales = [1f, .. fractions, 0f];
            for (var band = 0; band + 1 < scales.Length; band++)
            {
                for (var j = 0; j < segments; j++)
                {
                    var a0 = Angle(j, segments);
                    var a1 = Angle(j + 1, segments);
                    var r0 = radius(j);
                    var r1 = radius((j + 1) % segments);
                    var o0 = Ring(r0 * scales[band], y, a0);
                    var o1 = Ring(r1 * scales[band], y, a1);
                    var i0 = Ring(r0 * scales[band + 1], y, a0);
                    var i1 = Ring(r1 * scales[band + 1], y, a1);
                    Corner co0 = new(o0, normal, Flat(o0)), co1 = new(o1, normal, Flat(o1));
                    Corner ci0 = new(i0, normal, Flat(i0)), ci1 = new(i1, normal, Flat(i1));
                    var s = slots[band];
                    if (up)
                    {
                        Add(s, co0, ci1, co1, place);
                        if (scales[band + 1] > 0f)
                        {
                            Add(s, co0, ci0, ci1, place);
                        }
                    }
                    else
                    {
                        Add(s, co0, co1, ci1, place);
                        if (scales[band + 1] > 0f)
                        {
                            Add(s, co0, ci1, ci0, place);
                        }
                    }
                }
            }

            static Vector2 Flat(Vector3 p) => new(0.5f + p.X, 0.5f + p.Z);
        }

        /// <summary>A unit cube centred on the origin, every face cut into a grid at <paramref name="cuts"/>, cell (i, j) in slot <paramref name="slot"/>.</summary>
        public void GriddedBox(float[] cuts, Func<int, int, int> slot)
        {
            // Each face: its normal and two axes along it, right-handed so that u × v = normal.
            (Vector3 N, Vector3 U, Vector3 V)[] faces =
            [
                (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
                (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            ];
            foreach (var (n, u, v) in faces)
            {
                for (var i = 0; i + 1 < cuts.Length; i++)
                {
                    for (var j = 0; j + 1 < cuts.Length; j++)
                    {
                        Vector3 At(int a, int b) => n * 0.5f + u * (cuts[a] - 0.5f) + v * (cuts[b] - 0.5f);
                        Corner c00 = new(At(i, j), n, new(cuts[i], cuts[j])), c10 = new(At(i + 1, j), n, new(cuts[i + 1], cuts[j]));
                        Corner c11 = new(At(i + 1, j + 1), n, new(cuts[i + 1], cuts[j + 1])), c01 = new(At(i, j + 1), n, new(cuts[i], cuts[j + 1]));
                        Add(slot(i, j), c00, c10, c11, null);
                        Add(slot(i, j), c00, c11, c01, null);
                    }
                }
            }
        }

        public string Finish()
        {
            var positions = new Dictionary<string, int>(StringComparer.Ordinal);
            var normals = new Dictionary<string, int>(StringComparer.Ordinal);
            var uvs = new Dictionary<string, int>(StringComparer.Ordinal);
            var head = new StringBuilder();
            var faces = new StringBuilder();
            var welded = new List<int[]>();
            var points = new List<Vector3>();
            for (var s = 0; s < _triangles.Length; s++)
            {
                faces.Append("usemtl ").Append(materials[s]).Append('\n');
                foreach (var tri in _triangles[s])
                {
                    faces.Append('f');
                    var ids = new int[3];
                    for (var c = 0; c < 3; c++)
                    {
                        var (p, n, uv) = tri[c];
                        var pi = Index(positions, $"v {F(p.X)} {F(p.Y)} {F(p.Z)}", head);
                        var ni = Index(normals, $"vn {F(n.X)} {F(n.Y)} {F(n.Z)}", head);
                        var ti = Index(uvs, $"vt {F(uv.X)} {F(uv.Y)}", head);
                        faces.Append(' ').Append(pi).Append('/').Append(ti).Append('/').Append(ni);
                        ids[c] = pi;
                        if (pi > points.Count)
                        {
                            points.Add(p);
                        }
                    }
                    faces.Append('\n');
                    welded.Add(ids);
                }
            }

            Check(welded, points);
            var triangleCount = welded.Count;
            return $"# {name}: {triangleCount} triangles, materials {string.Join(", ", materials)}. Written by tools/Hookline.AssetGen.\n"
                + $"o {name}\n" + head + faces;
        }

        private void Check(List<int[]> triangles, List<Vector3> points)
        {
            var edges = new Dictionary<(int, int), int>();
            var volume = 0.0;
            foreach (var t in triangles)
            {
                if (t[0] == t[1] || t[1] == t[2] || t[2] == t[0])
                {
                    throw new InvalidOperationException($"Model '{name}' has a degenerate triangle.");
                }
                for (var c = 0; c < 3; c++)
                {
                    var key = (t[c], t[(c + 1) % 3]);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
                var a = points[t[0] - 1];
                var b = points[t[1] - 1];
                var d = points[t[2] - 1];
                volume += Vector3.Dot(a, Vector3.Cross(b, d)) / 6.0;
            }
            foreach (var ((from, to), count) in edges)
            {
                if (count != 1 || edges.GetValueOrDefault((to, from)) != 1)
                {
                    throw new InvalidOperationException($"Model '{name}' is not closed: edge {points[from - 1]} → {points[to - 1]}.");
                }
            }
            if (!(volume > 0))
            {
                throw new InvalidOperationException($"Model '{name}' is wound inside out (volume {volume}).");
            }
        }

        private static int Index(Dictionary<string, int> table, string line, StringBuilder head)
        {
            if (!table.TryGetValue(line, out var index))
            {
                index = table.Count + 1;
                table.Add(line, index);
                head.Append(line).Append('\n');
            }
            return index;
        }

        private void Add(int slot, Corner a, Corner b, Corner c, Func<Vector3, Vector3>? place)
        {
            if (place is null)
            {
                _triangles[slot].Add([(a.P, a.N, a.Uv), (b.P, b.N, b.Uv), (c.P, c.N, c.Uv)]);
                return;
            }
            _triangles[slot].Add([Placed(a), Placed(b), Placed(c)]);

            (Vector3, Vector3, Vector2) Placed(Corner k)
            {
                var p = place(k.P);
                // Normals go through the same map, measured by moving a hair along them.
                var n = Vector3.Normalize(place(k.P + k.N * 1e-3f) - p);
                return (p, n, k.Uv);
            }
        }

        private static (Vector2, Vector2)[] ProfileNormals(IReadOnlyList<(float Y, float R)> profile, bool smooth)
        {
            // The outward normal of each band in the (radius, y) plane, going down the profile.
            var bands = new Vector2[profile.Count - 1];
            for (var k = 0; k < bands.Length; k++)
            {
                var dy = profile[k + 1].Y - profile[k].Y;
                var dr = profile[k + 1].R - profile[k].R;
                bands[k] = Vector2.Normalize(new Vector2(-dy, dr));
            }
            var result = new (Vector2, Vector2)[bands.Length];
            for (var k = 0; k < bands.Length; k++)
            {
                if (!smooth)
                {
                    result[k] = (bands[k], bands[k]);
                    continue;
                }
                var top = k == 0 ? new Vector2(0f, 1f) : Vector2.Normalize(bands[k - 1] + bands[k]);
                var bottom = k == bands.Length - 1 ? new Vector2(0f, -1f) : Vector2.Normalize(bands[k] + bands[k + 1]);
                result[k] = (top, bottom);
            }
            return result;
        }

        private static float Angle(int j, int segments) => 2f * MathF.PI * (j % segments) / segments;

        private static Vector3 Ring(float r, float y, float angle) => new(r * MathF.Cos(angle), y, r * MathF.Sin(angle));

        private static Vector3 Spin(Vector2 n, float angle) => new(n.X * MathF.Cos(angle), n.Y, n.X * MathF.Sin(angle));

        private static string F(float v)
        {
            var s = v.ToString("0.#####", CultureInfo.InvariantCulture);
            return s == "-0" ? "0" : s;
        }
    }

    private readonly record struct Corner(Vector3 P, Vector3 N, Vector2 Uv);
}
