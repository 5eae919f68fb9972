using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Tweening;

namespace Hookline.Swing;

/// <summary>
/// The swing of knife levels: a <see cref="SwingBall"/> whose knife turns to point along the rope.
/// A new rope locks the knife's rotation and turns it in 0.2 s toward the hook, after which every
/// physics step keeps it along the rope; a release frees rotation about x and sets the knife spinning
/// backwards about world x.
/// <para>
/// The turn interpolates the raw angles, with no wrap to the shorter way: from 350 to −10 the knife
/// spins a full turn. A release during the turn ends the turn where it is (see <see cref="Release"/>).
/// </para>
/// </summary>
public class KnifeSwing : SwingBall
{
    /// <summary>How long the knife takes to turn toward a new rope, seconds.</summary>
    private const float TurnDuration = 0.2f;

    /// <summary>The spin given on release, radians per second about world x (100 × world left).</summary>
    private static readonly Vector3 ReleaseSpin = new(-100f, 0f, 0f);

    [NonSerialized] private Vector3 direction;
#pragma warning disable CS0169, IDE0051 // kept with the other fields of the knife; nothing reads it yet
    [NonSerialized] private Vector3 ballRotation;
#pragma warning restore CS0169, IDE0051
    [NonSerialized] private float angle;
    [NonSerialized] private bool swing;

    // The turn toward the current rope, so that a release can end it (it belongs to that rope).
    [NonSerialized] private Motion? turn;

    protected override void CreateSwingHook()
    {
        base.CreateSwingHook();
        Swing();
    }

    private void Swing()
    {
        if (!m_CurrentConnectedBody.IsAlive())
        {
            return;
        }

        ball.Locks = BodyLocks.Rotation;

        direction = m_CurrentConnectedBody.Transform.Position - ball.Transform.Position;
        angle = RopeShot.Angle(direction);

        direction = ball.Transform.EulerAngles;
        var hook = m_CurrentConnectedBody;
        turn = Tweens.Float(Game, direction.X, -angle, TurnDuration,
                v => ball.Transform.EulerAngles = new Vector3(v, 0f, 0f))
            .TiedTo(this)
            .OnDone(() =>
            {
                turn = null;
                // Only the rope the turn was made for may take the knife (otherwise the joint would
                // have no body and pin the knife to a point in space), and only while the swing runs:
                // a knife stopped by an obstacle during the turn must not be hung up again.
                if (IsRunning && m_CurrentConnectedBody.IsAlive() && m_CurrentConnectedBody == hook)
                {
                    AddJoint();
                    swing = true;
                }
            });
    }

    protected override void OnPhysicsStep()
    {
        if (!m_CurrentConnectedBody.IsAlive() || !swing)
        {
            return;
        }
        direction = m_CurrentConnectedBody.Transform.Position - ball.Transform.Position;
        angle = RopeShot.Angle(direction);
        ball.Transform.EulerAngles = new Vector3(-angle, 0f, 0f);
    }

    /// <summary>
    /// The base release, then the spin. A turn still running is stopped where it is: it belonged to the
    /// rope just released, and letting it finish would keep overwriting the knife's spin.
    /// </summary>
    protected override void Release()
    {
        turn?.Kill();
        turn = null;

        base.Release();
        ball.Locks = BodyLocks.RotationY | BodyLocks.RotationZ;
        ball.AngularVelocity = ReleaseSpin;
        swing = false;
    }
}
