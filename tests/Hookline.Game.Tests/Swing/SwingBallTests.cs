/*
 * Checks the rope swing's own rules in a game without physics, so the ball stays where a test puts
 * it and its velocity changes only by the swing's hand. A test builds a rig, sets touches by frame
 * number, runs those frames and looks at the joint, hook and rope. A shot succeeds only if a hook
 * was planted in Ceiling beforehand; the shot takes it and leaves Ceiling null, which is how tests
 * tell whether one was fired. The vector comparer at the end is shared with the other swing tests.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Tests.Swing;

public class SwingBallTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The y scale is half the full distance and the angle comes from y and z alone. For (0, -3, 4)
    /// the length is 5 and the scale 2.5; adding x = 5 makes the length 7.071 and the scale 3.5355,
    /// while the angle stays 126.87.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 0f, 180f, 1f)]   // straight below the hook
    [InlineData(0f, 0f, 2f, 90f, 1f)]     // level with the hook, ahead
    [InlineData(0f, 0f, -2f, 270f, 1f)]   // level with the hook, behind: −90 reads back as 270
    [InlineData(0f, -3f, 4f, 126.8699f, 2.5f)]
    [InlineData(5f, -3f, 4f, 126.8699f, 3.5355f)] // x is ignored by the angle but not by the length
    public void The_rope_hangs_from_the_hook_toward_the_ball_and_spans_the_distance(
        float x, float y, float z, float eulerX, float scaleY)
    {
        var hook = new Vector3(1f, 10f, 3f);
        using var rig = new SwingRig<PlantedSwing>(hook + new Vector3(x, y, z), startHook: hook);

        rig.Game.RunFrame();

        Assert.True(rig.Rope.SceneObject.Active);
        Assert.Equal(hook, rig.Rope.Position);
        // Euler angles read back in another decomposition past 90 degrees, so compare rotations.
        AssertSameRotation(Euler.ToQuaternion(eulerX, 0f, 0f), rig.Rope.Rotation);
        Assert.Equal(new Vector3(0.1f, scaleY, 0.1f), rig.Rope.LocalScale, new ToleranceComparer(Tolerance));

        // The model spans 2 units along +y at scale 1, so its tip reaches the ball in the y–z plane.
        var tip = rig.Rope.ToWorldPoint(new Vector3(0f, 2f, 0f));
        var toBall = new Vector3(0f, y, z);
        // How far the tip lies along the y–z direction, as a multiple of the ball's distance
        // there: 1 when x is 0, but 7.071 / 5 = 1.414 in the last row, where the rope overshoots.
        // The zero case avoids dividing by zero.
        var reach = toBall.Length() == 0 ? 0 : scaleY * 2f / toBall.Length();
        Assert.Equal(hook + toBall * reach, tip, new ToleranceComparer(Tolerance));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped.
    /// </summary>
    internal static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 1f - 1e-5f,
            $"expected rotation {expected}, got {actual}");

    /// <summary>
    /// (6, 8) has length 10, so a limit of 5 halves it to (3, 4). The row of zeros guards against a
    /// division by a zero length, which would give NaN.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, 3f, 4f)]    // exactly at the limit: untouched
    [InlineData(6f, 8f, 5f, 3f, 4f)]    // above: same direction, length cut to the limit
    [InlineData(0f, -30f, 20f, 0f, -20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Speed_is_capped_only_when_strictly_above_the_limit(float vy, float vz, float limit, float ey, float ez)
    {
        using var rig = new SwingRig<PlantedSwing>(Vector3.Zero, startHook: null, limitVelocity: limit);
        rig.Ball.Velocity = new Vector3(0f, vy, vz);

        rig.Game.RunFrame();

        Assert.Equal(new Vector3(0f, ey, ez), rig.Ball.Velocity);
    }

    [Fact]
    public void The_cap_and_the_drawing_go_on_while_touches_are_not_handled()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 0f, 2f), startHook: new Vector3(0f, 0f, 0f), limitVelocity: 1f);
        rig.Swing.Active = false;
        rig.Ball.Velocity = new Vector3(0f, 0f, 9f);
        // Had this touch been handled, its release would have dropped the start joint and retired
        // the hook.
        rig.Input.Hold(1, 2);

        rig.Game.RunFrames(5);

        Assert.Equal(1f, rig.Ball.Velocity.Length(), Tolerance);
        Assert.Same(rig.StartJoint, rig.Joint);
        Assert.True(rig.StartHook!.SceneObject.Active);
        AssertSameRotation(Euler.ToQuaternion(90f, 0f, 0f), rig.Rope.Rotation);
    }

    [Fact]
    public void A_touch_while_the_start_joint_holds_is_ignored_and_its_release_drops_the_ball()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 8f, 0f), startHook: new Vector3(0f, 10f, 0f));
        rig.Swing.Active = true;
        // Planted as bait: if the touch fired a shot in spite of the start joint, Ceiling would be
        // null afterwards.
        rig.Swing.Ceiling = rig.PlantHook(new Vector3(0f, 20f, 1f));
        rig.Input.Press(1).Release(4);

        rig.Game.RunFrames(3);
        Assert.Same(rig.StartJoint, rig.Joint);
        Assert.Same(rig.StartHook, rig.Swing.CurrentHook);
        Assert.NotNull(rig.Swing.Ceiling); // no shot was fired
        Assert.True(rig.Rope.SceneObject.Active);

        // The release falls in frame 4, so these two frames contain it.
        rig.Game.RunFrames(2);
        Assert.False(rig.StartJoint.IsAlive());
        Assert.Null(rig.Joint);
        Assert.False(rig.StartHook!.SceneObject.Active);
        Assert.Null(rig.Swing.CurrentHook);
        Assert.False(rig.Rope.SceneObject.Active);
    }

    [Fact]
    public void A_shot_joins_the_ball_to_a_new_hook_and_a_release_retires_the_hook_without_destroying_it()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 2f, 0f), startHook: null);
        rig.Swing.Active = true;
        var hook = rig.PlantHook(new Vector3(0f, 6f, 0f));
        rig.Swing.Ceiling = hook;
        rig.Input.Press(1).Release(3);

        rig.Game.RunFrames(2);
        Assert.NotNull(rig.Joint);
        Assert.Same(hook, rig.Joint!.ConnectedBody);
        Assert.Equal(Vector3.Zero, rig.Joint.Anchor);
        Assert.Equal(Vector3.UnitX, rig.Joint.Axis);
        Assert.True(rig.Rope.SceneObject.Active);
        Assert.Equal(hook.Transform.Position, rig.Rope.Position);
        // The ball is 4 units below the hook, which gives a scale of 2.
        Assert.Equal(2f, rig.Rope.LocalScale.Y, Tolerance);

        rig.Game.RunFrames(2);
        Assert.Null(rig.Joint);
        // The hook is switched off but still alive, so code that holds a reference to it stays
        // valid.
        Assert.True(hook.IsAlive());
        Assert.False(hook.SceneObject.Active);
        Assert.False(rig.Rope.SceneObject.Active);
    }

    [Fact]
    public void A_touch_down_and_up_in_one_frame_makes_and_removes_the_rope_in_that_frame_without_drawing_it()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 2f, 0f), startHook: null);
        rig.Swing.Active = true;
        var hook = rig.PlantHook(new Vector3(0f, 6f, 0f));
        rig.Swing.Ceiling = hook;
        rig.Input.Press(1).Release(1);

        rig.Game.RunFrames(2);

        Assert.Null(rig.Swing.Ceiling); // the shot was fired
        Assert.Null(rig.Joint);
        Assert.Null(rig.Swing.CurrentHook);
        Assert.False(hook.SceneObject.Active);
        Assert.False(rig.Rope.SceneObject.Active);
        // The rig's starting scale; drawing this 4-unit rope once would have made it 2.
        Assert.Equal(1f, rig.Rope.LocalScale.Y); // never stretched
    }

    [Fact]
    public void A_miss_with_no_hook_left_keeps_the_rope_hidden_and_makes_no_joint()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 2f, 0f), startHook: null);
        rig.Swing.Active = true;
        // No hook is planted and there is no physics world to hit, so the shot misses.
        rig.Input.Press(1);

        rig.Game.RunFrames(3);

        Assert.Null(rig.Joint);
        Assert.False(rig.Rope.SceneObject.Active);
    }

    [Fact]
    public void A_disabled_swing_stops_all_work_and_takes_its_rope_down_but_leaves_joint_and_hook()
    {
        using var rig = new SwingRig<PlantedSwing>(new Vector3(0f, 0f, 2f), startHook: Vector3.Zero, limitVelocity: 1f);
        rig.Swing.Active = true;
        // One enabled frame comes first, so the rope has been shown and its absence later is the
        // work of disabling.
        rig.Game.RunFrame();
        rig.Swing.Enabled = false;
        // The speed is over the limit, the ball has moved and a touch is due, so each kind of work
        // would leave a trace if it still ran.
        rig.Ball.Velocity = new Vector3(0f, 0f, 9f);
        rig.Ball.Transform.Position = new Vector3(0f, -2f, 0f);
        rig.Input.Press(2).Release(3);

        rig.Game.RunFrames(4);

        Assert.Same(rig.StartJoint, rig.Joint);
        Assert.True(rig.StartHook!.SceneObject.Active);
        Assert.False(rig.Rope.SceneObject.Active);
        Assert.Equal(9f, rig.Ball.Velocity.Z);
    }
}

/// <summary>
/// Compares by straight-line distance, not per component, and the bound itself counts as equal.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal but can differ in every bit, so a constant is
    /// the one hash that agrees with Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
