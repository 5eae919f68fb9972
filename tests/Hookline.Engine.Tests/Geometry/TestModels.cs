using System.Globalization;
using System.Numerics;
using System.Text;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Tests.Geometry;

/// <summary>Concave closed models written as OBJ text, read through <see cref="ObjReader"/>.</summary>
internal static class TestModels
{
    /// <summary>
    /// An L-shaped prism: the profile (0,0) (2,0) (2,1) (1,1) (1,2) (0,2) in x–y extruded over
    /// z 0..1, volume 3. The end faces use a pentagon; the step face (y = 1, x 1..2) is in sub-mesh 1.
    /// </summary>
    public static Mesh LShape()
    {
        // (0,1) splits the profile into a convex pentagon and a square without a T-junction.
        Vector2[] profile = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2), new(0, 1)];
        var obj = new StringBuilder();
        foreach (var z in new[] { 0f, 1f })
        {
            foreach (var p in profile)
            {
                obj.Append(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {z}\n");
            }
        }

        // Vertex k of the profile is k + 1 at z = 0 and k + 8 at z = 1.
        obj.Append("usemtl body\n");
        obj.Append("f 8 9 10 11 14\nf 14 11 12 13\n");
        obj.Append("f 1 7 4 3 2\nf 7 6 5 4\n");
        for (var k = 0; k < profile.Length; k++)
        {
            if (k == 2)
            {
                continue;
            }

            var n = (k + 1) % profile.Length;
            obj.Append(CultureInfo.InvariantCulture, $"f {k + 1} {n + 1} {n + 8} {k + 8}\n");
        }

        obj.Append("usemtl step\nf 3 4 11 10\n");
        return ObjReader.Parse(obj.ToString(), "l-shape.obj");
    }

    /// <summary>
    /// A square ring: outer square ±1, square hole ±0.5 in x–y, over z −0.5..0.5; volume 3.
    /// A cut across z has a hole in its section.
    /// </summary>
    public static Mesh SquareRing()
    {
        Vector2[] outer = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        Vector2[] inner = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        var obj = new StringBuilder();
        // Outer corners k → k + 1 (z −0.5) and k + 5 (z 0.5); inner corners k → k + 9 and k + 13.
        foreach (var loop in new[] { outer, inner })
        {
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                foreach (var p in loop)
                {
                    obj.Append(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {z}\n");
                }
            }
        }

        for (var k = 0; k < 4; k++)
        {
            var n = (k + 1) % 4;
            obj.Append(CultureInfo.InvariantCulture, $"f {k + 5} {n + 5} {n + 13} {k + 13}\n");
            obj.Append(CultureInfo.InvariantCulture, $"f {k + 1} {k + 9} {n + 9} {n + 1}\n");
            obj.Append(CultureInfo.InvariantCulture, $"f {k + 1} {n + 1} {n + 5} {k + 5}\n");
            obj.Append(CultureInfo.InvariantCulture, $"f {n + 9} {k + 9} {k + 13} {n + 13}\n");
        }

        return ObjReader.Parse(obj.ToString(), "square-ring.obj");
    }
}
