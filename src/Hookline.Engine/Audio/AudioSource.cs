namespace Hookline.Engine.Audio;

/// <summary>
/// Plays one clip at a time at a volume of 0..1 through the game's <see cref="IAudioBackend"/>, scaled by
/// the player's volumes for its <see cref="Channel"/> (<see cref="Game.AudioMix"/>). Disabling the source
/// (or deactivating or destroying its object) stops its sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    [NonSerialized] private bool _started;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; values outside are clamped. A change reaches a sound that is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }
            _volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Which of the player's volumes scales this source besides the master volume.</summary>
    public AudioChannel Channel
    {
        get => _channel;
        set
        {
            _channel = value;
            ApplyVolume();
        }
    }

    private AudioChannel _channel;

    /// <summary>The volume the device is given: the source's own times the player's for its channel.</summary>
    public float HeardVolume => _volume * Game.AudioMix.GainOf(_channel);

    internal void ApplyVolume()
    {
        if (_started && IsAttached)
        {
            Backend.SetVolume(this, HeardVolume);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip when the source becomes enabled.</summary>
    public bool PlayOnCreate { get; set; }

    public bool IsPlaying => _started && Backend.IsPlaying(this);

    /// <summary>Plays the clip from its start; without a clip nothing happens.</summary>
    public void Play()
    {
        if (Clip is null || !IsRunning)
        {
            return;
        }
        Backend.Play(this, Clip, HeardVolume, Loop);
        _started = true;
        Game.AudioMix.Started(this);
    }

    public void Stop()
    {
        if (!_started)
        {
            return;
        }
        _started = false;
        Game.AudioMix.Stopped(this);
        Backend.Stop(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    private bool IsAttached => !IsDestroyed;

    private IAudioBackend Backend => Game.Audio;
}
