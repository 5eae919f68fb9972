using System.Numerics;

namespace Hookline.Engine.Geometry;

/// <summary>One row of a surface of revolution about y: height, radius, the normal in the (radial, y) plane, texture v.</summary>
internal readonly record struct ProfilePoint(float Y, float Radius, Vector2 Normal, float V)
{
    /// <summary>A point on a circle of radius 0.5 about (0, <paramref name="centreY"/>), <paramref name="theta"/> measured from +y.</summary>
    public static ProfilePoint OnArc(double theta, float centreY, float v)
    {
        var sin = Math.Sin(theta);
        var cos = Math.Cos(theta);
        // The poles must sit exactly on the axis, or the welded shape would have a pinhole there.
        if (Math.Abs(sin) < 1e-9)
        {
            return new ProfilePoint(centreY + (cos > 0 ? 0.5f : -0.5f), 0f, new Vector2(0f, cos > 0 ? 1f : -1f), v);
        }

        return new ProfilePoint(centreY + (float)(0.5 * cos), (float)(0.5 * sin), new Vector2((float)sin, (float)cos), v);
    }
}
