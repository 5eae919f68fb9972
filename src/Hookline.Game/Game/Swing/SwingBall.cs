using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Swing;

/// <summary>
/// The rope swing. While the primary touch is held the ball hangs from a hook on the ceiling by a
/// hinge joint; releasing the touch removes the joint and the ball flies on with the speed it had.
/// Each new touch casts a ray straight up from beside the ball (<see cref="Zoffest"/> ahead along z),
/// clones a hook at the hit and joins the ball to it. The rope model is stretched from the hook to
/// the ball every frame and the ball's speed is capped every frame, whether or not touches are handled.
/// <para>
/// The scene's <see cref="ballJoint"/> holds the ball when the level begins: a touch that goes down
/// while any joint exists is ignored, so the first release of a level is what drops the ball.
/// </para>
/// </summary>
public class SwingBall : Behaviour, IRopeSwing
{
    /// <summary>The swinging body; the hinge joint is added to its object.</summary>
    protected internal Body ball = null!;

    /// <summary>The rope's model: its origin at the hook, spanning 2 units along its +y at scale 1.</summary>
    protected internal Transform rope = null!;

    /// <summary>Template of the hook cloned at the ceiling. Its body must be free to turn about x through its own centre.</summary>
    protected internal Body connectedBodyPrefab = null!;

    /// <summary>The joint that holds the ball now; in the scene, the one that holds it at the start.</summary>
    protected internal Hinge? ballJoint;

    /// <summary>The ball's largest linear speed, world units per second.</summary>
    protected internal float limitVelocity;

    /// <summary>How far ahead along z of the ball the ray starts, world units.</summary>
    protected internal float Zoffest;

    [NonSerialized] private Vector3 ropeDirection;
    [NonSerialized] private float angle;
    [NonSerialized] private float distance;

    /// <summary>The hook in use; empty when no rope is out.</summary>
    [NonSerialized] protected Body? m_CurrentConnectedBody;

    [NonSerialized] private RayHit hit;
    [NonSerialized] private Ray ray;

    [NonSerialized] private readonly RopeShot shot = new();

    /// <summary>The touch held now went down while touches were not handled (before play).</summary>
    [NonSerialized] private bool heldFromBeforePlay;

    /// <summary>Touches fire and release the rope only while this is true; the speed cap and the rope drawing go on regardless.</summary>
    public bool Active { get; set; }

    public Transform Swinging => ball.Transform;

    public Ray AimRay => RopeShot.RayFrom(ball.Transform.Position, Zoffest);

    public bool ReadyToShoot => IsRunning && Active && !ballJoint.IsAlive();

    public bool Roped => ballJoint.IsAlive();

    public RopeShot Shot => shot;

    protected override void OnStart()
    {
        m_CurrentConnectedBody = ballJoint.OrNull()?.ConnectedBody.OrNull();
        ShowRopeAtHook();
    }

    protected override void OnFrame()
    {
        if (!Active)
        {
            // A touch that goes down before play starts and is held into it lets nothing go when it is lifted.
            if (Game.Input.TouchDown)
            {
                heldFromBeforePlay = true;
            }
            if (Game.Input.TouchUp)
            {
                heldFromBeforePlay = false;
            }
        }
        else
        {
            if (Game.Input.TouchDown)
            {
                heldFromBeforePlay = false;
                if (!ballJoint.IsAlive())
                {
                    CreateSwingHook();
                    if (m_CurrentConnectedBody.IsAlive())
                    {
                        AddJoint();
                    }
                    ShowRopeAtHook();
                }
            }

            if (Game.Input.TouchUp)
            {
                if (!heldFromBeforePlay)
                {
                    Release();
                    rope.SceneObject.Active = false;
                }
                heldFromBeforePlay = false;
            }
        }

        ball.Velocity = RopeShot.CapSpeed(ball.Velocity, limitVelocity);

        if (rope.SceneObject.ActiveInTree && m_CurrentConnectedBody.IsAlive())
        {
            RopeShot.Draw(rope, ball.Transform.Position, m_CurrentConnectedBody.Transform.Position,
                out ropeDirection, out angle, out distance);
        }
    }

    /// <summary>
    /// A swing switched off (the player stopped by an obstacle or the end zone) takes its rope down: a
    /// rope left standing where it was last drawn, no longer following the ball, reads as a fault.
    /// The joint and the hook are left as they are.
    /// </summary>
    protected override void OnDisabled() => HideRope();

    /// <summary>
    /// Casts the ray and, on a hit, clones a hook there. A miss leaves everything as it was; the
    /// previous hook, if any, is neither destroyed nor deactivated here.
    /// </summary>
    protected virtual void CreateSwingHook()
    {
        if (shot.Fire(Game, ball.Transform.Position, Zoffest, out ray, out hit))
        {
            m_CurrentConnectedBody = Clone(connectedBodyPrefab, hit.Point, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Replaces the joint by a new one to the current hook, with the engine's defaults: anchored at the
    /// ball's origin, turning about the ball's local x, held at the distance the ball has now.
    /// </summary>
    protected void AddJoint()
    {
        if (ballJoint.IsAlive())
        {
            Destroy(ballJoint);
        }
        ballJoint = ball.SceneObject.Add<Hinge>();
        ballJoint.ConnectedBody = m_CurrentConnectedBody;
    }

    /// <summary>Removes the joint and retires the hook (deactivated, not destroyed).</summary>
    protected virtual void Release()
    {
        if (ballJoint.IsAlive())
        {
            Destroy(ballJoint);
        }
        if (m_CurrentConnectedBody.IsAlive())
        {
            m_CurrentConnectedBody.SceneObject.Active = false;
            m_CurrentConnectedBody = null;
        }
    }

    private void HideRope()
    {
        if (rope.IsAlive())
        {
            rope.SceneObject.Active = false;
        }
    }

    // A shot that misses with no hook left keeps the rope hidden: there is nothing to hang it from.
    private void ShowRopeAtHook()
    {
        if (m_CurrentConnectedBody.IsAlive())
        {
            RopeShot.Show(rope, m_CurrentConnectedBody.Transform.Position);
        }
    }
}
