/*
 * Checks SettingsPanel from its buttons to the stored prefs, the audio mix and the labels, and
 * that the music source gets a channel of its own. Build makes the object tree, wires the controls
 * and starts the game; the tests then click, run a frame and read the results. Stepped and
 * FrameCapText are static, so their cases need no panel.
 */
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Prefs;
using Hookline.Engine.UI;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

/// <summary>The PC settings panel: its controls change the kept settings, and the music source is the one the music volume scales.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Names and nesting matter here: Music and Clicks are the same kind of source under App and
    /// Audio, and the name is what sets them apart. The holder stays inactive until its fields are
    /// set, so the panel does not wake with missing controls.
    /// </summary>
    private (SettingsPanel Panel, AudioSource Music, AudioSource Clicks) Build()
    {
        var app = _game.CreateObject("App");
        var audio = _game.CreateObject("Audio", app.Transform);
        var music = _game.CreateObject("Music", audio.Transform).Add<AudioSource>();
        var clicks = _game.CreateObject("Clicks", audio.Transform).Add<AudioSource>();
        var holder = _game.CreateObject("SettingsPanel", app.Transform);
        holder.Active = false;
        var panel = holder.Add<SettingsPanel>();
        panel.screen = _game.CreateObject("Screen", holder.Transform);
        panel.screen.Active = false;
        Button Control(string name) => _game.CreateObject(name, panel.screen.Transform).Add<Button>();
        Text Label(string name) => _game.CreateObject(name, panel.screen.Transform).Add<Text>();
        (panel.masterDown, panel.masterUp, panel.musicDown, panel.effectsUp) = (Control("MasterDown"), Control("MasterUp"), Control("MusicDown"), Control("EffectsUp"));
        (panel.display, panel.frameCap, panel.done) = (Control("Display"), Control("FrameCap"), Control("Done"));
        (panel.masterValue, panel.displayValue, panel.frameCapValue) = (Label("Master"), Label("DisplayValue"), Label("FrameCapValue"));
        holder.Active = true;
        _game.Start();
        _game.RunFrame();
        return (panel, music, clicks);
    }

    [Fact]
    public void The_source_at_the_music_path_goes_on_the_music_channel_and_the_others_stay_effects()
    {
        var (_, music, clicks) = Build();
        Assert.Equal((AudioChannel.Music, AudioChannel.Effects), (music.Channel, clicks.Channel));
    }

    [Fact]
    public void Each_control_changes_what_the_next_start_reads_and_the_panel_shows_it()
    {
        var (panel, _, _) = Build();
        panel.Open();
        Assert.True(panel.IsOpen);
        // Two clicks take the master volume from 1 to 0.9 to 0.8. The tuples below compare floats
        // exactly, so the stored number must be the very float 0.8f, without drift from repeated
        // subtraction.
        panel.masterDown!.Click();
        panel.masterDown.Click();
        panel.musicDown!.Click();
        panel.effectsUp!.Click(); // already at the top
        panel.display!.Click();
        panel.frameCap!.Click();
        _game.RunFrame();

        var prefs = _game.Prefs;
        Assert.Equal((0.8f, 0.9f, 1f), (prefs.ReadFloat(PlayerSettings.MasterVolumeKey), prefs.ReadFloat(PlayerSettings.MusicVolumeKey), _game.AudioMix.Effects));
        Assert.Equal((1, 30), (prefs.ReadInt(PlayerSettings.FullscreenKey), prefs.ReadInt(PlayerSettings.FrameCapKey)));
        Assert.Equal(("80%", "FULLSCREEN", "30 FPS"), (panel.masterValue!.Value, panel.displayValue!.Value, panel.frameCapValue!.Value));

        // F11 in the host changes the setting behind the panel's back: the open panel shows it.
        _game.PlayerSettings.Fullscreen = false;
        // No control is clicked here, so the label changes only if the open panel rereads the
        // setting as frames run.
        _game.RunFrame();
        Assert.Equal("WINDOW", panel.displayValue.Value);

        panel.done!.Click();
        Assert.False(panel.IsOpen);
    }

    /// <summary>
    /// A step goes to the next tenth in the given direction, so 0.35 becomes 0.4 or 0.3, not 0.45
    /// or 0.25. The comparison is to 4 decimals because most tenths have no exact float.
    /// </summary>
    [Theory]
    [InlineData(1.0f, -1, 0.9f)]
    [InlineData(0.9f, +1, 1.0f)]
    [InlineData(1.0f, +1, 1.0f)]  // the top stays the top
    [InlineData(0.0f, -1, 0.0f)]
    [InlineData(0.35f, +1, 0.4f)] // off the grid (a hand-edited file): onto it
    [InlineData(0.35f, -1, 0.3f)]
    [InlineData(0.3f, +1, 0.4f)]  // 0.3 is 2.9999 steps in floats: still one step
    public void A_volume_steps_on_a_grid_of_tenths_within_0_and_1(float volume, int direction, float next)
        => Assert.Equal(next, SettingsPanel.Stepped(volume, 0.1f, direction), 4);

    /// <summary>
    /// The screen rate shows up only in the FollowScreen text, and a rate of 0 drops the figure
    /// from it. A fixed cap of 120 is named as it is, even on a 60 Hz screen.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.FollowScreen, 144, "SCREEN (144 HZ)")]
    [InlineData(PlayerSettings.FollowScreen, 0, "SCREEN")]
    [InlineData(PlayerSettings.Uncapped, 60, "NO CAP")]
    [InlineData(120, 60, "120 FPS")]
    public void The_frame_cap_reads_as_the_player_would_say_it(int cap, int screenRate, string text)
        => Assert.Equal(text, SettingsPanel.FrameCapText(cap, screenRate));
}
