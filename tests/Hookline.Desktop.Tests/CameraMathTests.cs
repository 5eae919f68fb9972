/*
 * Checks the camera maths with a camera whose answers can be worked out by hand: it stands at x =
 * 10 and looks at the origin with a 60 degree field of view. SideView builds the combined view and
 * projection matrix for the screen tests, while the depth test uses the projection alone.
 */
using System.Numerics;
using Hookline.Desktop.Rendering;

namespace Hookline.Desktop.Tests;

public class CameraMathTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    // A camera at +x looking down -x (the side view of the levels): its right axis is +z.
    private static Matrix4x4 SideView(out float near)
    {
        near = 0.1f;
        var view = CameraMath.View(new Vector3(10, 0, 0), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        return view * CameraMath.Projection(60, Screen.X / Screen.Y, near, 100);
    }

    [Theory]
    [InlineData(0, 0, 0, 640, 360)]      // straight ahead: the centre
    [InlineData(0, 0, 1, 640.1, 360)]    // +z is the camera's right: right of the centre
    [InlineData(0, 1, 0, 640, 359.9)]    // up is up (window y grows downwards)
    public void Points_land_on_the_side_of_the_screen_their_camera_axes_say(float x, float y, float z, double sx, double sy)
    {
        var vp = SideView(out var near);
        Assert.True(CameraMath.WorldToScreen(vp, new Vector3(x, y, z), Screen, near, out var s, out var depth));
        Assert.Equal(10f, depth, 3);
        // Only the side of the centre is compared, so 640.1 means "right of 640" and not a pixel
        // position.
        Assert.True(Math.Sign(s.X - 640) == Math.Sign(sx - 640) && Math.Sign(s.Y - 360) == Math.Sign(sy - 360), $"{s}");
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_window_height()
    {
        var vp = SideView(out var near);
        // Half of 60 degrees at distance 10 reaches 10 * tan(30°), about 5.77 units up, which must
        // land on the window's top row.
        var top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        CameraMath.WorldToScreen(vp, new Vector3(0, top, 0), Screen, near, out var s, out _);
        Assert.Equal(0f, s.Y, 2);
    }

    [Fact]
    public void Points_behind_the_camera_are_not_projected()
    {
        var vp = SideView(out var near);
        // At x = 20 the point is 10 units behind the camera.
        Assert.False(CameraMath.WorldToScreen(vp, new Vector3(20, 0, 0), Screen, near, out _, out _));
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(100f, 1f)]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far(float distance, float ndcZ)
    {
        var p = CameraMath.Projection(60, 1, 0.1f, 100);
        var clip = Vector4.Transform(new Vector4(0, 0, distance, 1), p);
        Assert.Equal(ndcZ, clip.Z / clip.W, 4);
    }
}
