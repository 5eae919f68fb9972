using Hookline.Engine.Audio;

namespace Hookline.Engine.Prefs;

/// <summary>
/// The settings a PC player expects, kept with the preferences: the master, music and effects volumes
/// (0..1, given to the <see cref="AudioMix"/> at once), window or fullscreen, the window's size, and the
/// frame cap. The settings menu changes them; the desktop host reads the window and frame values and
/// tells back what the player did with the window itself (F11, a drag of its border). A stored value
/// that cannot be one of these (a hand-edited or damaged file) reads as the default.
/// </summary>
public sealed class PlayerSettings
{
    public const string MasterVolumeKey = "volumeMaster";
    public const string MusicVolumeKey = "volumeMusic";
    public const string EffectsVolumeKey = "volumeEffects";
    public const string FullscreenKey = "fullscreen";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string FrameCapKey = "frameCap";

    /// <summary><see cref="FrameCap"/>: as many frames a second as the screen shows.</summary>
    public const int FollowScreen = 0;

    /// <summary><see cref="FrameCap"/>: as many frames as the machine draws.</summary>
    public const int Uncapped = -1;

    /// <summary>The frame caps the menu offers, in the order a tap steps through them.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [FollowScreen, 30, 60, 120, 144, 240, Uncapped];

    /// <summary>The frame rate of a screen whose refresh rate is not known.</summary>
    public const int UnknownScreenRate = 60;

    /// <summary>Window sizes outside this are not taken from the file (the host's own limits).</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowSide = 16384;

    private readonly PreferenceStore _prefs;
    private readonly AudioMix _mix;

    public PlayerSettings(PreferenceStore prefs, AudioMix mix)
    {
        _prefs = prefs;
        _mix = mix;
        mix.Master = Volume(MasterVolumeKey);
        mix.Music = Volume(MusicVolumeKey);
        mix.Effects = Volume(EffectsVolumeKey);
    }

    public float MasterVolume
    {
        get => _mix.Master;
        set => _prefs.WriteFloat(MasterVolumeKey, _mix.Master = Clean(value));
    }

    public float MusicVolume
    {
        get => _mix.Music;
        set => _prefs.WriteFloat(MusicVolumeKey, _mix.Music = Clean(value));
    }

    public float EffectsVolume
    {
        get => _mix.Effects;
        set => _prefs.WriteFloat(EffectsVolumeKey, _mix.Effects = Clean(value));
    }

    /// <summary>Borderless fullscreen (true) or a window.</summary>
    public bool Fullscreen
    {
        get => _prefs.ReadInt(FullscreenKey, 0) == 1;
        set => _prefs.WriteInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>The size the player last gave the window, or null when none was kept (or the kept one cannot be used).</summary>
    public (int Width, int Height)? WindowSize
    {
        get
        {
            var w = _prefs.ReadInt(WindowWidthKey, 0);
            var h = _prefs.ReadInt(WindowHeightKey, 0);
            return w is >= MinWindowWidth and <= MaxWindowSide && h is >= MinWindowHeight and <= MaxWindowSide ? (w, h) : null;
        }
        set
        {
            if (value is { } size)
            {
                _prefs.WriteInt(WindowWidthKey, size.Width);
                _prefs.WriteInt(WindowHeightKey, size.Height);
            }
            else
            {
                _prefs.Delete(WindowWidthKey);
                _prefs.Delete(WindowHeightKey);
            }
        }
    }

    /// <summary>One of <see cref="FrameCaps"/>: <see cref="FollowScreen"/>, <see cref="Uncapped"/> or frames a second.</summary>
    public int FrameCap
    {
        get => _prefs.ReadInt(FrameCapKey, FollowScreen) is var cap && FrameCaps.Contains(cap) ? cap : FollowScreen;
        set => _prefs.WriteInt(FrameCapKey, FrameCaps.Contains(value) ? value : FollowScreen);
    }

    /// <summary>The screen's refresh rate in hertz, as the host last read it (0 when it is not known); not kept.</summary>
    public int ScreenRate { get; set; }

    /// <summary>The frames a second the host aims for: 0 for as many as it can draw.</summary>
    public int FrameRate => FrameCap switch
    {
        FollowScreen => ScreenRate > 0 ? ScreenRate : UnknownScreenRate,
        Uncapped => 0,
        var cap => cap,
    };

    /// <summary>The next frame cap after the current one, round to the first.</summary>
    public void NextFrameCap()
    {
        var caps = FrameCaps;
        FrameCap = caps[(IndexOf(caps, FrameCap) + 1) % caps.Count];
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }
        return 0;
    }

    private float Volume(string key) => _prefs.Has(key) ? Clean(_prefs.ReadFloat(key, 1f)) : 1f;

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
