namespace Hookline.Engine.Audio;

/// <summary>
/// Where audio sources send their sounds: a device (the desktop's), or a recorder (headless runs).
/// Each game has one, <see cref="Game.Audio"/>; a game given none records with <see cref="HeadlessAudio"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on <paramref name="source"/> from its beginning, replacing what the source played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    /// <summary>Whether the source's sound is still playing (a clip that ran to its end has stopped).</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>
    /// While set, nothing of the game is heard: sounds still start, stop and keep their time (so code
    /// that waits for a sound behaves the same), at no volume.
    /// </summary>
    bool Muted { get; set; }
}
