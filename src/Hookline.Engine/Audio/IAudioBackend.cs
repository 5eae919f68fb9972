namespace Hookline.Engine.Audio;

/// <summary>
/// Where audio sources send their sounds: a device (the desktop's), or a recorder (headless runs).
/// Found as a game service; a game without one records with <see cref="HeadlessAudio"/>.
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

/// <summary>Reaches the game's audio backend.</summary>
public static class AudioBackends
{
    /// <summary>The game's backend, installing a <see cref="HeadlessAudio"/> recorder when there is none.</summary>
    public static IAudioBackend Of(Game game)
    {
        if (game.GetService<IAudioBackend>() is { } backend)
        {
            return backend;
        }
        var headless = new HeadlessAudio(game);
        game.SetService<IAudioBackend>(headless);
        game.SetService(headless);
        return headless;
    }
}
