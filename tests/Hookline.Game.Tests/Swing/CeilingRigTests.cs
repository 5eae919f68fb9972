/*
 * Drives SwingBall, NophysicsSwing and ConnenctedBall through whole frames of a headless game with
 * physics on. The constructor builds the ceiling, and small helpers add the ball, rope and hook
 * template that a test needs. Touches are scripted by frame number before the frames run, so a
 * press at frame 2 has taken effect once three frames have passed. Tests then read the hinge, the
 * hook, the locks and the velocities to see what the swing did.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Swing;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Swing;

/// <summary>
/// The swings against a real physics world: a solid ceiling whose underside is at y = 10, a ball
/// below it and hook templates as the levels have them.
/// </summary>
public sealed class CeilingRigTests : IDisposable
{
    private const float Ceiling = 10f;

    private readonly ScriptedInput _input = new();
    private readonly Game _game;

    public void Dispose() => _game.Dispose();

    public CeilingRigTests()
    {
        _game = Headless.Create(_input);
        var ceiling = _game.CreateObject("Ceiling");
        // The box is 1 high and centred on its position, so raising it by 0.5 puts its underside
        // exactly at y = 10.
        ceiling.Transform.Position = new Vector3(0f, Ceiling + 0.5f, 0f);
        ceiling.Add<BoxCollider>().Size = new Vector3(4f, 1f, 400f);
    }

    private Body Ball(Vector3 at)
    {
        var ball = _game.CreateObject("Ball");
        ball.Transform.Position = at;
        var body = ball.Add<Body>();
        ball.Add<SphereCollider>().IsTrigger = true;
        return body;
    }

    private Transform Rope()
    {
        var rope = _game.CreateObject("Rope").Transform;
        rope.SceneObject.Active = false;
        return rope;
    }

    /// <summary>
    /// Position is locked, so the rope's far end stays where the shot hit, while rotation about x
    /// stays free to let the hook turn with the swing in the y–z plane.
    /// </summary>
    private Body HookTemplate()
    {
        var hook = _game.CreateTemplate("Hook").Add<Body>();
        hook.UseGravity = false;
        hook.Mass = 0.05f;
        hook.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        return hook;
    }

    /// <summary>A rope swing on <paramref name="ball"/> that shoots straight up from it, taking touches.</summary>
    private SwingBall StraightUpSwing(Body ball)
    {
        var swing = ball.SceneObject.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), ball).Set(nameof(SwingBall.rope), Rope()).Set(nameof(SwingBall.connectedBodyPrefab), HookTemplate())
            .Set(nameof(SwingBall.limitVelocity), 30f).Set(nameof(SwingBall.Zoffest), 0f);
        // Switched on only after the fields are set, so the swing has its ball, rope and hook
        // template before it handles a touch.
        swing.Active = true;
        return swing;
    }

    [Fact]
    public void A_shot_hooks_the_ceiling_above_the_offset_point_and_the_ball_swings_on_a_rope_of_fixed_length()
    {
        var ball = Ball(new Vector3(0f, 6f, 0f));
        var rope = Rope();
        var swing = ball.SceneObject.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), ball).Set(nameof(SwingBall.rope), rope).Set(nameof(SwingBall.connectedBodyPrefab), HookTemplate())
            .Set(nameof(SwingBall.limitVelocity), 30f).Set(nameof(SwingBall.Zoffest), 3f);
        swing.Active = true;
        _input.Press(2);
        _game.RunFrames(3);

        var joint = ball.Get<Hinge>()!;
        var hook = joint.ConnectedBody!;
        // The ball starts at z = 0 and the offset is 3, so the hook belongs at z = 3 on the
        // underside. With the ball near y = 6 that makes a rope of about 5 (4 up, 3 forward).
        Assert.Equal(new Vector3(0f, Ceiling, 3f), hook.Transform.Position, new ToleranceComparer(1e-3f));
        Assert.Equal(Quaternion.Identity, hook.Transform.Rotation);
        var length = Vector3.Distance(ball.Transform.Position, hook.Transform.Position);

        // A second later the ball has swung forward, still at the rope's length from the hook.
        _game.RunFrames(60);
        Assert.True(ball.Transform.Position.Z > 1f, $"the ball is at {ball.Transform.Position}");
        Assert.Equal(length, Vector3.Distance(ball.Transform.Position, hook.Transform.Position), 0.02f);
        // The rope model's y scale is half the distance it spans: a rope of 5 has a scale of 2.5.
        Assert.Equal(Vector3.Distance(ball.Transform.Position, hook.Transform.Position) * 0.5f, rope.LocalScale.Y, 1e-4f);

        // A second shot while roped is ignored; its release lets go with the speed the ball had.
        _input.Release(_game.Time.Frame + 1);
        _game.RunFrame();
        var speed = ball.Velocity;
        _game.RunFrame();
        Assert.Null(ball.Get<Hinge>());
        Assert.False(hook.SceneObject.Active);
        Assert.True(speed.Z > 1f);
    }

    [Fact]
    public void A_shot_with_no_ceiling_within_300_units_makes_no_hook_and_the_ball_keeps_falling()
    {
        // Puts the underside 301 units above the ball, just beyond the range; falling only widens
        // the gap.
        var ball = Ball(new Vector3(0f, Ceiling - 301f, 0f));
        StraightUpSwing(ball);
        _input.Press(2);
        _game.RunFrames(10);

        Assert.Null(ball.Get<Hinge>());
        // Inactive bodies are searched as well, so a hook that was made and then retired would
        // also be found. The template shares the name but does not turn up in this search.
        Assert.DoesNotContain(_game.FindAll<Body>(includeInactive: true), b => b.SceneObject.Name == "Hook");
        Assert.True(ball.Velocity.Y < 0f);
    }

    [Fact]
    public void A_slice_piece_flying_over_the_ball_does_not_catch_the_rope()
    {
        var piece = _game.CreateObject("Piece (upper)");
        piece.Layer = Hookline.Level.ObjectSlicer.PieceLayer;
        // Halfway between the ball at 6 and the ceiling at 10, in the path of the shot. Were its
        // layer not ignored, the hook would sit on the piece instead of at y = 10.
        piece.Transform.Position = new Vector3(0f, 8f, 0f);
        piece.Add<BoxCollider>();
        var ball = Ball(new Vector3(0f, 6f, 0f));
        StraightUpSwing(ball);
        _input.Press(2);
        _game.RunFrames(3);

        var hook = ball.Get<Hinge>()!.ConnectedBody!;
        Assert.Equal(Ceiling, hook.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_driven_body_turns_about_its_axis_at_no_more_than_its_limit()
    {
        var bar = _game.CreateObject("Bar");
        var body = bar.Add<Body>();
        body.UseGravity = false;
        body.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        bar.Add<BoxCollider>().Size = new Vector3(1f, 6f, 1f);
        bar.Add<ConnenctedBall>().Set(nameof(ConnenctedBall.body), body).Set(nameof(ConnenctedBall.force), 50f).Set(nameof(ConnenctedBall.axis), new Vector3(-1f, 0f, 0f)).Set(nameof(ConnenctedBall.limitVelocity), 1.5f);

        _game.RunFrames(60);

        var w = body.AngularVelocity;
        // Force acts along −x and the limit is 1.5, so the capped spin is −1.5. A second at force
        // 50 is long enough to reach it.
        Assert.Equal(-1.5f, w.X, 1e-3f);
        Assert.Equal(0f, w.Y, 1e-4f);
        Assert.Equal(0f, w.Z, 1e-4f);
    }

    [Fact]
    public void A_disabled_drive_stops_capping_and_each_re_enable_runs_one_cap_again()
    {
        var bar = _game.CreateObject("Bar");
        var body = bar.Add<Body>();
        body.UseGravity = false;
        body.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        // With zero force the drive adds no spin of its own, so a change in angular velocity can
        // be put down to the cap.
        var drive = bar.Add<ConnenctedBall>().Set(nameof(ConnenctedBall.body), body).Set(nameof(ConnenctedBall.force), 0f).Set(nameof(ConnenctedBall.axis), new Vector3(-1f, 0f, 0f)).Set(nameof(ConnenctedBall.limitVelocity), 1.5f);
        _game.RunFrames(2);
        // Baseline taken while the drive's routine is running; disabling must lower it by exactly
        // one.
        var running = _game.RoutineCount;

        drive.Enabled = false;
        body.AngularVelocity = new Vector3(-4f, 0f, 0f);
        _game.RunFrames(10);
        Assert.Equal(-4f, body.AngularVelocity.X, 1e-3f); // no cap while disabled
        Assert.Equal(running - 1, _game.RoutineCount);

        // Three re-enables in a row must leave one routine, not three. If old ones lived on, the
        // count would end at running + 2. The spin of −4 set above must also come down to −1.5.
        for (var i = 0; i < 3; i++)
        {
            drive.Enabled = false;
            drive.Enabled = true;
        }
        _game.RunFrames(2);
        Assert.Equal(running, _game.RoutineCount);
        Assert.Equal(-1.5f, body.AngularVelocity.X, 1e-3f);
    }

    /// <summary>
    /// Builds the swing that moves the ball without a hinge. The ball starts fully locked, and the
    /// swing sits on a separate holder, so the launch pitch sets the throw's direction without
    /// tilting the ball. The hook template has no body here, only a transform.
    /// </summary>
    private (NophysicsSwing Swing, Body Ball, Transform Rope) Kinematic(float launchPitch)
    {
        var ball = Ball(new Vector3(0f, 6f, 0f));
        ball.Locks = BodyLocks.All;
        var rope = Rope();
        var hook = _game.CreateTemplate("Rotator");
        var holder = _game.CreateObject("Swing");
        holder.Transform.EulerAngles = new Vector3(launchPitch, 0f, 0f);
        var swing = holder.Add<NophysicsSwing>()
            .Set(nameof(NophysicsSwing.ball), ball).Set(nameof(NophysicsSwing.rope), rope).Set(nameof(NophysicsSwing.connectedBodyPrefab), hook.Transform)
            .Set(nameof(NophysicsSwing.limitVelocity), 12f).Set(nameof(NophysicsSwing.Zoffest), 2f);
        return (swing, ball, rope);
    }

    [Fact]
    public void The_kinematic_swing_freezes_the_ball_turns_it_along_the_rope_and_hangs_it_from_the_hook()
    {
        var (_, ball, rope) = Kinematic(0f);
        ball.AngularVelocity = new Vector3(3f, 0f, 0f);
        _input.Press(2);
        _game.RunFrames(3);

        var hook = _game.FindAll<Transform>().Single(t => t.SceneObject.Name == "Rotator");
        Assert.Equal(new Vector3(0f, Ceiling, 2f), hook.Position, new ToleranceComparer(1e-3f));
        Assert.Equal(BodyLocks.All, ball.Locks);
        Assert.True(rope.SceneObject.Active);
        Assert.Null(ball.Transform.Parent); // still turning

        // The ball is parented to the hook only when its turn along the rope is over, so the
        // parent is null after 3 frames and set by frame 11.
        _game.RunFrames(8);
        Assert.Same(hook, ball.Transform.Parent);
        var toHook = Vector3.Normalize(hook.Position - ball.Transform.Position);
        // A dot product above 0.999 means the ball's up axis is within about 2.6 degrees of the
        // rope.
        Assert.True(Vector3.Dot(ball.Transform.Up, toHook) > 0.999f);

        // Turning the hook by code carries the frozen ball round with it.
        var before = ball.Transform.Position;
        // The ball hangs about 4 below and 2 behind the hook. Turned by −0.5 radians from no
        // rotation, that offset becomes about 4.5 below and 0.2 ahead, which moves the ball
        // roughly 2.2 forward.
        hook.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        _game.RunFrames(2);
        Assert.True(ball.Transform.Position.Z > before.Z + 0.5f);
        Assert.Equal(Vector3.Distance(before, hook.Position), Vector3.Distance(ball.Transform.Position, hook.Position), 1e-3f);
    }

    /// <summary>
    /// At pitch 0 the throw is straight along +z. At −40 the forward axis is about (0, 0.64, 0.77),
    /// so a speed of 12 splits into roughly 7.7 up and 9.2 forward.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)] // the launcher tilted up: the throw goes forward and up
    public void Letting_go_throws_the_ball_along_the_launchers_forward_axis_in_the_y_z_plane(float pitch)
    {
        var (swing, ball, _) = Kinematic(pitch);
        _input.Press(2).Release(20);
        _game.RunFrames(21);

        Assert.Null(ball.Transform.Parent);
        // The throw unlocks movement in y and z and rotation about x; the other locks keep the
        // ball in the swing plane.
        Assert.Equal(BodyLocks.PositionX | BodyLocks.RotationY | BodyLocks.RotationZ, ball.Locks);
        _game.RunFrame();
        var direction = Vector3.Normalize(ball.Velocity);
        Assert.True(Vector3.Dot(direction, swing.Transform.Forward) > 0.99f, $"thrown along {direction}, launcher faces {swing.Transform.Forward}");
        Assert.Equal(12f, ball.Velocity.Length(), 0.3f);
    }

    [Fact]
    public void A_kinematic_touch_down_and_up_in_one_frame_retires_the_hook_and_the_turn_leaves_the_ball_free()
    {
        var (_, ball, rope) = Kinematic(0f);
        _input.Press(2).Release(2);
        // Runs past the point where an unbroken turn would have parented the ball, so a turn that
        // outlived the release would show up in the checks below.
        _game.RunFrames(15);

        // The retired hook is deactivated, not destroyed, so it is found only when inactive
        // objects are included.
        var hook = _game.FindAll<Transform>(includeInactive: true).Single(t => t.SceneObject.Name == "Rotator");
        Assert.False(hook.SceneObject.Active);
        Assert.Null(ball.Transform.Parent);
        Assert.False(rope.SceneObject.Active);
        Assert.True(ball.Velocity.Z > 1f); // thrown at once
    }
}
