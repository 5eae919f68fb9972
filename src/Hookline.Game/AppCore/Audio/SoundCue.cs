using Hookline.Engine;

namespace AppCore.Audio;

/// <summary>
/// Scene glue for sounds: lets a control or an event play one of the audio controller's sounds by
/// name (bindings pass one argument, while the controller's requests take three). It asks whichever
/// controller is <see cref="AudioController.instance"/> at the moment of the call.
/// </summary>
public class SoundCue : Behaviour
{
    /// <summary>Fade the sound in over a second.</summary>
    public bool fade;

    /// <summary>Seconds of game time before the sound starts.</summary>
    public float delay;

    public void Play(AudioType _type) => AudioController.instance.OrNull()?.PlayAudio(_type, fade, delay);

    public void Restart(AudioType _type) => AudioController.instance.OrNull()?.RestartAudio(_type, fade, delay);

    public void Stop(AudioType _type) => AudioController.instance.OrNull()?.StopAudio(_type, fade, delay);
}
