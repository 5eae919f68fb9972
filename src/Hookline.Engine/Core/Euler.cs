using System.Numerics;

namespace Hookline.Engine;

/// <summary>
/// Euler angles in degrees, applied as a rotation about z, then about x, then about y
/// (R = Ry · Rx · Rz, right-handed rotations about the world axes).
/// </summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees)
        => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion ToQuaternion(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad);

    /// <summary>Reads angles back, each wrapped into 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        // x from atan2 rather than asin: asin loses the angle's last digits near ±90 degrees.
        var h = MathF.Sqrt(ez.X * ez.X + ez.Z * ez.Z);
        var x = MathF.Atan2(-ez.Y, h);
        // At the lock (z axis straight up or down) y and z turn about the same axis: fold it all into y.
        var y = h > 1e-6f ? MathF.Atan2(ez.X, ez.Z) : MathF.Atan2(-ex.Z, ex.X);
        // z is what is left once y and x are undone, so the three angles give back q even where y is
        // poorly determined (close to the lock).
        var undo = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x));
        var exz = Vector3.Transform(ex, undo);
        var z = MathF.Atan2(exz.Y, exz.X);
        return new Vector3(Wrap360(x * Deg), Wrap360(y * Deg), Wrap360(z * Deg));
    }

    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0)
        {
            r += 360f;
        }
        // Values a hair below 360 print as 360; fold them to 0 so the range is [0, 360).
        return r >= 359.9999f ? 0f : r;
    }
}
