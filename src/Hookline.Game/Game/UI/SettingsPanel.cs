using System.Globalization;
using AppCore.Audio;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Prefs;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// The settings a PC player expects, opened from the settings menu's third item: the master, music and
/// effects volumes in steps of <see cref="step"/>, window or fullscreen, and the frame cap (the screen's
/// rate or a chosen one). Each control changes <see cref="Game.PlayerSettings"/>, which keeps it with the
/// preferences; the desktop host makes the window follow. The panel reads the settings again every frame
/// it is open, so a change made with F11 shows at once. At its start it puts the source at
/// <see cref="MusicPath"/> on the music channel, so that the music volume scales that source alone.
/// </summary>
public class SettingsPanel : Behaviour
{
    /// <summary>The path, from the root of the start scene's App, of the audio source that plays the music.</summary>
    public const string MusicPath = "Audio/Music";

    /// <summary>What opens and closes: the dim cover and the panel on it (the object of this component stays on, to mark the music at start).</summary>
    public SceneObject? screen;

    /// <summary>How much a tap of − or + changes a volume.</summary>
    public float step = 0.1f;

    public Button? masterDown;
    public Button? masterUp;
    public Button? musicDown;
    public Button? musicUp;
    public Button? effectsDown;
    public Button? effectsUp;

    /// <summary>Switches between window and fullscreen; its label shows the mode.</summary>
    public Button? display;

    /// <summary>Steps through the frame caps; its label shows the cap.</summary>
    public Button? frameCap;

    public Button? done;

    public Text? masterValue;
    public Text? musicValue;
    public Text? effectsValue;
    public Text? displayValue;
    public Text? frameCapValue;

    [NonSerialized] private readonly List<(Button Button, Action Click)> _wired = [];

    protected override void OnCreate()
    {
        Wire(masterDown, () => Step(s => s.MasterVolume, (s, v) => s.MasterVolume = v, -1));
        Wire(masterUp, () => Step(s => s.MasterVolume, (s, v) => s.MasterVolume = v, +1));
        Wire(musicDown, () => Step(s => s.MusicVolume, (s, v) => s.MusicVolume = v, -1));
        Wire(musicUp, () => Step(s => s.MusicVolume, (s, v) => s.MusicVolume = v, +1));
        Wire(effectsDown, () => Step(s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, -1));
        Wire(effectsUp, () => Step(s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, +1));
        Wire(display, ToggleDisplay);
        Wire(frameCap, NextFrameCap);
        Wire(done, Close);
    }

    protected override void OnStart()
    {
        var music = Transform.Root.Find("Audio")?.Find("Music")?.SceneObject.Get<AudioSource>();
        if (music.IsAlive())
        {
            music.Channel = AudioChannel.Music;
        }
        Refresh();
    }

    protected override void OnFrame()
    {
        if (IsOpen)
        {
            Refresh();
        }
    }

    public bool IsOpen => screen.IsAlive() && screen.Active;

    protected override void OnDestroyed()
    {
        foreach (var (button, click) in _wired)
        {
            button.OrNull()?.OnClick.RemoveListener(click);
        }
        _wired.Clear();
    }

    /// <summary>Bound to the settings menu's item: shows the panel over the menu.</summary>
    public void Open()
    {
        if (screen.IsAlive())
        {
            screen.Active = true;
        }
        Refresh();
    }

    public void Close()
    {
        if (screen.IsAlive())
        {
            screen.Active = false;
        }
    }

    public void ToggleDisplay() => Game.PlayerSettings.Fullscreen = !Game.PlayerSettings.Fullscreen;

    public void NextFrameCap() => Game.PlayerSettings.NextFrameCap();

    /// <summary>Shows the settings as they are now.</summary>
    public void Refresh()
    {
        var s = Game.PlayerSettings;
        Show(masterValue, Percent(s.MasterVolume));
        Show(musicValue, Percent(s.MusicVolume));
        Show(effectsValue, Percent(s.EffectsVolume));
        Show(displayValue, s.Fullscreen ? "FULLSCREEN" : "WINDOW");
        Show(frameCapValue, FrameCapText(s.FrameCap, s.ScreenRate));
    }

    /// <summary>How the panel names a frame cap: "SCREEN (144 HZ)", "60 FPS", "NO CAP".</summary>
    public static string FrameCapText(int cap, int screenRate) => cap switch
    {
        PlayerSettings.FollowScreen => screenRate > 0 ? string.Create(CultureInfo.InvariantCulture, $"SCREEN ({screenRate} HZ)") : "SCREEN",
        PlayerSettings.Uncapped => "NO CAP",
        _ => string.Create(CultureInfo.InvariantCulture, $"{cap} FPS"),
    };

    /// <summary>A volume one step up or down, on the steps' grid (so 0.35 goes to 0.4 or 0.3), within 0..1.</summary>
    public static float Stepped(float volume, float step, int direction)
    {
        if (step <= 0f || !float.IsFinite(step))
        {
            step = 0.1f;
        }
        var steps = MathF.Round(volume / step, 3);
        var next = direction > 0 ? MathF.Floor(steps) + 1 : MathF.Ceiling(steps) - 1;
        // Rounded, so that the file keeps 0.9 rather than 0.90000004.
        return Math.Clamp(MathF.Round(next * step, 4), 0f, 1f);
    }

    private void Step(Func<PlayerSettings, float> read, Action<PlayerSettings, float> write, int direction)
    {
        var s = Game.PlayerSettings;
        write(s, Stepped(read(s), step, direction));
        // The click is heard at the new volume, so the player hears what the change did.
        AudioController.instance.OrNull()?.PlayAudio(AudioType.cornerSound);
        Refresh();
    }

    private void Wire(Button? button, Action click)
    {
        if (!button.IsAlive())
        {
            return;
        }
        void Clicked()
        {
            click();
            Refresh();
        }
        button.OnClick.AddListener(Clicked);
        _wired.Add((button, Clicked));
    }

    private static void Show(Text? text, string value)
    {
        if (text.IsAlive() && text.Value != value)
        {
            text.Value = value;
        }
    }

    private static string Percent(float volume) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100f):0}%");
}
