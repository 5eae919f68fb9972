using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Flow;
using Hookline.Swing;

namespace Hookline.Feel;

/// <summary>
/// Shows the player where a press would hook right now, and that a press missed. Every frame, while the
/// swing is ready to shoot, it casts the swing's own ray: on a hit the <see cref="marker"/> sits where the
/// hook would go; over a gap in the ceiling the <see cref="cross"/> stands in the ceiling's line above
/// the shot. Both hide while a rope holds the ball, before play starts and once it has stopped. A press
/// that hooks nothing throws <see cref="missRope"/>, a short rope that shoots up and falls back, and plays
/// <see cref="missSound"/>.
/// </summary>
public class AimMarker : Behaviour
{
    /// <summary>How long the missed rope takes to shoot up, seconds.</summary>
    private const float ShootSeconds = 0.12f;

    /// <summary>How long it then takes to fall back to the ball, seconds.</summary>
    private const float FallSeconds = 0.3f;

    /// <summary>The swing whose shots this marker shows; the player's swing when none is given.</summary>
    public IRopeSwing? swing;

    /// <summary>The player whose swing the marker shows when <see cref="swing"/> is not given.</summary>
    public PlayerBall? player;

    /// <summary>Shown at the point a press would hook.</summary>
    public Transform? marker;

    /// <summary>Shown where the ceiling would be above the shot when the ray finds nothing.</summary>
    public Transform? cross;

    /// <summary>
    /// A rope model like the swing's (its origin at one end, spanning 2 units along +y at scale 1), thrown
    /// from the ball on a miss.
    /// </summary>
    public Transform? missRope;

    /// <summary>Played on a miss.</summary>
    public AudioSource? missSound;

    /// <summary>The height of the ceiling's underside, until a ray has found it (the cross is drawn there over a gap).</summary>
    public float ceilingHeight = 12.5f;

    /// <summary>How far the missed rope reaches before it falls back, world units.</summary>
    public float missReach = 3.5f;

    [NonSerialized] private double _missStart = double.NegativeInfinity;
    [NonSerialized] private Vector3 _missDirection;

    /// <summary>Whether a missed rope is in the air now.</summary>
    public bool ShowingMiss => missRope.IsAlive() && missRope.SceneObject.Active;

    protected override void OnStart()
    {
        Show(marker, false);
        Show(cross, false);
        Show(missRope, false);
    }

    // After the frame updates: the swing has handled this frame's press, so its state and its last shot
    // are this frame's.
    protected override void OnAfterFrame()
    {
        swing ??= player.IsAlive() ? player.Swing : null;
        if (swing is not Component { IsRunning: true } || swing is not { } s)
        {
            Show(marker, false);
            Show(cross, false);
            Show(missRope, false);
            return;
        }

        var ray = s.AimRay;
        if (s.Shot.Frame == Game.Time.Frame && !s.Shot.Hooked)
        {
            StartMiss(s.Shot.Origin, s.Swinging.Position);
        }
        StepMiss(s);

        if (!s.ReadyToShoot)
        {
            Show(marker, false);
            Show(cross, false);
            return;
        }
        if (RopeShot.Cast(Game, ray, out var hit))
        {
            ceilingHeight = hit.Point.Y;
            Place(marker, hit.Point);
            Show(cross, false);
        }
        else
        {
            Place(cross, new Vector3(ray.Origin.X, ceilingHeight, ray.Origin.Z));
            Show(marker, false);
        }
    }

    private void StartMiss(Vector3 shotOrigin, Vector3 ball)
    {
        _missStart = Game.Time.Seconds;
        // From the ball toward the column the shot went up: the same slant as a rope that had hooked.
        var up = new Vector3(shotOrigin.X, MathF.Max(ball.Y + missReach, shotOrigin.Y + missReach), shotOrigin.Z) - ball;
        _missDirection = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitY;
        if (missSound.IsAlive())
        {
            missSound.Play();
        }
    }

    private void StepMiss(IRopeSwing s)
    {
        if (!missRope.IsAlive())
        {
            return;
        }
        // Counted from the end of the frame of the press, so the rope is already out on that frame.
        var t = (float)(Game.Time.Seconds - _missStart) + Game.Time.FrameTime;
        if (t < 0f || t > ShootSeconds + FallSeconds || s.Roped)
        {
            Show(missRope, false);
            return;
        }
        // Out fast, then back down: the tip drops as the rope shortens.
        var ball = s.Swinging.Position;
        float reach;
        var drop = Vector3.Zero;
        if (t <= ShootSeconds)
        {
            var k = t / ShootSeconds;
            reach = missReach * (1f - (1f - k) * (1f - k));
        }
        else
        {
            var k = (t - ShootSeconds) / FallSeconds;
            reach = missReach * (1f - k);
            drop = new Vector3(0f, -missReach * 0.6f * k, 0f);
        }
        var tip = ball + _missDirection * reach + drop;
        if (Vector3.DistanceSquared(tip, ball) < 1e-6f)
        {
            Show(missRope, false);
            return;
        }
        Show(missRope, true);
        missRope.Position = ball;
        RopeShot.Draw(missRope, tip, ball, out _, out _, out _);
    }

    private static void Place(Transform? t, Vector3 at)
    {
        if (!t.IsAlive())
        {
            return;
        }
        t.SceneObject.Active = true;
        t.Position = at;
    }

    private static void Show(Transform? t, bool on)
    {
        if (t.IsAlive() && t.SceneObject.Active != on)
        {
            t.SceneObject.Active = on;
        }
    }
}
