namespace Hookline.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    Volume,
}

/// <summary>One call that reached the audio backend, with the game frame it came in.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string Clip, float Volume, bool Loop, long Frame);

/// <summary>
/// Plays nothing and records every call. A sound counts as playing from its start until it is stopped
/// or, unless it loops, until its clip's length has passed on the game's clock, so code that waits
/// for a sound to end behaves as it would with a device.
/// </summary>
public sealed class HeadlessAudio(Game game) : IAudioBackend
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, double Started, bool Loop)> _playing = [];

    public List<AudioEvent> Events { get; } = [];

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        _playing[source] = (clip, game.Clock.Seconds, loop);
        Events.Add(new AudioEvent(AudioEventKind.Play, source.Name, clip.Name, volume, loop, game.Time.Frame));
    }

    public void Stop(AudioSource source)
    {
        var clip = _playing.TryGetValue(source, out var p) ? p.Clip.Name : source.Clip?.Name ?? "";
        _playing.Remove(source);
        Events.Add(new AudioEvent(AudioEventKind.Stop, source.Name, clip, source.Volume, false, game.Time.Frame));
    }

    public void SetVolume(AudioSource source, float volume)
        => Events.Add(new AudioEvent(AudioEventKind.Volume, source.Name, source.Clip?.Name ?? "", volume, source.Loop, game.Time.Frame));

    public bool IsPlaying(AudioSource source)
    {
        if (!_playing.TryGetValue(source, out var p))
        {
            return false;
        }
        if (p.Loop || game.Clock.Seconds - p.Started < p.Clip.Length)
        {
            return true;
        }
        _playing.Remove(source);
        return false;
    }
}
