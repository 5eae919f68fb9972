using System.Collections;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Swing;

/// <summary>
/// Keeps a body turning about a fixed world axis: a kick on start, then a steady torque of
/// <c>axis × force</c> (given as an impulse of <c>axis × force × step</c> each physics step), with the
/// angular speed capped at <see cref="limitVelocity"/> radians per second.
/// <para>
/// The physics world applies impulses inside the step that follows, so the cap is taken right after
/// each step, once that step's impulse has acted; capping before it would let every step end one
/// impulse above the limit.
/// </para>
/// </summary>
public class ConnenctedBall : Behaviour
{
#pragma warning disable CS0649 // designer-set: filled by name from the scene file
    internal Body body = null!;
    internal float force;
    internal Vector3 axis;
    internal float limitVelocity;
#pragma warning restore CS0649

    [NonSerialized] private Routine? cap;

    // One cap routine while enabled: a disabled component keeps its routines unless it stops them.
    protected override void OnEnabled()
    {
        StopRoutine(cap);
        cap = StartRoutine(CapAfterEachStep());
    }

    protected override void OnDisabled()
    {
        StopRoutine(cap);
        cap = null;
    }

    protected override void OnStart() => body.AddTorque(axis * force, ForceKind.Impulse);

    protected override void OnPhysicsStep() => body.AddTorque(axis * force * Game.Time.StepTime, ForceKind.Impulse);

    private IEnumerator CapAfterEachStep()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (body.IsAlive())
            {
                body.AngularVelocity = RopeShot.CapSpeed(body.AngularVelocity, limitVelocity);
            }
        }
    }
}
