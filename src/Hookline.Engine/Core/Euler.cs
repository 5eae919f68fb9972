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
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        // Matrix entries m[row, col] = component row of the rotated basis vector col.
        var m12 = ez.Y;
        var sx = Math.Clamp(-m12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            x = MathF.Asin(sx);
            y = MathF.Atan2(ez.X, ez.Z);
            z = MathF.Atan2(ex.Y, ey.Y);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            x = sx > 0 ? MathF.PI / 2 : -MathF.PI / 2;
            z = 0;
            y = MathF.Atan2(-ex.Z, ex.X);
        }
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
