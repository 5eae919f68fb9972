using Hookline.Engine;

namespace Hookline.Feel;

/// <summary>
/// On an object the knife cuts: the cut puts the object away (its two pieces take its place), and when it
/// goes while its scene stays, the level's <see cref="CourseSounds"/> plays the cut, once. Which of the
/// two sides of the knife's contact hears it first is not fixed, so the sound follows the putting away,
/// not the contact. Nothing runs per frame.
/// </summary>
public class CutSound : Behaviour
{
    [NonSerialized] private bool _played;
    [NonSerialized] private bool _started;

    protected override void OnStart() => _started = true;

    protected override void OnDisabled()
    {
        // Destroyed with its scene, or switched off by code before play: not a cut.
        if (_played || IsDestroyed || SceneObject.IsDestroyed || !_started)
        {
            return;
        }
        _played = true;
        Game.FindFirst<CourseSounds>()?.Cut();
    }
}
