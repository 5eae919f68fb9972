using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Feel;

/// <summary>
/// Keeps the player on screen when it flies high: on the camera, a child of the object that
/// <see cref="Flow.CameraFollow"/> moves at its fixed height, it lifts the camera just enough that the
/// player stays <see cref="margin"/> below the top of the view (the camera looks level, so the view's
/// top at the player's distance is the camera's height plus that distance times tan(fov / 2)), and
/// lets it back down as the player comes down, easing at <see cref="ease"/> a second. Once the player has
/// crashed it holds, so a body flung away after the crash takes the camera nowhere.
/// </summary>
public class CameraLift : Behaviour
{
    /// <summary>The followed player.</summary>
    public Transform? target;

    /// <summary>How far below the view's top edge the player is kept, world units.</summary>
    public float margin = 1.5f;

    public float ease = 8f;

    /// <summary>Where the player's crash is known; once it has crashed the camera keeps its height, whatever becomes of the player.</summary>
    public PlayerCues? cues;

    [NonSerialized] private float _lift;

    /// <summary>How far the camera is lifted now.</summary>
    public float Lift => _lift;

    protected override void OnAfterFrame()
    {
        if (!target.IsAlive() || Transform.Parent is not { } rig || Get<Camera>() is not { } camera)
        {
            return;
        }
        if (cues.IsAlive() && cues.CrashedInto is not null)
        {
            return;
        }
        var distance = MathF.Abs(rig.Position.X - target.Position.X);
        var top = rig.Position.Y + distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var want = MathF.Max(0f, target.Position.Y + margin - top);
        // Up at once when the player would leave the screen, back down at the easing rate.
        _lift = want > _lift ? want : _lift + (want - _lift) * (1f - MathF.Exp(-ease * Game.Time.FrameTime));
        Transform.LocalPosition = new System.Numerics.Vector3(0f, _lift, 0f);
    }
}
