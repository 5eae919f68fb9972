using Hookline.Engine;
using Hookline.Engine.Audio;

namespace Hookline.Feel;

/// <summary>
/// The sounds of what the player does to the course, one source each for the whole level: a picture
/// bursting (<see cref="Feel.BurstSound"/> on the picture asks for it) and an object cut in two
/// (<see cref="Feel.CutSound"/> on the object). A burst or cut sound asked for again while it plays starts
/// again from the beginning.
/// </summary>
public class CourseSounds : Behaviour
{
    public AudioSource? burstSound;

    public AudioSource? cutSound;

    /// <summary>Plays the sound of a burst picture.</summary>
    public void Burst() => Play(burstSound);

    /// <summary>Plays the sound of a cut.</summary>
    public void Cut() => Play(cutSound);

    private static void Play(AudioSource? source)
    {
        if (source.IsAlive())
        {
            source.Play();
        }
    }
}
