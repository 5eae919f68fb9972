using System.Collections;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Rendering;

namespace Hookline.Flow;

/// <summary>
/// Follows the player along x and z at a fixed height, moving at most <see cref="smothnes"/> units a
/// second, after every frame update (so it sees where the ball ended the frame). <see cref="Zoom"/>
/// narrows the main camera to 41 degrees, one degree a step.
/// </summary>
public class CameraFollow : Behaviour
{
    private const float ZoomedFieldOfView = 41f;
    private const float ZoomStepSeconds = 0.01f;

    /// <summary>The followed object.</summary>
    public Transform target = null!;

    /// <summary>The largest distance the camera moves a second, world units (0.1 to 100).</summary>
    public float smothnes;

    /// <summary>x and z: offset from the target; y: the camera's height itself, not added to the target's.</summary>
    public Vector3 offest;

    [NonSerialized] private Vector3 newPos;

    /// <summary>The distance kept behind (or ahead of) the target along z.</summary>
    public float ZOffest => MathF.Abs(offest.Z);

    protected override void OnAfterFrame() => CaseTarget();

    private void CaseTarget()
    {
        if (!target.IsAlive())
        {
            return;
        }
        var t = target.Position;
        newPos = new Vector3(t.X + offest.X, offest.Y, t.Z + offest.Z);
        var step = Math.Clamp(smothnes, 0.1f, 100f) * Game.Time.FrameTime;
        Transform.Position = Maths.StepTowards(Transform.Position, newPos, step);
    }

    /// <summary>Starts narrowing the main camera's field of view; a second call while one runs doubles the pace.</summary>
    public void Zoom() => StartRoutine(IFocus());

    private IEnumerator IFocus()
    {
        var camera = Camera.Main(Game);
        if (camera is null)
        {
            yield break;
        }
        while (camera.FieldOfView > ZoomedFieldOfView)
        {
            camera.FieldOfView -= 1f;
            yield return Wait.Seconds(ZoomStepSeconds);
        }
    }
}
