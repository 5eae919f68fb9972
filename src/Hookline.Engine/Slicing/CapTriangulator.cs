namespace Hookline.Engine.Slicing;

/// <summary>
/// Triangulates a flat region given as closed loops of 2D points by ear clipping. Loops that run
/// counter-clockwise are outer boundaries, clockwise ones are holes; each hole is joined to the
/// smallest outer loop around it by a bridge edge, and the joined polygon is clipped. Triangles
/// come out counter-clockwise. Points are addressed by index; a point used by several loops (two
/// loops touching) is fine.
/// </summary>
internal sealed class CapTriangulator
{
    private readonly double[] _x;
    private readonly double[] _y;

    // A point nearer than this to a line counts as on it: about the rounding of float positions
    // at the region's size, so rounding never passes for a real turn (which would leave a
    // sliver), while short edges with real turns, which the plane makes near vertices, still count.
    private readonly double _tolerance;

    public CapTriangulator(double[] x, double[] y, int count)
    {
        _x = x;
        _y = y;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < count; i++)
        {
            minX = Math.Min(minX, x[i]);
            maxX = Math.Max(maxX, x[i]);
            minY = Math.Min(minY, y[i]);
            maxY = Math.Max(maxY, y[i]);
        }

        var extent = Math.Max(maxX - minX, maxY - minY);
        _tolerance = Math.Max(1e-6 * extent, 1e-12);
    }

    /// <summary>Appends triangles (three point indices each) to <paramref name="output"/>.</summary>
    public void Triangulate(List<List<int>> loops, List<int> output)
    {
        var outers = new List<(List<int> Loop, double Area)>();
        var holes = new List<(List<int> Loop, double Area)>();
        foreach (var loop in loops)
        {
            var area = SignedArea(loop);
            if (area > _tolerance * _tolerance)
            {
                outers.Add((loop, area));
            }
            else if (area < -_tolerance * _tolerance)
            {
                holes.Add((loop, area));
            }
        }

        var holesOf = new List<List<int>>[outers.Count];
        for (var i = 0; i < outers.Count; i++)
        {
            holesOf[i] = [];
        }

        foreach (var (hole, _) in holes)
        {
            // The hole belongs to the smallest outer loop around it. A hole vertex may touch the
            // outer boundary, so test the middle of the hole's first edge nudged inwards instead.
            var (px, py) = InsidePoint(hole);
            var best = -1;
            for (var i = 0; i < outers.Count; i++)
            {
                if ((best < 0 || outers[i].Area < outers[best].Area) && Contains(outers[i].Loop, px, py))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                holesOf[best].Add(hole);
            }
        }

        for (var i = 0; i < outers.Count; i++)
        {
            var polygon = holesOf[i].Count == 0 ? outers[i].Loop : Bridge(outers[i].Loop, holesOf[i]);
            Clip(polygon, output);
        }
    }

    private double Orient(int a, int b, int c) =>
        (_x[b] - _x[a]) * (_y[c] - _y[a]) - (_y[b] - _y[a]) * (_x[c] - _x[a]);

    private double Orient(int a, int b, double px, double py) =>
        (_x[b] - _x[a]) * (py - _y[a]) - (_y[b] - _y[a]) * (px - _x[a]);

    private double Length(int a, int b) => Math.Sqrt((_x[b] - _x[a]) * (_x[b] - _x[a]) + (_y[b] - _y[a]) * (_y[b] - _y[a]));

    /// <summary>Whether a → b → c turns left by more than the tolerance: c clear of line a–b, and b clear of line a–c.</summary>
    private bool TurnsLeft(int a, int b, int c)
    {
        var orient = Orient(a, b, c);
        return orient > _tolerance * Math.Max(Length(a, b), Math.Max(Length(b, c), Length(c, a)));
    }

    private double SignedArea(List<int> loop)
    {
        var sum = 0.0;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            sum += _x[loop[j]] * _y[loop[i]] - _x[loop[i]] * _y[loop[j]];
        }

        return sum * 0.5;
    }

    private (double X, double Y) InsidePoint(List<int> hole)
    {
        // A clockwise loop has its inside on the right of each edge, its outside (the material
        // between hole and outer loop) on the left; step a little to the left of the first edge.
        int a = hole[0], b = hole[1];
        double dx = _x[b] - _x[a], dy = _y[b] - _y[a];
        return ((_x[a] + _x[b]) * 0.5 - dy * 1e-4, (_y[a] + _y[b]) * 0.5 + dx * 1e-4);
    }

    private bool Contains(List<int> loop, double px, double py)
    {
        var inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            double xi = _x[loop[i]], yi = _y[loop[i]], xj = _x[loop[j]], yj = _y[loop[j]];
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private List<int> Bridge(List<int> outer, List<List<int>> holes)
    {
        var polygon = new List<int>(outer);
        var pending = new List<List<int>>(holes);
        // Rightmost holes first, the usual order: the bridge from a hole's rightmost point then
        // tends to reach the outer boundary without crossing the other holes.
        pending.Sort((p, q) => MaxX(q).CompareTo(MaxX(p)));
        while (pending.Count > 0)
        {
            var hole = pending[0];
            pending.RemoveAt(0);
            var m = 0;
            for (var i = 1; i < hole.Count; i++)
            {
                if (_x[hole[i]] > _x[hole[m]])
                {
                    m = i;
                }
            }

            var join = FindBridge(polygon, hole[m], pending);
            if (join < 0)
            {
                continue;
            }

            var spliced = new List<int>(polygon.Count + hole.Count + 2);
            for (var i = 0; i <= join; i++)
            {
                spliced.Add(polygon[i]);
            }

            for (var i = 0; i <= hole.Count; i++)
            {
                spliced.Add(hole[(m + i) % hole.Count]);
            }

            for (var i = join; i < polygon.Count; i++)
            {
                spliced.Add(polygon[i]);
            }

            polygon = spliced;
        }

        return polygon;

        double MaxX(List<int> loop)
        {
            var max = double.MinValue;
            foreach (var p in loop)
            {
                max = Math.Max(max, _x[p]);
            }

            return max;
        }
    }

    /// <summary>The position in <paramref name="polygon"/> of the nearest vertex that <paramref name="point"/> sees from inside, or −1.</summary>
    private int FindBridge(List<int> polygon, int point, List<List<int>> otherHoles)
    {
        var best = -1;
        var bestDistance = double.MaxValue;
        var n = polygon.Count;
        for (var k = 0; k < n; k++)
        {
            var v = polygon[k];
            double dx = _x[v] - _x[point], dy = _y[v] - _y[point];
            var distance = dx * dx + dy * dy;
            if (distance >= bestDistance || v == point)
            {
                continue;
            }

            // The bridge must leave v into the polygon's inside, between its two edges at v.
            int prev = polygon[(k + n - 1) % n], next = polygon[(k + 1) % n];
            var left = Orient(prev, v, point) > 0;
            var leftOfNext = Orient(v, next, point) > 0;
            var inWedge = TurnsLeft(prev, v, next) ? left && leftOfNext : left || leftOfNext;
            if (!inWedge || Crosses(polygon, v, point) || otherHoles.Exists(h => Crosses(h, v, point)))
            {
                continue;
            }

            best = k;
            bestDistance = distance;
        }

        return best;
    }

    /// <summary>Whether segment a–b meets an edge of <paramref name="loop"/> anywhere but at a or b themselves.</summary>
    private bool Crosses(List<int> loop, int a, int b)
    {
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            int c = loop[j], d = loop[i];
            if (c == a || c == b || d == a || d == b)
            {
                continue;
            }

            // Orientations turned into distances from the other segment's line.
            double ab = _tolerance * Length(a, b), cd = _tolerance * Length(c, d);
            double o1 = Orient(a, b, c), o2 = Orient(a, b, d), o3 = Orient(c, d, a), o4 = Orient(c, d, b);
            if (((o1 > ab && o2 < -ab) || (o1 < -ab && o2 > ab)) && ((o3 > cd && o4 < -cd) || (o3 < -cd && o4 > cd)))
            {
                return true;
            }

            // Touching: an end of one segment lying on the other.
            if ((Math.Abs(o1) <= ab && OnSegment(a, b, c)) || (Math.Abs(o2) <= ab && OnSegment(a, b, d)))
            {
                return true;
            }
        }

        return false;
    }

    private bool OnSegment(int a, int b, int p) =>
        Math.Min(_x[a], _x[b]) <= _x[p] && _x[p] <= Math.Max(_x[a], _x[b]) &&
        Math.Min(_y[a], _y[b]) <= _y[p] && _y[p] <= Math.Max(_y[a], _y[b]);

    private void Clip(List<int> polygon, List<int> output)
    {
        var n = polygon.Count;
        var prev = new int[n];
        var next = new int[n];
        for (var i = 0; i < n; i++)
        {
            prev[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
        }

        var remaining = n;
        var current = 0;
        var sinceLastEar = 0;
        var leniency = 0;
        while (remaining > 3)
        {
            if (sinceLastEar > remaining)
            {
                // A full round without an ear: near-flat corners (short cut edges where the plane
                // grazes the surface) or rounding at bridges. Accept less clean ears, one step at
                // a time, because leaving a corner out would open a gap beside the cut face.
                if (++leniency > 3)
                {
                    return;
                }

                sinceLastEar = 0;
            }

            int p = prev[current], c = current, q = next[current];
            if (IsEar(polygon, next, p, c, q, leniency))
            {
                output.Add(polygon[p]);
                output.Add(polygon[c]);
                output.Add(polygon[q]);
                next[p] = q;
                prev[q] = p;
                remaining--;
                sinceLastEar = 0;
                leniency = 0;
                current = q;
            }
            else
            {
                sinceLastEar++;
                current = q;
            }
        }

        int last = prev[current], first = next[current];
        if (Orient(polygon[last], polygon[current], polygon[first]) > 0)
        {
            output.Add(polygon[last]);
            output.Add(polygon[current]);
            output.Add(polygon[first]);
        }
    }

    /// <summary>
    /// Whether corner c (between p and q) can be clipped. Leniency 0: a clear left turn with no
    /// other corner inside or on the triangle; 1: any left turn, still clean; 2: any left turn;
    /// 3: anything but a clear right turn.
    /// </summary>
    private bool IsEar(List<int> polygon, int[] next, int p, int c, int q, int leniency)
    {
        int a = polygon[p], b = polygon[c], d = polygon[q];
        var turn = leniency switch
        {
            0 => TurnsLeft(a, b, d),
            1 or 2 => Orient(a, b, d) > 0,
            _ => !TurnsLeft(d, b, a),
        };
        if (!turn)
        {
            return false;
        }

        if (leniency >= 2)
        {
            return true;
        }

        // No other corner may lie inside or on the candidate triangle; corners on its edges
        // count too, or the clipped diagonal would run through them and leave a T-junction.
        // (Orient(b, a, v) > tolerance·|ab| means v is clearly outside, beyond a–b.)
        double ab = _tolerance * Length(a, b), bd = _tolerance * Length(b, d), da = _tolerance * Length(d, a);
        for (var k = next[q]; k != p; k = next[k])
        {
            var v = polygon[k];
            if (v == a || v == b || v == d)
            {
                continue;
            }

            if (Orient(b, a, v) <= ab && Orient(d, b, v) <= bd && Orient(a, d, v) <= da)
            {
                return false;
            }
        }

        return true;
    }
}
