using Hookline.Engine;
using Hookline.Engine.Audio;
using Raylib_cs;

namespace Hookline.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound device: one sound per clip, and per source an alias of it (so
/// sources can play the same clip at once, each at its own volume). Looping sources are restarted
/// when their sound ends. Without a device it warns once and keeps time like the headless recorder,
/// so the game runs the same, silently.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Alias, bool Loop)> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = [];
    private readonly HeadlessAudio? _silent;

    public RaylibAudio(Game game)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            game.Log.Warning("No audio device could be opened; the game runs without sound.");
            _silent = new HeadlessAudio(game);
        }
    }

    public bool HasDevice => _silent is null;

    /// <summary>The device's master volume at 0 while set: every sound of the game is silent.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_silent is not null)
            {
                _silent.Muted = value;
            }
            else
            {
                Raylib.SetMasterVolume(value ? 0f : 1f);
            }
        }
    }

    private bool _muted;

    public unsafe void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null)
        {
            _silent.Play(source, clip, volume, loop);
            return;
        }
        if (_playing.TryGetValue(source, out var current))
        {
            if (current.Clip == clip)
            {
                Raylib.StopSound(current.Alias);
                Raylib.SetSoundVolume(current.Alias, volume);
                Raylib.PlaySound(current.Alias);
                _playing[source] = current with { Loop = loop };
                return;
            }
            Raylib.StopSound(current.Alias);
            Raylib.UnloadSoundAlias(current.Alias);
            _playing.Remove(source);
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _playing[source] = (clip, alias, loop);
    }

    public void Stop(AudioSource source)
    {
        if (_silent is not null)
        {
            _silent.Stop(source);
            return;
        }
        if (_playing.Remove(source, out var p))
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(source, volume);
        }
        else if (_playing.TryGetValue(source, out var p))
        {
            Raylib.SetSoundVolume(p.Alias, volume);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_silent is not null)
        {
            return _silent.IsPlaying(source);
        }
        return _playing.TryGetValue(source, out var p) && (p.Loop || Raylib.IsSoundPlaying(p.Alias));
    }

    /// <summary>Once a frame: restarts looping sounds that ended and frees the aliases of finished ones.</summary>
    public void Update()
    {
        if (_silent is not null)
        {
            return;
        }
        _ended.Clear();
        foreach (var (source, p) in _playing)
        {
            if (Raylib.IsSoundPlaying(p.Alias))
            {
                continue;
            }
            if (p.Loop && !source.IsDestroyed)
            {
                Raylib.PlaySound(p.Alias);
            }
            else
            {
                _ended.Add(source);
            }
        }
        foreach (var source in _ended)
        {
            Stop(source);
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frame, // raylib counts frames here despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound gets its own converted copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (_silent is not null)
        {
            return;
        }
        foreach (var p in _playing.Values)
        {
            Raylib.StopSound(p.Alias);
            Raylib.UnloadSoundAlias(p.Alias);
        }
        _playing.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
