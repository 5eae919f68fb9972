/*
 * Checks that AimMarker shows where the next press would hook: a marker on the ceiling, a cross
 * over a gap, and a thrown rope with a sound when a press misses. The constructor builds the whole
 * scene and runs one frame; each test then places the ball with PutBallAt, scripts a press for the
 * current frame and runs the game on. The hook that SwingBall really makes is the measure for the
 * marker's position, so both components work on the same ball.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Feel;
using Hookline.Swing;
using Hookline.Tests.Flow;
using Hookline.Tests.Swing;

namespace Hookline.Tests.Feel;

/// <summary>
/// The aim marker against a real physics world: a ceiling whose underside is at y = 10 from z = −50 to
/// z = 10, a gap beyond it, a free ball under it and a rope swing that shoots 2 ahead along z.
/// </summary>
public sealed class AimMarkerTests : IDisposable
{
    private const float Ceiling = 10f;
    private const float ZOffset = 2f;

    private readonly ScriptedInput _input = new();
    private readonly Game _game;
    private readonly Body _ball;
    private readonly SwingBall _swing;
    private readonly AimMarker _aim;
    private readonly Transform _marker;
    private readonly Transform _cross;
    private readonly Transform _missRope;
    private readonly AudioSource _missSound;

    public AimMarkerTests()
    {
        _game = Headless.Create(_input);
        _game.Settings.Gravity = Vector3.Zero; // the ball stays where it is put
        var ceiling = _game.CreateObject("Ceiling");
        // The box is 1 high and 60 long around this centre, so its underside is 10.5 − 0.5 = 10
        // and it spans −20 ± 30 along z.
        ceiling.Transform.Position = new Vector3(0f, Ceiling + 0.5f, -20f);
        ceiling.Add<BoxCollider>().Size = new Vector3(4f, 1f, 60f);

        var ball = _game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        _ball = ball.Add<Body>();
        ball.Add<SphereCollider>().IsTrigger = true;
        var rope = _game.CreateObject("Rope").Transform;
        // The hook is a template that the swing copies for a rope. Its locks leave only the
        // rotation about x free, so a swing stays in the plane of y and z.
        var hook = _game.CreateTemplate("Hook").Add<Body>();
        hook.UseGravity = false;
        hook.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        _swing = ball.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), _ball).Set(nameof(SwingBall.rope), rope).Set(nameof(SwingBall.connectedBodyPrefab), hook)
            .Set(nameof(SwingBall.limitVelocity), 30f).Set(nameof(SwingBall.Zoffest), ZOffset);
        // The swing takes touches only while Active is set, and the marker stays hidden without
        // it.
        _swing.Active = true;

        var aim = _game.CreateObject("Aim");
        _marker = _game.CreateObject("Marker", aim.Transform).Transform;
        _cross = _game.CreateObject("Cross", aim.Transform).Transform;
        _missRope = _game.CreateObject("Miss Rope", aim.Transform).Transform;
        _missSound = aim.Add<AudioSource>();
        _missSound.Clip = new AudioClip("miss", new short[100], 1, 44100);
        // The given ceilingHeight of 7 differs from the real 10 on purpose of the checks: a cross
        // found at 10 proves that the height came from the ray.
        _aim = aim.Add<AimMarker>()
            .Set(nameof(AimMarker.swing), _swing).Set(nameof(AimMarker.marker), _marker).Set(nameof(AimMarker.cross), _cross)
            .Set(nameof(AimMarker.missRope), _missRope).Set(nameof(AimMarker.missSound), _missSound).Set(nameof(AimMarker.ceilingHeight), 7f);
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stops the ball as well as moving it, then runs a frame so that the marker and the cross are
    /// up to date when the test reads them.
    /// </summary>
    private void PutBallAt(float z)
    {
        _ball.Transform.Position = new Vector3(0f, 4f, z);
        _ball.Velocity = Vector3.Zero;
        _game.RunFrame();
    }

    /// <summary>
    /// Counts the Play events of the whole game so far; the miss sound is the one source these
    /// tests set up.
    /// </summary>
    private int MissSoundsPlayed => ((HeadlessAudio)_game.Audio).Events.Count(e => e.Kind == AudioEventKind.Play);

    [Fact]
    public void Under_the_ceiling_the_marker_stands_where_the_next_press_hooks()
    {
        PutBallAt(-6f);
        Assert.True(_marker.SceneObject.Active);
        Assert.False(_cross.SceneObject.Active);
        var shown = _marker.Position;
        // The shot goes 2 ahead, so the point is z = −6 + 2 = −4, well inside the ceiling's span,
        // at the height of its underside.
        Assert.Equal(new Vector3(0f, Ceiling, -6f + ZOffset), shown, new ToleranceComparer(1e-3f));

        // Input is scripted by frame number: a press given for the current frame is seen by the
        // RunFrame that follows.
        _input.Press(_game.Time.Frame);
        _game.RunFrame();

        // A rope that caught is a Hinge on the ball, joined to the hook's body. The marker's
        // position was read before the press, because the marker hides as soon as the rope is out.
        var hook = _ball.Get<Hinge>()!.ConnectedBody!;
        Assert.Equal(shown, hook.Transform.Position, new ToleranceComparer(1e-4f));
        Assert.False(_marker.SceneObject.Active); // a rope is out
        Assert.False(_aim.ShowingMiss);
        Assert.Equal(0, MissSoundsPlayed);

        _input.Release(_game.Time.Frame);
        _game.RunFrame();
        Assert.True(_marker.SceneObject.Active); // free again
    }

    [Fact]
    public void Over_a_gap_a_cross_stands_in_the_ceilings_line_and_a_press_throws_a_rope_that_falls_back_with_a_sound()
    {
        PutBallAt(-6f); // first under the ceiling: its height is learnt from the ray
        // The shot now aims at z = 22, beyond the ceiling's end at 10, so the ray finds nothing.
        PutBallAt(20f);
        Assert.False(_marker.SceneObject.Active);
        Assert.True(_cross.SceneObject.Active);
        Assert.Equal(new Vector3(0f, Ceiling, 20f + ZOffset), _cross.Position, new ToleranceComparer(1e-3f));

        _input.Press(_game.Time.Frame);
        _game.RunFrame();
        // No hinge means the press hooked nothing, and the miss is shown in the same frame with
        // one sound.
        Assert.Null(_ball.Get<Hinge>());
        Assert.True(_aim.ShowingMiss);
        Assert.Equal(1, MissSoundsPlayed);
        Assert.True(_cross.SceneObject.Active); // still free: still nothing to hook

        // The rope leaves the ball upward toward the shot, then is gone within half a second.
        _game.RunFrames(6);
        Assert.Equal(_ball.Transform.Position, _missRope.Position, new ToleranceComparer(1e-3f));
        // From the ball at height 4 to the cross is 6 up and 2 ahead, an upward share of about
        // 0.95, so 0.5 leaves a wide margin.
        Assert.True(_missRope.Up.Y > 0.5f);
        // With the press and the six frames above this makes 31 frames, just over half a second at
        // 60 a second.
        _game.RunFrames(24);
        Assert.False(_aim.ShowingMiss);
    }

    [Fact]
    public void Nothing_shows_while_the_swing_takes_no_touches_or_is_switched_off()
    {
        PutBallAt(-6f);
        _swing.Active = false;
        _game.RunFrame();
        Assert.False(_marker.SceneObject.Active);
        Assert.False(_cross.SceneObject.Active);

        _swing.Active = true;
        _game.RunFrame();
        Assert.True(_marker.SceneObject.Active);

        // Active is still on here, so this tests the component's own switch apart from the one
        // above: even a press must bring up neither the marker nor a miss.
        _swing.Enabled = false;
        _input.Press(_game.Time.Frame);
        _game.RunFrame();
        Assert.False(_marker.SceneObject.Active);
        Assert.False(_aim.ShowingMiss);
    }
}
