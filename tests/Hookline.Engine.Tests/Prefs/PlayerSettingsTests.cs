/*
 * Checks how PlayerSettings turns stored preferences into usable values, both for what it wrote
 * itself and for values put straight into the store. Each test builds a PreferenceStore,
 * optionally writes raw keys, then constructs PlayerSettings over it and reads a property or the
 * AudioMix it was given. The order matters: the constructor passes the volumes to the mix, so raw
 * values must be in the store before it runs.
 */
using Hookline.Engine.Audio;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;

namespace Hookline.Engine.Tests.Prefs;

/// <summary>The PC settings kept with the preferences: what a start reads back, and what a damaged value reads as.</summary>
[Collection(nameof(AtomicFileSeam))]
public class PlayerSettingsTests
{
    /// <summary>
    /// A fixed time, so neither store in the round trip depends on the clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Every_setting_comes_back_at_the_next_start_and_the_volumes_reach_the_mix()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var log = new Logger { Capture = true, WriteToConsole = false };
        var first = new PreferenceStore(path, log, Now);
        // The initialiser goes through the property setters. The zero effects volume shows that a
        // stored 0 is kept and not taken for a missing value, which would read as 1.
        var settings = new PlayerSettings(first, new AudioMix())
        {
            MasterVolume = 0.7f,
            MusicVolume = 0.3f,
            EffectsVolume = 0f,
            Fullscreen = true,
            WindowSize = (1600, 900),
            FrameCap = 144,
        };
        // Must come before the second store opens the same path, as that store shares nothing with
        // this one but the file.
        first.Flush();

        var mix = new AudioMix();
        // Given a fresh mix, so the volumes found in it can only have come from the file.
        var again = new PlayerSettings(new PreferenceStore(path, log, Now), mix);
        Assert.Equal((0.7f, 0.3f, 0f), (mix.Master, mix.Music, mix.Effects));
        Assert.Equal((0.7f, 0.3f, 0f, true, (1600, 900), 144),
            (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.Fullscreen, again.WindowSize, again.FrameCap));
    }

    [Fact]
    public void Nothing_kept_reads_as_full_volume_in_a_window_of_the_project_size_at_the_screen_rate()
    {
        var s = new PlayerSettings(new PreferenceStore(), new AudioMix());
        // A size never kept reads as null, not as (0, 0), so callers can tell it from a real one.
        Assert.Equal((1f, 1f, 1f, false, null, PlayerSettings.FollowScreen),
            (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.WindowSize, s.FrameCap));
    }

    /// <summary>
    /// NaN needs a case of its own: it compares false with both bounds, so clamping alone would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData("volumeMaster", 7.5f, "master", 1f)]          // out of range: clamped
    [InlineData("volumeMusic", -3f, "music", 0f)]
    [InlineData("volumeEffects", float.NaN, "effects", 1f)]   // not a number: the default
    [InlineData("volumeMaster", float.PositiveInfinity, "master", 1f)]
    public void A_damaged_volume_reads_as_a_usable_one(string key, float stored, string which, float read)
    {
        var prefs = new PreferenceStore();
        prefs.WriteFloat(key, stored);
        var mix = new AudioMix();
        // Only the constructor's effect on the mix is wanted, so the object is discarded.
        _ = new PlayerSettings(prefs, mix);
        Assert.Equal(read, which switch { "master" => mix.Master, "music" => mix.Music, _ => mix.Effects });
    }

    /// <summary>
    /// A bad size is refused whole, not clamped: 319 by 240 gives null, and so does -1280 by 720
    /// although its height is fine.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, true)]
    [InlineData(320, 240, true)]      // the smallest window the host allows
    [InlineData(319, 240, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1280, 720, false)]
    [InlineData(99999, 720, false)]
    public void A_kept_window_size_is_used_only_when_a_window_can_have_it(int width, int height, bool used)
    {
        var prefs = new PreferenceStore();
        // Written by key, past the WindowSize setter, as a damaged file would supply them.
        prefs.WriteInt(PlayerSettings.WindowWidthKey, width);
        prefs.WriteInt(PlayerSettings.WindowHeightKey, height);
        var size = new PlayerSettings(prefs, new AudioMix()).WindowSize;
        Assert.Equal(used ? (width, height) : null, size);
    }

    /// <summary>
    /// An offered cap stands even above the screen's rate, so 240 on a 60 Hz screen stays 240.
    /// Uncapped comes out as a frame rate of 0.
    /// </summary>
    [Theory]
    //          kept cap, screen rate, frame rate aimed at
    [InlineData(PlayerSettings.FollowScreen, 144, 144)]
    [InlineData(PlayerSettings.FollowScreen, 0, PlayerSettings.UnknownScreenRate)] // the screen's rate not known
    [InlineData(30, 144, 30)]
    [InlineData(240, 60, 240)]
    [InlineData(PlayerSettings.Uncapped, 60, 0)]
    [InlineData(75, 60, 60)]   // not one the menu offers (a hand-edited file): the screen's
    [InlineData(-20, 60, 60)]
    public void The_frame_rate_follows_the_cap_or_the_screen(int cap, int screenRate, int frameRate)
    {
        var prefs = new PreferenceStore();
        prefs.WriteInt(PlayerSettings.FrameCapKey, cap);
        // The screen rate is set after the constructor, so FrameRate has to take account of a rate
        // that arrives later.
        var s = new PlayerSettings(prefs, new AudioMix()) { ScreenRate = screenRate };
        Assert.Equal(frameRate, s.FrameRate);
    }

    [Fact]
    public void Stepping_the_frame_cap_visits_every_choice_once_and_comes_round()
    {
        var s = new PlayerSettings(new PreferenceStore(), new AudioMix());
        var seen = new List<int>();
        // As many steps as there are choices, so the last one must land back on the starting cap.
        for (var i = 0; i < PlayerSettings.FrameCaps.Count; i++)
        {
            s.NextFrameCap();
            seen.Add(s.FrameCap);
        }
        // Expects the default cap to be first in FrameCaps: with choices A, B, C, starting on A
        // gives B, C, A. Reordering the list so that another comes first breaks this.
        Assert.Equal(PlayerSettings.FrameCaps.Skip(1).Append(PlayerSettings.FrameCaps[0]), seen);
    }
}
