/*
 * Checks that the camera trails its target along x and z at a fixed height, and that a zoom
 * narrows its field of view step by step. Rig builds a target and a following camera in a headless
 * game, and the tests then move the target or call Zoom and run frames at 60 a second. Expected
 * positions come from adding the rig's offset (12, 6, -4) to the target's x and z, with y held at
 * 6.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

public sealed class CameraFollowTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    private (CameraFollow Follow, Camera Camera, Transform Target) Rig(float smothnes, float fieldOfView = 60f)
    {
        var target = _game.CreateObject("Ball").Transform;
        var follow = Build.Object<CameraFollow>(_game, "Camera", c =>
        {
            c.target = target;
            c.smothnes = smothnes;
            c.offest = new Vector3(12f, 6f, -4f);
        });
        var camera = follow.SceneObject.Add<Camera>();
        camera.FieldOfView = fieldOfView;
        return (follow, camera, target);
    }

    [Fact]
    public void The_camera_follows_along_x_and_z_at_its_own_fixed_height()
    {
        var (follow, _, target) = Rig(smothnes: 100f);
        target.Position = new Vector3(1f, -30f, 5f);
        _game.RunFrames(60);
        // x is 1 + 12 and z is 5 - 4, while the target's height of -30 plays no part.
        Assert.Equal(new Vector3(13f, 6f, 1f), follow.Transform.Position);

        target.Position = new Vector3(1f, 50f, 7f); // climbs: only z moves
        _game.RunFrames(60);
        Assert.Equal(new Vector3(13f, 6f, 3f), follow.Transform.Position);
        Assert.Equal(4f, follow.ZOffest);
    }

    [Fact]
    public void A_fast_target_leaves_the_camera_trailing_at_its_speed_until_it_lands_on_the_goal()
    {
        var (follow, _, target) = Rig(smothnes: 6f);
        follow.Transform.Position = new Vector3(12f, 6f, -4f);
        target.Position = new Vector3(0f, 0f, 10f);

        // The goal is z = 10 - 4 = 6, ten units from the start at -4. At 6 units a second, half a
        // second covers 3 and leaves the camera at -1.
        _game.RunFrames(30); // half a second: 3 of the 10 units
        Assert.Equal(-1f, follow.Transform.Position.Z, 1e-3f);

        // The 7 units left need 70 frames, so 90 are enough. The exact comparison demands that the
        // camera lands on the goal and does not just draw near it.
        _game.RunFrames(90);
        Assert.Equal(new Vector3(12f, 6f, 6f), follow.Transform.Position);
    }

    /// <summary>
    /// A step is taken while the angle is above 41, so 41.5 still takes one and ends at 40.5, while
    /// 41 and 30 take none.
    /// </summary>
    [Theory]
    [InlineData(60f, 19, 41f)]
    [InlineData(41.5f, 1, 40.5f)]
    [InlineData(41f, 0, 41f)]
    [InlineData(30f, 0, 30f)]
    public void Zoom_narrows_the_field_of_view_a_degree_a_step_down_to_41(float from, int steps, float to)
    {
        var (follow, camera, _) = Rig(smothnes: 1f, fieldOfView: from);
        _game.RunFrame();

        var changes = 0;
        // Read before Zoom, because the first step happens inside that call and has to be counted.
        var last = camera.FieldOfView;
        follow.Zoom();
        for (var i = 0; i < 40; i++)
        {
            if (camera.FieldOfView != last)
            {
                changes++;
                Assert.Equal(1f, last - camera.FieldOfView, 1e-4f);
                last = camera.FieldOfView;
            }
            _game.RunFrame();
        }

        Assert.Equal(steps, changes);
        Assert.Equal(to, camera.FieldOfView, 1e-4f);
    }

    [Fact]
    public void Two_zooms_at_once_narrow_faster_and_still_stop_above_40()
    {
        var (follow, camera, _) = Rig(smothnes: 1f, fieldOfView: 50.5f);
        _game.RunFrame();
        follow.Zoom();
        follow.Zoom();
        Assert.Equal(48.5f, camera.FieldOfView, 1e-4f); // each routine's first step runs in its call
        _game.RunFrames(3);
        Assert.Equal(42.5f, camera.FieldOfView, 1e-4f);
        // Both routines work on the same angle: 42.5 goes to 41.5 and then 40.5, where neither
        // steps again.
        _game.RunFrames(20);
        Assert.True(camera.FieldOfView is > 40f and <= 41f, $"ended at {camera.FieldOfView}");
    }
}
