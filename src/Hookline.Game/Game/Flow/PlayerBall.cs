using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Swing;

namespace Hookline.Flow;

/// <summary>
/// Turns the player object's contacts into the end of a level: entering an "obstacle" trigger loses,
/// entering the "end" trigger stops the swing and lets the object drop, and a collision with a "board"
/// wins. The player is idle until <see cref="Active"/>(true), playing until one of those contacts, then
/// stopped; nothing but <see cref="Active"/>(true) starts it again.
/// <para>
/// The board test does not ask whether play is running: a player that the end zone has stopped still
/// wins when it lands on a board. A loss is final, though: a player that an obstacle (or the kill zone
/// after the end zone) has stopped is not stopped again, nor does it win, when it lands on a board.
/// </para>
/// </summary>
public class PlayerBall : Behaviour
{
    /// <summary>The torque impulse that sends a stopped player tumbling: 6000 × world left.</summary>
    private static readonly Vector3 TumbleTorque = new(-6000f, 0f, 0f);

    /// <summary>The swing component that drives this object (a <see cref="KnifeSwing"/> in knife levels).</summary>
    public SwingBall? swingControlle;

    /// <summary>An effect object of the player; nothing uses it yet.</summary>
    public SceneObject? effect;

    /// <summary>
    /// The kinematic swing that drives this object in levels without a joint swing (its type is no
    /// <see cref="SwingBall"/>). It has no active flag of its own, so it runs only while play does:
    /// switched off from creation until <see cref="Active"/>(true), and again when play stops.
    /// </summary>
    public NophysicsSwing? nophysicsSwing;

    /// <summary>
    /// A player stopped by the end zone that falls this far below the ground line without reaching a board
    /// has missed every board (a throw the end zone cut short, a body flung off the course) and loses.
    /// </summary>
    public const float LostBelowY = -30f;

    [NonSerialized] private bool active;
    [NonSerialized] private bool end;
    [NonSerialized] private bool stoppedAtEnd;
    [NonSerialized] private bool lost;

    /// <summary>The swing that drives this object, of whichever kind.</summary>
    public IRopeSwing? Swing => swingControlle.IsAlive() ? swingControlle : nophysicsSwing.IsAlive() ? (IRopeSwing)nophysicsSwing : null;

    /// <summary>Play is running for this object (read-only, for the pieces that show the course to the player).</summary>
    public bool IsPlaying => active;

    /// <summary>The object has landed on a board.</summary>
    public bool ReachedBoard => end;

    /// <summary>The object has lost the level (an obstacle, or the kill zone after the end zone); no board wins it any more.</summary>
    public bool HasLost => lost;

    /// <summary>Starts (true) or stops (false) play for this object and its swing's touch handling.</summary>
    public void Active(bool _active)
    {
        active = _active;
        SetSwingActive(_active);
    }

    /// <summary>No touch before play moves the player: the kinematic swing waits switched off.</summary>
    protected override void OnCreate()
    {
        if (!active && nophysicsSwing.IsAlive())
        {
            nophysicsSwing.Enabled = false;
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (end || lost || !collision.SceneObject.HasTag("board"))
        {
            return;
        }

        active = false;
        end = true;
        SetSwingActive(false);
        if (TryGet<Body>(out var body))
        {
            body.Velocity = Vector3.Zero;
        }
        GameController.instance.OrNull()?.PlayerWin();
    }

    /// <summary>After the end zone the player drops onto a board; one that falls past them all loses.</summary>
    protected override void OnFrame()
    {
        if (stoppedAtEnd && !end && Transform.Position.Y < LostBelowY)
        {
            LoseAfterEnd();
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!active)
        {
            // Stopped by the end zone, not yet on a board: the kill zone still ends the level.
            if (stoppedAtEnd && !end && other.SceneObject.HasTag("obstacle"))
            {
                LoseAfterEnd();
            }
            return;
        }

        if (other.SceneObject.HasTag("end"))
        {
            active = false;
            stoppedAtEnd = true;
            SetSwingActive(false);
            Desactive();
        }

        if (other.SceneObject.HasTag("obstacle"))
        {
            active = false;
            lost = true;
            SetSwingActive(false);
            Desactive();
            GameController.instance.OrNull()?.PlayerLose();
        }
    }

    private void LoseAfterEnd()
    {
        stoppedAtEnd = false;
        lost = true;
        GameController.instance.OrNull()?.PlayerLose();
    }

    /// <summary>Freezes the swing and turns the object into a solid, tumbling body that no rope holds.</summary>
    private void Desactive()
    {
        var collider = Get<Collider>();
        if (collider.IsAlive())
        {
            collider.IsTrigger = false;
        }

        Get<Body>().OrNull()?.AddTorque(TumbleTorque, ForceKind.Impulse);

        if (Transform.ChildCount > 0)
        {
            var childCollider = Transform.GetChild(0).Get<Collider>();
            if (childCollider.IsAlive())
            {
                childCollider.IsTrigger = false;
            }
        }

        if (TryGet<Hinge>(out var joint))
        {
            Destroy(joint);
        }

        if (swingControlle.IsAlive())
        {
            swingControlle.Enabled = false;
        }
    }

    private void SetSwingActive(bool value)
    {
        if (swingControlle.IsAlive())
        {
            swingControlle.Active = value;
        }
        if (nophysicsSwing.IsAlive())
        {
            nophysicsSwing.Enabled = value;
        }
    }
}
