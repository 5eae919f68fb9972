using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Tweening;

namespace Hookline.Swing;

/// <summary>
/// A rope swing without a joint. A touch casts the same upward ray as <see cref="SwingBall"/>, clones a
/// hook object at the hit, freezes the ball's body completely, turns the ball in 0.1 s to point along
/// the rope and then makes it a child of the hook, which carries it as it moves or turns. A release
/// unparents the ball, frees it in the y–z plane and launches it along this component's own forward
/// axis with a backward spin. It reacts to every touch while enabled (there is no active flag).
/// </summary>
public class NophysicsSwing : Behaviour, IRopeSwing
{
    private const float TurnDuration = 0.1f;
    private const float LaunchImpulse = 50f;

    /// <summary>Torque impulse of the launch: 500 × world left.</summary>
    private static readonly Vector3 LaunchSpin = new(-500f, 0f, 0f);

    /// <summary>The swinging body.</summary>
    protected internal Body ball = null!;

    /// <summary>The rope's model: its origin at the hook, spanning 2 units along its +y at scale 1.</summary>
    protected internal Transform rope = null!;

    /// <summary>Template of the hook object; whatever moves or turns the clone carries the ball.</summary>
    protected internal Transform connectedBodyPrefab = null!;

    /// <summary>The ball's largest linear speed, world units per second.</summary>
    protected internal float limitVelocity;

    /// <summary>How far ahead along z of the ball the ray starts, world units.</summary>
    protected internal float Zoffest;

    [NonSerialized] private Vector3 ropeDirection;
    [NonSerialized] private float angle;
    [NonSerialized] private float distance;
    [NonSerialized] private Vector3 newPos;

    /// <summary>The current hook object and, once the turn is over, the ball's parent; empty when no rope is out.</summary>
    [NonSerialized] protected Transform? rotater;

    [NonSerialized] private RayHit hit;
    [NonSerialized] private Ray ray;
#pragma warning disable CS0414 // true while the ball is carried by a hook; nothing reads it yet
    [NonSerialized] private bool swing;
#pragma warning restore CS0414

    [NonSerialized] private readonly RopeShot shot = new();

    public Transform Swinging => ball.Transform;

    [NonSerialized] private Vector3 carriedVelocity;
    [NonSerialized] private Vector3 lastCarriedPosition;
    [NonSerialized] private bool wasCarried;

    public Ray AimRay => RopeShot.RayFrom(ball.Transform.Position, Zoffest);

    /// <summary>Every press shoots while the swing runs; the ball is free when no hook holds it.</summary>
    public bool ReadyToShoot => IsRunning && !rotater.IsAlive();

    public bool Roped => rotater.IsAlive();

    public RopeShot Shot => shot;

    protected override void OnFrame()
    {
        if (Game.Input.TouchDown)
        {
            Swing();
            // A miss with no hook keeps the rope hidden: there is nothing to hang it from.
            if (rotater.IsAlive())
            {
                RopeShot.Show(rope, rotater.Position);
            }
        }

        if (Game.Input.TouchUp)
        {
            Release();
            rope.SceneObject.Active = false;
        }

        TrackCarriedVelocity();
        ball.Velocity = RopeShot.CapSpeed(ball.Velocity, limitVelocity);

        if (rope.SceneObject.ActiveInTree && rotater.IsAlive())
        {
            RopeShot.Draw(rope, ball.Transform.Position, rotater.Position, out ropeDirection, out angle, out distance);
        }
    }

    /// <summary>
    /// A swing switched off (play stopped by an obstacle, the end zone or a board) takes its rope down, as
    /// <see cref="SwingBall"/> does, and lets go of a ball it carries: the ball leaves the hook and flies
    /// on free in the y–z plane with the velocity it was carried at, with no launch, as a ball whose
    /// joint is removed does.
    /// </summary>
    protected override void OnDisabled()
    {
        if (rope.IsAlive())
        {
            rope.SceneObject.Active = false;
        }
        if (!rotater.IsAlive())
        {
            return;
        }
        if (ball.IsAlive() && ball.Transform.Parent == rotater)
        {
            ball.Transform.SetParent(null, worldPositionStays: true);
            ball.Locks = BodyLocks.PositionX | BodyLocks.RotationY | BodyLocks.RotationZ;
            ball.Velocity = carriedVelocity;
        }
        rotater.SceneObject.Active = false;
        rotater = null;
        swing = false;
    }

    /// <summary>
    /// A carried ball's body is frozen, so its own velocity is zero; the velocity it moves with is
    /// measured from frame to frame, for a ball let go without a launch to fly on with.
    /// </summary>
    private void TrackCarriedVelocity()
    {
        var carried = rotater.IsAlive() && ball.Transform.Parent == rotater;
        var position = ball.Transform.Position;
        carriedVelocity = carried && wasCarried && Game.Time.FrameTime > 0f ? (position - lastCarriedPosition) / Game.Time.FrameTime : Vector3.Zero;
        lastCarriedPosition = position;
        wasCarried = carried;
    }

    /// <summary>Shoots the rope: on a hit, a new hook, the ball frozen and turned toward it, then carried by it.</summary>
    protected virtual void Swing()
    {
        var position = ball.Transform.Position;
        if (!shot.Fire(Game, position, Zoffest, out ray, out hit))
        {
            return;
        }

        rotater = Clone(connectedBodyPrefab.SceneObject, hit.Point, Quaternion.Identity).Transform;
        ball.AngularVelocity = Vector3.Zero;
        ball.Locks = BodyLocks.All;

        var d = rotater.Position - position;
        newPos = d;
        angle = RopeShot.Angle(d);

        // The hook lies straight above the ray origin, so d.x is zero up to rounding: the turn starts
        // from an x rotation of 0 whatever the ball's rotation was.
        Tweens.Float(Game, d.X, -angle, TurnDuration, v => ball.Transform.EulerAngles = new Vector3(v, 0f, 0f))
            .TiedTo(ball)
            .OnDone(() =>
            {
                swing = true;
                // Released within the turn: the hook is gone and the ball stays free.
                if (rotater.IsAlive())
                {
                    ball.Transform.SetParent(rotater, worldPositionStays: true);
                }
            });
    }

    /// <summary>Lets go: the ball leaves the hook, moves in the y–z plane again and is launched.</summary>
    protected virtual void Release()
    {
        if (!rotater.IsAlive())
        {
            return;
        }
        swing = false;
        ball.Transform.SetParent(null, worldPositionStays: true);
        ball.Locks = BodyLocks.PositionX | BodyLocks.RotationY | BodyLocks.RotationZ;
        ball.AddForce(LaunchImpulse * Transform.Forward, ForceKind.Impulse);
        ball.AddTorque(LaunchSpin, ForceKind.Impulse);
        rotater.SceneObject.Active = false;
        rotater = null;
    }
}
