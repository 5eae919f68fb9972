/*
 * Walks the hinge list once per Sync, works out which two bodies each joint should hold now, and
 * compares them with the pair its Jitter constraint was built for. A mismatch or a raised Dirty
 * flag removes the constraint, and one that is wanted but absent is built in the same pass. Bodies
 * and shapes must be synced first, because their State and Body are read here.
 */
using System.Numerics;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Hookline.Engine.Physics;

// Hinge joints: built in Jitter when both ends are simulated, rebuilt when an end changes, removed when
// the joint or an end goes away.
public sealed partial class PhysicsWorld
{
    private readonly List<Hinge> _joints = [];

    private void SyncJoints()
    {
        // Backwards, so that RemoveAt(i) shifts only entries already visited.
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            var live = IsLive(j);
            BodyState? body = null;
            BodyState? connected = null;
            var want = false;
            if (live)
            {
                var rb = j.SceneObject.Get<Body>();
                body = rb?.State;
                if (rb is null && !j.WarnedNoBody)
                {
                    j.WarnedNoBody = true;
                    Game.Log.Warning($"Hinge on '{j.Name}' needs a Body on the same object; it holds nothing.");
                }
                var other = j.ConnectedBody;
                // With no connected body the hinge is pinned to the world through Jitter's
                // NullBody. A connected body that is set but has no state yet, or is the hinge's
                // own body, leaves want false, so nothing is built.
                if (other is null)
                {
                    want = body is not null;
                }
                else if (other.IsAlive() && other.State is { } os && os != body)
                {
                    connected = os;
                    want = body is not null;
                }
            }
            if (j.Built is not null && (!want || j.Dirty || j.BuiltBody != body || j.BuiltConnected != connected))
            {
                j.Built.Remove();
                // A ball that hung still long enough to sleep must fall when its rope goes.
                if (j.BuiltBody is { Removed: false } b1)
                {
                    b1.Body.SetActivationState(true);
                }
                if (j.BuiltConnected is { Removed: false } b2)
                {
                    b2.Body.SetActivationState(true);
                }
                j.Built = null;
                j.BuiltBody = j.BuiltConnected = null;
            }
            if (want && j.Built is null)
            {
                JVector anchor = j.Transform.ToWorldPoint(j.Anchor);
                var axisWorld = j.Transform.ToWorldDirection(j.Axis);
                // A zero axis, or one flattened by scale, would normalize to NaN, so X stands in
                // below a length of 1e-6.
                JVector axis = axisWorld.LengthSquared() > 1e-12f ? Vector3.Normalize(axisWorld) : Vector3.UnitX;
                j.Built = new JHinge(Jitter, body!.Body, connected?.Body ?? Jitter.NullBody, anchor, axis, Jitter2.Dynamics.Constraints.JointDrive.None);
                j.Built.BallSocket.Bias = Hinge.AnchorBias;
                j.BuiltBody = body;
                j.BuiltConnected = connected;
                body.Body.SetActivationState(true);
                connected?.Body.SetActivationState(true);
            }
            j.Dirty = false;
            // Only a destroyed hinge leaves the list; a disabled one stays and is built again once
            // it is live.
            if (j.IsDestroyed || j.SceneObjectOrNull is null)
            {
                j.InWorldList = false;
                _joints.RemoveAt(i);
            }
        }
    }
}
