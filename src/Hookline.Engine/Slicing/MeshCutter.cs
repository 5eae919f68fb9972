using System.Numerics;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Slicing;

/// <summary>The working state of one <see cref="MeshSlicer.Slice"/> call.</summary>
internal sealed class MeshCutter
{
    private readonly Mesh _mesh;
    private readonly Vector3 _point;
    private readonly Vector3 _normal;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;

    // Signed distance of each vertex, with near-plane ones set to exactly 0, and its side (+1, 0, −1).
    private readonly float[] _distance;
    private readonly sbyte[] _side;

    // Cut-face point of each on-plane source vertex (−2 before it is looked up).
    private readonly int[] _sourceCapId;

    // Points of the cut face, found by exact position: a cut edge reached from two triangles (or
    // from both sides of a seam, with different indices but equal positions) is computed from the
    // same numbers in the same order, so it lands on the same bits.
    private readonly Dictionary<Vector3, int> _capIndex = [];
    private readonly List<Vector3> _capPoints = [];

    // Edge (positive-side vertex, negative-side vertex) → its crossing point in each piece.
    private readonly Dictionary<long, (int Upper, int Lower)> _crossings = [];

    private readonly PieceBuilder _upper;
    private readonly PieceBuilder _lower;

    public MeshCutter(Mesh mesh, Vector3 point, Vector3 normal)
    {
        _mesh = mesh;
        _point = point;
        _normal = normal;
        _positions = mesh.Vertices;
        _normals = mesh.Normals;
        _uv = mesh.Uv;
        _distance = new float[_positions.Length];
        _side = new sbyte[_positions.Length];
        _sourceCapId = new int[_positions.Length];
        _upper = new PieceBuilder(mesh);
        _lower = new PieceBuilder(mesh);
    }

    public Cut? Run()
    {
        if (!Classify())
        {
            return null;
        }

        for (var s = 0; s < _mesh.SubMeshCount; s++)
        {
            var triangles = _mesh.GetTriangles(s);
            for (var i = 0; i < triangles.Length; i += 3)
            {
                SplitTriangle(s, triangles[i], triangles[i + 1], triangles[i + 2]);
            }
        }

        if (_upper.TriangleCount == 0 || _lower.TriangleCount == 0)
        {
            return null;
        }

        AddCaps();
        return new Cut(_upper.Build(_mesh.Name + " (upper)"), _lower.Build(_mesh.Name + " (lower)"), _point, _normal);
    }

    /// <summary>
    /// Whether some vertex of <paramref name="mesh"/> lies strictly on each side of the plane, by the same
    /// test as the cut's own: a plane that misses is told before anything is allocated.
    /// </summary>
    public static bool Crosses(Mesh mesh, Vector3 point, Vector3 normal)
    {
        var tolerance = ToleranceOf(mesh);
        bool above = false, below = false;
        foreach (var p in mesh.Vertices)
        {
            var d = Vector3.Dot(p - point, normal);
            above |= d > tolerance;
            below |= d < -tolerance;
            if (above && below)
            {
                return true;
            }
        }
        return false;
    }

    private static float ToleranceOf(Mesh mesh) => Math.Max(1e-5f * mesh.Bounds.Size.Length(), 1e-7f);

    /// <summary>Sets distances and sides; false when no vertex lies strictly on each side.</summary>
    private bool Classify()
    {
        var tolerance = ToleranceOf(_mesh);
        bool above = false, below = false;
        for (var i = 0; i < _positions.Length; i++)
        {
            var d = Vector3.Dot(_positions[i] - _point, _normal);
            if (d > tolerance)
            {
                _side[i] = 1;
                above = true;
            }
            else if (d < -tolerance)
            {
                _side[i] = -1;
                below = true;
            }
            else
            {
                d = 0f;
            }

            _distance[i] = d;
        }

        Array.Fill(_sourceCapId, -2);
        return above && below;
    }

    private void SplitTriangle(int subMesh, int i0, int i1, int i2)
    {
        int s0 = _side[i0], s1 = _side[i1], s2 = _side[i2];
        if (s0 >= 0 && s1 >= 0 && s2 >= 0 && (s0 | s1 | s2) != 0)
        {
            _upper.AddTriangle(subMesh, Upper(i0), Upper(i1), Upper(i2));
            return;
        }

        if (s0 <= 0 && s1 <= 0 && s2 <= 0 && (s0 | s1 | s2) != 0)
        {
            _lower.AddTriangle(subMesh, Lower(i0), Lower(i1), Lower(i2));
            return;
        }

        if (s0 == 0 && s1 == 0 && s2 == 0)
        {
            // Lying in the plane: facing along the normal it is the top of the lower piece,
            // facing against it the bottom of the upper piece.
            var facing = Vector3.Dot(Vector3.Cross(_positions[i1] - _positions[i0], _positions[i2] - _positions[i0]), _normal);
            if (facing > 0f)
            {
                _lower.AddTriangle(subMesh, Lower(i0), Lower(i1), Lower(i2));
            }
            else
            {
                _upper.AddTriangle(subMesh, Upper(i0), Upper(i1), Upper(i2));
            }

            return;
        }

        // The plane crosses the triangle. Rotate (keeping the winding) so that the first corner is
        // the one on the plane, or else the one alone on its side.
        if (s1 == 0 || (s0 != 0 && s2 != 0 && s0 == s2))
        {
            (i0, i1, i2) = (i1, i2, i0);
        }
        else if (s2 == 0 || (s0 != 0 && s1 != 0 && s0 == s1))
        {
            (i0, i1, i2) = (i2, i0, i1);
        }

        if (_side[i0] == 0)
        {
            // One corner on the plane, the other two on either side: two triangles.
            var cross = Crossing(i1, i2);
            if (_side[i1] > 0)
            {
                _upper.AddTriangle(subMesh, Upper(i0), Upper(i1), cross.Upper);
                _lower.AddTriangle(subMesh, Lower(i0), cross.Lower, Lower(i2));
            }
            else
            {
                _lower.AddTriangle(subMesh, Lower(i0), Lower(i1), cross.Lower);
                _upper.AddTriangle(subMesh, Upper(i0), cross.Upper, Upper(i2));
            }

            return;
        }

        // One corner alone on its side: a triangle there, a quad (two triangles) on the other.
        var c1 = Crossing(i0, i1);
        var c2 = Crossing(i0, i2);
        if (_side[i0] > 0)
        {
            _upper.AddTriangle(subMesh, Upper(i0), c1.Upper, c2.Upper);
            _lower.AddTriangle(subMesh, c1.Lower, Lower(i1), Lower(i2));
            _lower.AddTriangle(subMesh, c1.Lower, Lower(i2), c2.Lower);
        }
        else
        {
            _lower.AddTriangle(subMesh, Lower(i0), c1.Lower, c2.Lower);
            _upper.AddTriangle(subMesh, c1.Upper, Upper(i1), Upper(i2));
            _upper.AddTriangle(subMesh, c1.Upper, Upper(i2), c2.Upper);
        }
    }

    private int Upper(int index) => _upper.MapSource(index, _side[index] == 0 ? SourceCapId(index) : -1);

    private int Lower(int index) => _lower.MapSource(index, -1);

    private int SourceCapId(int index)
    {
        var id = _sourceCapId[index];
        if (id == -2)
        {
            id = CapId(_positions[index]);
            _sourceCapId[index] = id;
        }

        return id;
    }

    private int CapId(Vector3 position)
    {
        if (!_capIndex.TryGetValue(position, out var id))
        {
            id = _capPoints.Count;
            _capPoints.Add(position);
            _capIndex.Add(position, id);
        }

        return id;
    }

    /// <summary>The point where edge a–b (corners on opposite sides) crosses the plane, shared by both pieces.</summary>
    private (int Upper, int Lower) Crossing(int a, int b)
    {
        // Always interpolate from the upper corner, so both triangles of an edge get the same bits.
        if (_side[a] < 0)
        {
            (a, b) = (b, a);
        }

        var key = ((long)a << 32) | (uint)b;
        if (_crossings.TryGetValue(key, out var known))
        {
            return known;
        }

        var t = _distance[a] / (_distance[a] - _distance[b]);
        var position = _positions[a] + (_positions[b] - _positions[a]) * t;
        var normal = Vector3.Zero;
        if (_normals.Length != 0)
        {
            normal = Vector3.Lerp(_normals[a], _normals[b], t);
            var lengthSquared = normal.LengthSquared();
            normal = lengthSquared > 0f ? normal / MathF.Sqrt(lengthSquared) : _normals[a];
        }

        var uv = _uv.Length != 0 ? Vector2.Lerp(_uv[a], _uv[b], t) : Vector2.Zero;
        var crossing = (_upper.AddVertex(position, normal, uv, CapId(position)), _lower.AddVertex(position, normal, uv, -1));
        _crossings.Add(key, crossing);
        return crossing;
    }

    private void AddCaps()
    {
        if (_capPoints.Count < 3)
        {
            return;
        }

        // A right-handed frame (u, v, normal) in the plane: loops of the upper piece's open edges
        // run counter-clockwise around the material in (u, v).
        var u = Vector3.Normalize(Vector3.Cross(_normal, MathF.Abs(_normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(_normal, u);
        var count = _capPoints.Count;
        var xs = new double[count];
        var ys = new double[count];
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < count; i++)
        {
            var offset = _capPoints[i] - _point;
            xs[i] = Vector3.Dot(offset, u);
            ys[i] = Vector3.Dot(offset, v);
            minX = Math.Min(minX, xs[i]);
            maxX = Math.Max(maxX, xs[i]);
            minY = Math.Min(minY, ys[i]);
            maxY = Math.Max(maxY, ys[i]);
        }

        var loops = TraceOutline(xs, ys);
        if (loops.Count == 0)
        {
            return;
        }

        var triangles = new List<int>(3 * count);
        new CapTriangulator(xs, ys, count).Triangulate(loops, triangles);
        if (triangles.Count == 0)
        {
            return;
        }

        var span = Math.Max(maxX - minX, maxY - minY);
        var scale = span > 0 ? 1.0 / span : 0.0;
        var upperIndex = new int[count];
        var lowerIndex = new int[count];
        Array.Fill(upperIndex, -1);
        Array.Fill(lowerIndex, -1);
        var capSubMesh = _mesh.SubMeshCount;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // The triangles turn counter-clockwise about +normal: as given for the lower piece's
            // face, reversed for the upper piece's.
            _lower.AddTriangle(capSubMesh, LowerCap(a), LowerCap(b), LowerCap(c));
            _upper.AddTriangle(capSubMesh, UpperCap(a), UpperCap(c), UpperCap(b));
        }

        int LowerCap(int id)
        {
            if (lowerIndex[id] < 0)
            {
                var uv = new Vector2((float)((xs[id] - minX) * scale), (float)((ys[id] - minY) * scale));
                lowerIndex[id] = _lower.AddVertex(_capPoints[id], _normal, uv, -1);
            }

            return lowerIndex[id];
        }

        int UpperCap(int id)
        {
            if (upperIndex[id] < 0)
            {
                // Seen from the other side, so u runs the other way to keep the texture unmirrored.
                var uv = new Vector2((float)((maxX - xs[id]) * scale), (float)((ys[id] - minY) * scale));
                upperIndex[id] = _upper.AddVertex(_capPoints[id], -_normal, uv, -1);
            }

            return upperIndex[id];
        }
    }

    /// <summary>
    /// The closed loops of the upper piece's open edges in the plane (as cut-face point ids):
    /// edges between two on-plane vertices whose opposite edge the piece does not also have.
    /// </summary>
    private List<List<int>> TraceOutline(double[] xs, double[] ys)
    {
        var net = new Dictionary<long, int>();
        var capIds = _upper.CapIds;
        for (var s = 0; s < _mesh.SubMeshCount; s++)
        {
            var triangles = _upper.Triangles[s];
            for (var i = 0; i < triangles.Count; i += 3)
            {
                int a = capIds[triangles[i]], b = capIds[triangles[i + 1]], c = capIds[triangles[i + 2]];
                Count(a, b);
                Count(b, c);
                Count(c, a);
            }
        }

        // Open edges, grouped by their start point.
        var count = _capPoints.Count;
        var starts = new int[count + 1];
        var edges = new List<(int From, int To)>();
        foreach (var (key, value) in net)
        {
            int lo = (int)(key >> 32), hi = (int)(key & 0xffffffff);
            for (var k = 0; k < Math.Abs(value); k++)
            {
                edges.Add(value > 0 ? (lo, hi) : (hi, lo));
            }
        }

        edges.Sort((p, q) => p.From.CompareTo(q.From));
        foreach (var (from, _) in edges)
        {
            starts[from + 1]++;
        }

        for (var i = 0; i < count; i++)
        {
            starts[i + 1] += starts[i];
        }

        var used = new bool[edges.Count];
        var nextUnused = (int[])starts.Clone();
        var loops = new List<List<int>>();
        for (var e = 0; e < edges.Count; e++)
        {
            if (used[e])
            {
                continue;
            }

            var loop = new List<int>();
            var start = edges[e].From;
            var edge = e;
            var closed = false;
            while (true)
            {
                used[edge] = true;
                loop.Add(edges[edge].From);
                var at = edges[edge].To;
                if (at == start)
                {
                    closed = true;
                    break;
                }

                edge = TakeUnused(at, edges[edge].From);
                if (edge < 0)
                {
                    break;
                }
            }

            if (closed && loop.Count >= 3)
            {
                loops.Add(loop);
            }
        }

        return loops;

        void Count(int a, int b)
        {
            if (a < 0 || b < 0 || a == b)
            {
                return;
            }

            var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            net[key] = net.GetValueOrDefault(key) + (a < b ? 1 : -1);
        }

        int TakeUnused(int point, int cameFrom)
        {
            // Where the outline touches itself (two parts of the section meeting at a point),
            // take the first edge clockwise from the way back, which keeps each loop simple.
            var best = -1;
            var bestTurn = double.MaxValue;
            var back = Math.Atan2(ys[cameFrom] - ys[point], xs[cameFrom] - xs[point]);
            for (var k = nextUnused[point]; k < starts[point + 1]; k++)
            {
                if (used[k])
                {
                    continue;
                }

                var to = edges[k].To;
                var turn = back - Math.Atan2(ys[to] - ys[point], xs[to] - xs[point]);
                while (turn <= 0)
                {
                    turn += 2 * Math.PI;
                }

                if (turn < bestTurn)
                {
                    best = k;
                    bestTurn = turn;
                }
            }

            while (nextUnused[point] < starts[point + 1] && used[nextUnused[point]])
            {
                nextUnused[point]++;
            }

            return best;
        }
    }
}
