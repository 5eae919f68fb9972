namespace Hookline.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    Volume,
    Mute,
    Unmute,
}

/// <summary>One call that reached the audio backend, with the game frame it came in; <see cref="Muted"/> tells whether it could be heard.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string Clip, float Volume, bool Loop, long Frame, bool Muted = false);

/// <summary>
/// Plays nothing and records every call. A sound counts as playing from its start until it is stopped
/// or, unless it loops, until its clip's length has passed on the game's clock, so code that waits
/// for a sound to end behaves as it would with a device. With <see cref="Records"/> off it keeps no calls
/// and, like a device's backend, allocates nothing as sounds come and go (the frame benchmarks).
/// </summary>
public sealed class HeadlessAudio(Game game) : IAudioBackend
{
    // Room for the sources a level plays at once, so that a new one does not grow the table mid-play.
    private readonly Dictionary<AudioSource, (AudioClip Clip, double Started, bool Loop)> _playing = new(32);

    private bool _muted;

    /// <summary>Every call that reached the backend, while <see cref="Records"/> is on.</summary>
    public List<AudioEvent> Events { get; } = [];

    /// <summary>Whether calls are kept in <see cref="Events"/> (on unless turned off when it is made).</summary>
    public bool Records { get; init; } = true;

    private void Record(in AudioEvent e)
    {
        if (Records)
        {
            Events.Add(e);
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted != value)
            {
                _muted = value;
                Record(new AudioEvent(value ? AudioEventKind.Mute : AudioEventKind.Unmute, "", "", 0f, false, game.Time.Frame, value));
            }
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        _playing[source] = (clip, game.Clock.Seconds, loop);
        Record(new AudioEvent(AudioEventKind.Play, source.Name, clip.Name, volume, loop, game.Time.Frame, _muted));
    }

    public void Stop(AudioSource source)
    {
        var clip = _playing.TryGetValue(source, out var p) ? p.Clip.Name : source.Clip?.Name ?? "";
        _playing.Remove(source);
        Record(new AudioEvent(AudioEventKind.Stop, source.Name, clip, source.Volume, false, game.Time.Frame, _muted));
    }

    public void SetVolume(AudioSource source, float volume)
        => Record(new AudioEvent(AudioEventKind.Volume, source.Name, source.Clip?.Name ?? "", volume, source.Loop, game.Time.Frame, _muted));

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
