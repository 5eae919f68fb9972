namespace Hookline.Engine.Audio;

/// <summary>Which of the player's volume settings scales a source beside the master volume.</summary>
public enum AudioChannel
{
    /// <summary>Every sound of the game that is not music: clicks, cues, coins, hits.</summary>
    Effects,

    Music,
}

/// <summary>
/// The game's volume settings, each 0..1: <see cref="Master"/> scales every source, <see cref="Music"/>
/// the sources on <see cref="AudioChannel.Music"/>, <see cref="Effects"/> all the others. A source is heard
/// at its own volume times these; a change reaches the sounds that are playing at once. The mute switch
/// (<see cref="IAudioBackend.Muted"/>) stays a separate thing: it silences everything whatever the mix.
/// </summary>
public sealed class AudioMix
{
    private readonly HashSet<AudioSource> _playing = new(ReferenceEqualityComparer.Instance);
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    public float Master
    {
        get => _master;
        set => Set(ref _master, value);
    }

    public float Music
    {
        get => _music;
        set => Set(ref _music, value);
    }

    public float Effects
    {
        get => _effects;
        set => Set(ref _effects, value);
    }

    /// <summary>What a source on <paramref name="channel"/> at volume 1 is heard at.</summary>
    public float GainOf(AudioChannel channel) => _master * (channel == AudioChannel.Music ? _music : _effects);

    internal void Started(AudioSource source) => _playing.Add(source);

    internal void Stopped(AudioSource source) => _playing.Remove(source);

    private void Set(ref float field, float value)
    {
        var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == field)
        {
            return;
        }
        field = v;
        foreach (var source in _playing.ToArray())
        {
            source.ApplyVolume();
        }
    }
}
