/*
 * Checks the position, scale and rotation animations by stepping a headless game a known number of
 * frames and comparing transforms with hand-worked values. The cases centre on what enabling,
 * disabling and completing do to a running tween. Durations are turned into frame counts through
 * FramesPerSecond, so the expected values hold only while the headless default runs at 60 frames a
 * second.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

public class LoopingAnimationTests
{
    private const int FramesPerSecond = 60;

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_offset_move_adds_the_position_at_every_enable_and_a_reset_puts_the_object_back_for_good()
    {
        using var game = Headless.Create();
        var move = Build.Object<PositionAnimation>(game, "Piston", a =>
        {
            a.Transform.Position = new Vector3(5f, 0f, 0f);
            a.addToCurrentPosition = true;
            a.moveTo = new Vector3(0f, 2f, 0f);
            a.duration = 1f;
            a.loops = 1;
            a.reset = true; // the ease is left unset: the first curve, linear
        });

        // Enabling turned moveTo into (5, 0, 0) + (0, 2, 0) = (5, 2, 0); half of a linear
        // one-second pass therefore stands at y = 1.
        game.RunFrames(FramesPerSecond / 2);
        AssertNear(new Vector3(5f, 1f, 0f), move.Transform.Position);
        game.RunFrames(FramesPerSecond / 2);
        AssertNear(new Vector3(5f, 2f, 0f), move.Transform.Position);

        move.Enabled = false;
        game.RunFrames(5);
        AssertNear(new Vector3(5f, 0f, 0f), move.Transform.Position);

        move.Enabled = true;
        // The sum is written back to moveTo, so it accumulates: the second enable adds (5, 0, 0)
        // to (5, 2, 0).
        Assert.Equal(new Vector3(10f, 2f, 0f), move.moveTo);
        game.RunFrames(FramesPerSecond);
        AssertNear(new Vector3(10f, 2f, 0f), move.Transform.Position);

        // Disabled mid-pass: the object goes back and stays back, its tween stopped.
        move.Enabled = false;
        move.Enabled = true;
        game.RunFrames(FramesPerSecond / 4);
        move.Enabled = false;
        // Read with no frame in between, so the reset has to happen during the disable; a tween
        // still running would move the object in the next 60 frames.
        var back = move.Transform.Position;
        game.RunFrames(FramesPerSecond);
        Assert.Equal(back, move.Transform.Position);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(-1, false)] // endless: never completes
    public void A_move_that_destroys_on_completion_goes_after_its_last_pass(int loops, bool destroyed)
    {
        using var game = Headless.Create();
        var move = Build.Object<PositionAnimation>(game, "Mover", a =>
        {
            a.moveTo = new Vector3(0f, 0f, 4f);
            a.duration = 0.5f;
            a.loops = loops;
            a.loopType = LoopType.Yoyo;
            a.destroyOnComplete = true;
        });

        // One frame short of the end: three passes of 0.5 s take 90 frames, so 89 are run. Abs
        // makes the endless case check its first pass.
        game.RunFrames(FramesPerSecond / 2 * Math.Abs(loops) - 1);
        Assert.True(move.SceneObject.IsAlive(), "gone before its last pass ended");
        game.RunFrames(FramesPerSecond * 5);
        Assert.Equal(destroyed, !move.SceneObject.IsAlive());
    }

    [Fact]
    public void A_pulse_with_reset_snaps_back_to_the_scale_it_had_when_enabled()
    {
        using var game = Headless.Create();
        var pulse = Build.Object<ScaleAnimation>(game, "Pulse", a =>
        {
            a.Transform.LocalScale = new Vector3(2f);
            a.scaleTo = new Vector3(3f);
            a.duration = 0.5f;
            a.loopType = LoopType.Yoyo;
            a.ease = Ease.InOutSine;
            a.reset = true;
        });

        // Two thirds through the 30-frame pass, InOutSine gives 0.75, so the scale should be near
        // 2.75, well clear of the 2.2 bound.
        game.RunFrames(20);
        Assert.True(pulse.Transform.LocalScale.X > 2.2f);
        pulse.SceneObject.Active = false;
        game.RunFrames(30);

        Assert.Equal(new Vector3(2f), pulse.Transform.LocalScale);
    }

    [Fact]
    public void A_spinner_of_quarter_turn_steps_turns_on_for_ever_whatever_is_enabled_or_not()
    {
        using var game = Headless.Create();
        var saw = Build.Object<RotationAnimation>(game, "Saw", a =>
        {
            a.rotateTo = new Vector3(90f, 0f, 0f);
            a.duration = 0.25f;
            a.loopType = LoopType.Incremental;
        });

        var turned = 0f;
        var last = saw.Transform.Up;
        for (var i = 0; i < 2 * FramesPerSecond; i++)
        {
            // Ten frames disabled in mid-turn must not cost any rotation, or the total below falls
            // short by 60 degrees.
            if (i == 30)
            {
                saw.Enabled = false;
            }
            if (i == 40)
            {
                saw.Enabled = true;
            }
            game.RunFrame();
            var up = saw.Transform.Up;
            // Signed angle about x between two successive up vectors, from their sine and cosine.
            // Summing small steps counts whole turns, which comparing only start and end would
            // hide; a step is 90 / 15 = 6 degrees, far below the 180 where the sign becomes
            // ambiguous.
            turned += MathF.Atan2(Vector3.Dot(Vector3.Cross(last, up), Vector3.UnitX), Vector3.Dot(last, up)) * 180f / MathF.PI;
            last = up;
        }

        Assert.Equal(720f, turned, 0.5f); // eight quarter turns in two seconds, about +x
    }
}
