using System.Numerics;

namespace Hookline.Desktop.Rendering;

/// <summary>
/// View and projection for a camera transform, in System.Numerics order (row vectors: v * M).
/// The camera's right axis maps to the screen's right, its up axis to the screen's top, and depth
/// grows along its forward axis; clip-space z runs -1..1 from the near to the far plane (OpenGL).
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, up.X, forward.X, 0,
        right.Y, up.Y, forward.Y, 0,
        right.Z, up.Z, forward.Z, 0,
        -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(forward, eye), 1);

    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>
    /// A world point in window pixels (y down) and its distance along the view axis; false for points
    /// at or behind the near plane (which a plain projection would mirror onto the screen).
    /// </summary>
    public static bool WorldToScreen(Matrix4x4 viewProjection, Vector3 world, Vector2 screenSize, float near, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        depth = clip.W;
        if (clip.W <= near)
        {
            screen = default;
            return false;
        }
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        screen = new Vector2((ndc.X + 1) * 0.5f * screenSize.X, (1 - ndc.Y) * 0.5f * screenSize.Y);
        return true;
    }
}
