/*
 * Exercises AudioController's jobs (start, stop and restart, with optional fade and delay) on a
 * headless game stepped by hand. The constructor builds two sources and one controller whose track
 * table spans both, so a test can tell which source a request reached. Requests only queue a job;
 * nothing is heard until frames run, so tests call PlayAudio, StopAudio or RestartAudio, step the
 * game, then read the source, JobCount or the log. The controller is also reachable through a
 * static instance, which decides whether a further controller configures itself.
 */
using AppCore.Audio;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Logging;
using static AppCore.Audio.AudioController;

namespace Hookline.Tests.AppCore;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// Lines keeps only messages starting with this text, so entries from elsewhere in the game
    /// cannot upset the exact comparisons.
    /// </summary>
    private const string Prefix = "[Audio Controller]: ";

    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();
    private readonly AudioClip _coins = Clip("coins");
    private readonly AudioClip _levelUp = Clip("levelUp");
    private readonly AudioClip _crash = Clip("crash");
    private readonly AudioClip _otherCoins = Clip("other coins");
    private readonly AudioSource _shared;
    private readonly AudioSource _effects;
    private readonly AudioController _audio;

    public AudioControllerTests()
    {
        _shared = _game.CreateObject("Shared").Add<AudioSource>();
        _effects = _game.CreateObject("Effects").Add<AudioSource>();
        // Coins and level-up share one source; crash has its own, whose track also lists coins again.
        _audio = Build.Object<AudioController>(_game, "Audio", a =>
        {
            // Set while the object is still inactive: the table is built and logged as the object
            // becomes active, so debug and tracks must be in place by then.
            a.debug = true;
            a.tracks =
            [
                new AudioTrack { source = _shared, audio = [Sound(AudioType.CoinsSound, _coins), Sound(AudioType.levelUpSound, _levelUp)] },
                new AudioTrack { source = _effects, audio = [Sound(AudioType.crashSound, _crash), Sound(AudioType.CoinsSound, _otherCoins)] },
            ];
        });
    }

    /// <summary>
    /// 441,000 samples at 44,100 per second in one channel last 10 seconds, longer than the tests
    /// run, so a source that falls silent was stopped and did not reach the clip's end.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new short[441_000], 1, 44100);

    private static AudioObject Sound(AudioType type, AudioClip clip) => new() { type = type, clip = clip };

    private string[] Lines(LogLevel level) => Build.Lines(_game, level, Prefix);

    /// <summary>
    /// Converts seconds to frames at 60 per second, so 0.5 runs 30 frames; rounding keeps a product
    /// just under a whole number from losing a frame.
    /// </summary>
    private void Seconds(double s) => _game.RunFrames((int)Math.Round(s * 60));

    [Fact]
    public void The_table_maps_each_type_to_the_first_track_that_lists_it()
    {
        Assert.Same(_audio, AudioController.instance);
        // Registration follows the order of the tracks and their entries. The second CoinsSound
        // gets a warning in place of a debug line and leaves the first mapping alone.
        Assert.Equal([Prefix + "Registering audio [CoinsSound]", Prefix + "Registering audio [levelUpSound]", Prefix + "Registering audio [crashSound]"],
            Lines(LogLevel.Debug));
        Assert.Equal([Prefix + "You are trying to register audio [CoinsSound] that has already been registered."], Lines(LogLevel.Warning));

        _audio.PlayAudio(AudioType.CoinsSound);
        _game.RunFrame();
        Assert.Same(_coins, _shared.Clip);
        Assert.False(_effects.IsPlaying);
    }

    [Fact]
    public void A_job_with_no_delay_acts_in_the_next_frame_and_then_leaves_the_table()
    {
        // Drops the registration lines written during construction, so the comparison below sees
        // only this job's.
        _game.Log.ClearEntries();
        _audio.PlayAudio(AudioType.crashSound);
        Assert.False(_effects.IsPlaying);
        Assert.Equal(1, _audio.JobCount);

        _game.RunFrame();

        Assert.True(_effects.IsPlaying);
        Assert.Same(_crash, _effects.Clip);
        Assert.Equal(0, _audio.JobCount);
        // The count reads 0 because it is written after the finished job has left the table.
        Assert.Equal([Prefix + "Starting job on [crashSound] with operation: START", Prefix + "Job count: 0"], Lines(LogLevel.Debug));
    }

    /// <summary>
    /// The play is due at 0.1 s and the stop at 0.5 s. Had both survived, the stop would have
    /// silenced the source well before the check at 1 s.
    /// </summary>
    [Fact]
    public void A_second_job_of_a_type_replaces_the_first()
    {
        _audio.StopAudio(AudioType.crashSound, false, 0.5f);
        _audio.PlayAudio(AudioType.crashSound, false, 0.1f);
        Assert.Equal(1, _audio.JobCount);

        Seconds(1);

        Assert.True(_effects.IsPlaying); // the stop never came
        Assert.Equal(0, _audio.JobCount);
    }

    [Fact]
    public void A_job_on_a_shared_source_cancels_the_other_types_job_there_and_only_there()
    {
        _audio.PlayAudio(AudioType.crashSound, true);
        _audio.PlayAudio(AudioType.CoinsSound, true);
        // Halfway through the one-second fades, so both jobs are still in the table when level-up
        // arrives.
        Seconds(0.5);
        var coinsVolume = _shared.Volume;

        _audio.PlayAudio(AudioType.levelUpSound);
        Assert.Equal(2, _audio.JobCount); // level-up and crash; coins was cancelled
        _game.RunFrame();

        Assert.Same(_levelUp, _shared.Clip);
        Assert.True(_shared.IsPlaying);
        Assert.Equal(coinsVolume, _shared.Volume); // a fade stopped midway leaves the volume where it was
        Seconds(1);
        Assert.True(_effects.Volume > 0.95f); // the crash fade on the other source ran to its end
    }

    [Fact]
    public void A_stop_with_fade_plays_on_while_the_volume_falls_from_full_then_stops()
    {
        _effects.Volume = 0.3f;
        _audio.PlayAudio(AudioType.crashSound);
        _game.RunFrame();

        _audio.StopAudio(AudioType.crashSound, true);
        _game.RunFrame();
        Assert.Equal(1f, _effects.Volume); // starts from full, whatever the source had
        Seconds(0.5);
        Assert.True(_effects.IsPlaying);
        // 30 of the fade's 60 frames have passed, so the volume is near 0.5; the margin absorbs a
        // few frames of offset.
        Assert.InRange(_effects.Volume, 0.45f, 0.55f);
        Seconds(0.6);

        Assert.False(_effects.IsPlaying);
        // One frame of the fade is 1/60, about 0.017, so the upper bound tolerates a last step
        // just short of zero.
        Assert.InRange(_effects.Volume, 0f, 0.02f);

        // Without a fade the volume is not touched: the sound is nearly silent.
        _audio.PlayAudio(AudioType.crashSound);
        _game.RunFrame();
        Assert.True(_effects.IsPlaying);
        Assert.InRange(_effects.Volume, 0f, 0.02f);

        // With a fade it comes back from silence.
        _audio.PlayAudio(AudioType.crashSound, true);
        _game.RunFrame();
        Assert.Equal(0f, _effects.Volume);
        Seconds(1.1);
        Assert.InRange(_effects.Volume, 0.98f, 1f);
    }

    [Fact]
    public void Restart_stops_and_plays_again_and_a_stop_without_fade_is_immediate()
    {
        _audio.RestartAudio(AudioType.CoinsSound);
        _game.RunFrame();
        Assert.True(_shared.IsPlaying);

        _audio.StopAudio(AudioType.CoinsSound);
        _game.RunFrame();
        Assert.False(_shared.IsPlaying);
    }

    [Fact]
    public void A_type_without_a_track_warns_touches_no_source_and_leaves_no_job()
    {
        _audio.PlayAudio(AudioType.crashSound, true);
        _game.Log.ClearEntries();

        _audio.PlayAudio(AudioType.parkSound);
        _game.RunFrame();

        // Both warnings are matched exactly, including the second one's empty text between the
        // colour tags.
        Assert.Equal([
            Prefix + "You are trying to <color=#fff>Get Audio Track Needed</color> for [parkSound] but no track was found supporting this audio type.",
            Prefix + "You are trying to <color=#fff></color> for [parkSound] but no track was found supporting this audio type.",
        ], Lines(LogLevel.Warning));
        Assert.Equal(1, _audio.JobCount); // only the crash fade, which the unknown type did not cancel
        Assert.True(_effects.IsPlaying);
    }

    /// <summary>
    /// The play would be due after 12 frames; the controller is disabled before the first, and 30
    /// frames later the source is still silent.
    /// </summary>
    [Fact]
    public void Disabling_the_controller_stops_its_jobs()
    {
        _audio.PlayAudio(AudioType.crashSound, false, 0.2f);
        _audio.Enabled = false;
        Seconds(0.5);
        Assert.False(_effects.IsPlaying);
    }

    [Fact]
    public void A_second_controller_stays_unconfigured_and_ignores_requests()
    {
        var second = Build.Object<AudioController>(_game, "Audio 2", a =>
        {
            a.debug = true;
            // A usable track for crashSound, so the silence below comes from the controller being
            // second and not from a missing entry.
            a.tracks = [new AudioTrack { source = _effects, audio = [Sound(AudioType.crashSound, _crash)] }];
        });
        _game.Log.ClearEntries();

        second.PlayAudio(AudioType.crashSound);
        _game.RunFrame();
        second.Enabled = false;

        Assert.Same(_audio, AudioController.instance);
        Assert.False(_effects.IsPlaying);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void With_debug_off_nothing_is_written()
    {
        // Frees the static slot; otherwise the new controller would stay unconfigured as a second
        // one, and an empty log would prove nothing about debug.
        AudioController.instance = null;
        _game.Log.ClearEntries();
        // Listing crashSound twice provokes the duplicate warning, and parkSound below the
        // missing-track one, both of which must stay unwritten.
        var quiet = Build.Object<AudioController>(_game, "Quiet", a => a.tracks = [new AudioTrack { source = _effects, audio = [Sound(AudioType.crashSound, _crash), Sound(AudioType.crashSound, _crash)] }]);
        quiet.PlayAudio(AudioType.parkSound);
        quiet.PlayAudio(AudioType.crashSound);
        _game.RunFrame();
        Assert.Empty(_game.Log.Entries);
    }
}
