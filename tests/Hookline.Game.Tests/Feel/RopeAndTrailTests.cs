/*
 * Fires a rope and moves a ball in a headless game to check RopeSnap and SpeedTrail frame by
 * frame. The constructor builds the ceiling, the ball with its SwingBall, and a RopeSnap holding a
 * flash, dust puffs and two sounds, then runs one frame. The rope tests schedule presses on the
 * scripted input by frame number, step the game and compare the rope's two ends, the effects and
 * the clips in Played. The trail test leaves the input alone and only gives the ball a speed.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Feel;
using Hookline.Swing;
using Hookline.Tests.Flow;
using Hookline.Tests.Swing;

namespace Hookline.Tests.Feel;

/// <summary>
/// The rope's snap and the speed trail against a real physics world: a ceiling whose underside is at
/// y = 10 from z = −50 to z = 10, a gap beyond it, a ball with no gravity under it and a rope swing.
/// </summary>
public sealed class RopeAndTrailTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly Game _game;
    private readonly Body _ball;
    private readonly Transform _rope;
    private readonly RopeSnap _snap;
    private readonly Transform _flash;
    private readonly Transform _dust;

    public RopeAndTrailTests()
    {
        _game = Headless.Create(_input);
        // Without gravity the ball stays where a test puts it until the swing or a set velocity
        // moves it.
        _game.Settings.Gravity = Vector3.Zero;
        var ceiling = _game.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, 10.5f, -20f);
        ceiling.Add<BoxCollider>().Size = new Vector3(4f, 1f, 60f);

        var ball = _game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 4f, -6f);
        _ball = ball.Add<Body>();
        ball.Add<SphereCollider>().IsTrigger = true;
        // The trail test expects this same colour on its pieces, so the two must change together.
        ball.Add<MeshRenderer>().MaterialAsset = new Material { Color = new Color(1f, 0.5f, 0.1f) };
        _rope = _game.CreateObject("Rope").Transform;
        var hook = _game.CreateTemplate("Hook").Add<Body>();
        hook.UseGravity = false;
        // Only rotation about X is left free, which keeps the swing in the plane of height and
        // course direction.
        hook.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        var swing = ball.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), _ball).Set(nameof(SwingBall.rope), _rope).Set(nameof(SwingBall.connectedBodyPrefab), hook)
            .Set(nameof(SwingBall.limitVelocity), 30f).Set(nameof(SwingBall.Zoffest), 0f);
        swing.Active = true;

        var feel = _game.CreateObject("Rope Snap");
        _flash = _game.CreateObject("Flash", feel.Transform).Transform;
        _flash.SceneObject.Add<MeshRenderer>().MaterialAsset = new Material { Color = new Color(1f, 1f, 1f, 0.9f) };
        _dust = _game.CreateObject("Dust", feel.Transform).Transform;
        for (var i = 0; i < 4; i++)
        {
            _game.CreateObject("Puff", _dust);
        }
        _snap = feel.Add<RopeSnap>();
        _snap.swing = swing;
        _snap.flash = _flash;
        _snap.dust = _dust;
        _snap.fireSound = Sound(feel, "fire");
        _snap.catchSound = Sound(_game.CreateObject("Catch"), "catch");
        // This frame runs before any test acts, so the tests take their press times from
        // Time.Frame and not from zero.
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    private static AudioSource Sound(SceneObject on, string clip)
    {
        var source = on.Add<AudioSource>();
        source.Clip = new AudioClip(clip, new short[100], 1, 44100);
        return source;
    }

    /// <summary>
    /// Clips come in the order they were played, so comparing the whole array also catches a
    /// repeated or early sound.
    /// </summary>
    private string[] Played => [.. ((HeadlessAudio)_game.Audio).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip)];

    /// <summary>The rope's far end from its origin: it spans 2 units along +y at scale 1.</summary>
    private Vector3 RopeEnd => _rope.Position + _rope.Up * (_rope.LocalScale.Y * 2f);

    [Fact]
    public void A_rope_that_catches_is_drawn_up_from_the_ball_over_two_frames_then_snaps_with_a_flash_and_a_sound()
    {
        // This point is straight above the ball's starting place, on the ceiling's underside.
        var hook = new Vector3(0f, 10f, -6f);
        // The press is set for the frame about to run, so the first RunFrame below already shows a
        // third of the reach.
        _input.Press(_game.Time.Frame);
        var near = new ToleranceComparer(1e-3f);
        for (var frame = 1; frame <= 2; frame++)
        {
            _game.RunFrame();
            Assert.Equal(frame / 3f, _snap.Reach, 4);
            Assert.Equal(_ball.Transform.Position, RopeEnd, near); // always reaching the ball
            // The rope's origin climbs from the ball to the hook in thirds. With the ball at y = 4
            // and the hook at y = 10 it stands at y = 6 after one frame and y = 8 after two, while
            // the far end stays on the ball.
            Assert.Equal(hook + (_ball.Transform.Position - hook) * (1f - frame / 3f), _rope.Position, near);
            Assert.Equal(["fire"], Played); // the shot's sound at once, the catch's only once taut
            Assert.False(_flash.SceneObject.Active);
        }
        // The third frame makes the rope taut: the origin arrives at the hook, and the catch
        // sound, flash and dust all start in this same frame.
        _game.RunFrame();
        Assert.Equal((false, 1f), (_snap.Snapping, _snap.Reach));
        Assert.Equal(hook, _rope.Position, near);
        Assert.Equal(_ball.Transform.Position, RopeEnd, near);
        Assert.Equal(["fire", "catch"], Played);
        Assert.True(_flash.SceneObject.Active && _dust.SceneObject.Active);
        Assert.Equal(hook, _flash.Position, near);

        _game.RunFrames(5);
        Assert.All(_dust.Children, puff => Assert.True(puff.Position.Y < hook.Y)); // thrown down from the ceiling
        // That makes 25 frames since the catch, by which time flash and dust must have switched
        // themselves off without sounding anything again.
        _game.RunFrames(20);
        Assert.False(_flash.SceneObject.Active || _dust.SceneObject.Active);
        Assert.Equal(["fire", "catch"], Played);
    }

    [Fact]
    public void A_rope_let_go_before_it_is_taut_makes_no_catch()
    {
        // Letting go one frame after the press falls short of the three frames the rope needs to
        // become taut.
        _input.Press(_game.Time.Frame).Release(_game.Time.Frame + 1);
        _game.RunFrames(10);
        Assert.Equal(["fire"], Played);
        Assert.False(_snap.Snapping || _snap.Bursting);
    }

    [Fact]
    public void A_shot_over_the_gap_only_sounds_the_shot()
    {
        // The ceiling ends at z = 10, so at z = 30 there is nothing overhead for the rope to hook.
        _ball.Transform.Position = new Vector3(0f, 4f, 30f);
        _game.RunFrame();
        _input.Press(_game.Time.Frame);
        _game.RunFrames(10);
        Assert.Equal(["fire"], Played);
        Assert.False(_snap.Bursting);
    }

    /// <summary>
    /// The speeds cover no trail, half of it and all of it; 40 must show no more than the ten
    /// pieces that 15 already shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]   // hanging still
    [InlineData(5f, 0)]   // below the start of the trail
    [InlineData(10.5f, 5)] // half way to full speed: half the pieces
    [InlineData(15f, 10)]
    [InlineData(40f, 10)]
    public void The_trail_grows_with_the_players_speed_along_the_path_it_took(float speed, int shown)
    {
        var trail = _game.CreateObject("Trail");
        for (var i = 0; i < 10; i++)
        {
            _game.CreateObject("Piece", trail.Transform).Add<MeshRenderer>().MaterialAsset = new Material();
        }
        var speedTrail = trail.Add<SpeedTrail>();
        speedTrail.target = _ball.Transform;
        _ball.Transform.Position = new Vector3(0f, 0f, 0f);
        _ball.Velocity = new Vector3(0f, 0f, speed);
        // The trail needs a path behind the player before it can be judged: at speed 15 these
        // frames cover about 5 units.
        _game.RunFrames(20);

        Assert.Equal(shown, speedTrail.Shown);
        var pieces = trail.Transform.Children;
        Assert.Equal(shown, pieces.Count(p => p.SceneObject.Active));
        for (var i = 1; i < shown; i++)
        {
            // Each piece further back along the flight (a frame without a physics step leaves two together),
            // and no bigger than the one before it.
            Assert.True(pieces[i].Position.Z <= pieces[i - 1].Position.Z);
            Assert.True(pieces[i].Position.Z < _ball.Transform.Position.Z);
            Assert.True(pieces[i].LocalScale.X <= pieces[i - 1].LocalScale.X);
        }
        // Neighbours may share a place, so this checks that the trail as a whole still stretches
        // backwards.
        if (shown > 2)
        {
            Assert.True(pieces[shown - 1].Position.Z < pieces[0].Position.Z);
        }
        // All ten pieces take the ball's colour, hidden ones included. Each alpha is compared with
        // itself, so it is free to differ from piece to piece.
        Assert.All(pieces, p => Assert.Equal(new Color(1f, 0.5f, 0.1f, p.Get<MeshRenderer>()!.Material.Color.A), p.Get<MeshRenderer>()!.Material.Color));

        // The player's look gone (burst at a crash): the trail goes with it.
        _ball.Get<MeshRenderer>()!.Enabled = false;
        // One frame is enough for the trail to notice the disabled renderer, though the ball is
        // still moving at full speed.
        _game.RunFrame();
        Assert.Equal(0, pieces.Count(p => p.SceneObject.Active));
    }
}
