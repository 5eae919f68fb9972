using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Feel;

/// <summary>
/// On a picture that bursts when the ball flies into it: the first time something tagged "ball" enters its
/// trigger, the level's <see cref="CourseSounds"/> plays the burst. A contact hook only.
/// </summary>
public class BurstSound : Behaviour
{
    [NonSerialized] private bool _played;

    protected override void OnTriggerBegin(Collider other)
    {
        if (_played || !other.SceneObject.HasTag("ball"))
        {
            return;
        }
        _played = true;
        Game.FindFirst<CourseSounds>()?.Burst();
    }
}
