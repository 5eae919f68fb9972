using Hookline.Engine;
using Hookline.Engine.Audio;

namespace AppCore.Audio;

/// <summary>
/// Starts the game's music (the looping <see cref="AudioSource"/> on this object) with the first frame
/// update of the run, after every start hook of that frame, so that a stored sound switch is already in
/// force when it begins; then it switches itself off and costs nothing. Its loudness is the source's
/// own <see cref="AudioSource.Volume"/>.
/// </summary>
public class MusicLoop : Behaviour
{
    /// <summary>The music; the source on this object when not set.</summary>
    public AudioSource? source;

    protected override void OnFrame()
    {
        var music = source.IsAlive() ? source : Get<AudioSource>();
        if (music is not null)
        {
            music.Loop = true;
            if (!music.IsPlaying)
            {
                music.Play();
            }
        }
        Enabled = false;
    }
}
