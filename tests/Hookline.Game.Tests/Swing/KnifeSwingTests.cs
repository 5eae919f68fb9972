using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Tests.Swing;

public class KnifeSwingTests
{
    private const int TurnFrames = 12; // 0.2 s at 60 frames a second

    /// <summary>A knife at the origin with a hook planted <paramref name="ropeAngle"/> degrees from straight above, toward +z.</summary>
    private static (SwingRig<PlantedKnife> Rig, Body Hook) Knife(float startX, float ropeAngle)
    {
        var rig = new SwingRig<PlantedKnife>(Vector3.Zero, startHook: null);
        rig.Ball.Transform.EulerAngles = new Vector3(startX, 0f, 0f);
        rig.Swing.Active = true;
        var a = ropeAngle * MathF.PI / 180f;
        var hook = rig.PlantHook(new Vector3(0f, 5f * MathF.Cos(a), 5f * MathF.Sin(a)));
        rig.Swing.Ceiling = hook;
        return (rig, hook);
    }

    /// <summary>The knife's total turn about x over the frames, unwrapped frame by frame.</summary>
    private static float TotalTurn(SwingRig<PlantedKnife> rig, int frames)
    {
        var total = 0f;
        var last = PitchOf(rig.Ball.Transform);
        for (var i = 0; i < frames; i++)
        {
            rig.Game.RunFrame();
            var now = PitchOf(rig.Ball.Transform);
            var step = now - last;
            step -= 360f * MathF.Round(step / 360f);
            total += step;
            last = now;
        }
        return total;
    }

    // The rotation about x, read from where the knife's +y axis points in the y–z plane.
    private static float PitchOf(Transform t)
    {
        var up = t.Up;
        return MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(350f, -10f, -360f)] // to −10: the raw numbers, a full turn backward, not the 0 degrees between them
    [InlineData(10f, -10f, -20f)]
    [InlineData(0f, 0f, 0f)]        // hook straight above: the target is 0
    [InlineData(30f, 45f, 15f)]     // hook 45 degrees ahead: the target is 45
    public void A_new_rope_turns_the_knife_by_the_raw_difference_of_the_angles(float startX, float ropeAngle, float expectedTurn)
    {
        var (rig, _) = Knife(startX, ropeAngle);
        using var owned = rig;
        rig.Input.Press(1);
        rig.Game.RunFrame();

        var turn = TotalTurn(rig, TurnFrames + 2);

        Assert.Equal(expectedTurn, turn, 0.01f);
    }

    [Fact]
    public void The_turn_locks_rotation_joins_at_once_and_joins_again_when_it_ends()
    {
        var (rig, hook) = Knife(0f, 30f);
        using var owned = rig;
        rig.Input.Press(1);
        rig.Game.RunFrames(2);

        Assert.Equal(BodyLocks.Rotation, rig.Ball.Locks);
        var first = rig.Joint;
        Assert.Same(hook, first?.ConnectedBody);

        rig.Game.RunFrames(TurnFrames + 1);

        var second = rig.Joint;
        Assert.False(first.IsAlive());
        Assert.NotNull(second);
        Assert.Same(hook, second!.ConnectedBody);
        // The hook is 30 degrees ahead: the knife's +y points at it.
        Assert.Equal(Vector3.Normalize(hook.Transform.Position), rig.Ball.Transform.Up, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void While_it_hangs_every_physics_step_points_the_knife_at_the_hook()
    {
        var (rig, hook) = Knife(0f, 0f);
        using var owned = rig;
        rig.Input.Press(1);
        rig.Game.RunFrames(TurnFrames + 3);

        hook.Transform.Position = new Vector3(0f, 3f, -3f); // the hook swings back 45 degrees
        rig.Game.RunFrames(2);

        Assert.Equal(Vector3.Normalize(hook.Transform.Position), rig.Ball.Transform.Up, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void A_release_frees_rotation_about_x_and_spins_the_knife_backward()
    {
        var (rig, hook) = Knife(0f, 20f);
        using var owned = rig;
        rig.Input.Press(1).Release(TurnFrames + 5);
        rig.Game.RunFrames(TurnFrames + 6);

        Assert.Null(rig.Joint);
        Assert.False(hook.SceneObject.Active);
        Assert.Equal(BodyLocks.RotationY | BodyLocks.RotationZ, rig.Ball.Locks);
        Assert.Equal(new Vector3(-100f, 0f, 0f), rig.Ball.AngularVelocity);

        // No longer aligned: moving the retired hook does not turn the knife.
        var before = rig.Ball.Transform.Rotation;
        hook.Transform.Position = new Vector3(0f, 0f, 5f);
        rig.Game.RunFrames(2);
        Assert.Equal(before, rig.Ball.Transform.Rotation);
    }

    [Fact]
    public void A_release_during_the_turn_ends_it_and_leaves_no_joint_holding_the_knife()
    {
        var (rig, hook) = Knife(0f, 40f);
        using var owned = rig;
        rig.Input.Press(1).Release(4);
        rig.Game.RunFrames(5);
        var whenReleased = rig.Ball.Transform.Rotation;

        rig.Game.RunFrames(TurnFrames + 5);

        Assert.Null(rig.Joint);
        Assert.Equal(whenReleased, rig.Ball.Transform.Rotation); // the turn did not go on over the spin
        Assert.False(hook.SceneObject.Active);

        // The next touch is not blocked by a leftover joint.
        var next = rig.PlantHook(new Vector3(0f, 5f, 0f));
        rig.Swing.Ceiling = next;
        rig.Input.Press(rig.Game.Time.Frame + 1);
        rig.Game.RunFrames(3);
        Assert.Same(next, rig.Joint?.ConnectedBody);
    }

    [Fact]
    public void A_knife_stopped_during_the_turn_is_not_hung_up_again_when_the_turn_ends()
    {
        var (rig, _) = Knife(0f, 40f);
        using var owned = rig;
        rig.Input.Press(1);
        rig.Game.RunFrames(4);

        // What the player ball does on an obstacle: the joint goes and the swing is switched off.
        rig.Game.Destroy(rig.Joint);
        rig.Swing.Enabled = false;
        rig.Game.RunFrames(TurnFrames + 3);

        Assert.Null(rig.Joint);
    }
}
