/*
 * Checks how a level's time is bent and how the camera shakes, by stepping a headless game frame
 * by frame. The test framework builds a new instance for each case, so the constructor gives each
 * one its own game with a started TimeWarp, and Dispose ends that game. The time tests ask for a
 * freeze or a slow motion, run frames, then read the game's time scale and clock. The shake test
 * adds a camera and a fake pad, and uses a freeze to show that the shake does not depend on game
 * time.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Rendering;
using Hookline.Feel;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.Feel;

/// <summary>The hit-stop and slow motion of a level's time, and the camera shake with its vibration switch.</summary>
public sealed class TimeWarpAndShakeTests : IDisposable
{
    private readonly Game _game = Headless.Create();
    private readonly TimeWarp _warp;

    public TimeWarpAndShakeTests()
    {
        // One frame runs before the test body so that the new component has started by the time a
        // test calls it.
        _warp = _game.CreateObject("Level Feel").Add<TimeWarp>();
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>The frames, from the next one, that ran with no game time, counted over <paramref name="frames"/> frames.</summary>
    private int FrozenFrames(int frames)
    {
        var frozen = 0;
        for (var i = 0; i < frames; i++)
        {
            // A frozen frame adds nothing to the clock, so exact equality is a sound test here.
            // Frozen frames count wherever they fall in the window, not only at its beginning.
            var before = _game.Time.Seconds;
            _game.RunFrame();
            frozen += _game.Time.Seconds == before ? 1 : 0;
        }
        return frozen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_freeze_stops_exactly_that_many_frames_then_time_runs_on_at_its_old_pace(int frames)
    {
        _warp.Freeze(frames);
        // The window is ten frames longer than the freeze, so a freeze that ran too long would
        // raise the count: 5 asked for, 15 run, 5 frozen.
        Assert.Equal(frames, FrozenFrames(frames + 10));
        Assert.Equal(1f, _game.Time.TimeScale);
        Assert.False(_warp.Bending);
    }

    [Fact]
    public void A_slow_motion_runs_slow_for_its_real_seconds_then_eases_back()
    {
        // At 60 frames a second the slow part ends at frame 30 and the ease at frame 42. The
        // checks fall at frame 15 (slow), frame 36 (halfway through the ease) and frame 51 (over).
        _warp.Slow(0.25f, 0.5f, easeSeconds: 0.2f);
        _game.RunFrames(15); // a quarter second of real time
        Assert.Equal(0.25f, _game.Time.TimeScale);
        Assert.Equal(1f / 60 * 0.25, _game.Time.FrameTime, 5);
        _game.RunFrames(21); // into the ease
        Assert.InRange(_game.Time.TimeScale, 0.26f, 0.99f);
        _game.RunFrames(15);
        Assert.Equal(1f, _game.Time.TimeScale);
        Assert.False(_warp.Bending);
    }

    [Fact]
    public void A_freeze_during_a_slow_motion_stops_time_then_the_slow_motion_carries_on()
    {
        _warp.Slow(0.5f, 1f);
        _game.RunFrames(3);
        _warp.Freeze(2);
        Assert.Equal(2, FrozenFrames(2));
        // Only 6 of the slow motion's 60 frames have passed here, so the scale must be back at 0.5
        // and not at 1.
        _game.RunFrame();
        Assert.Equal(0.5f, _game.Time.TimeScale);
    }

    public static TheoryData<string> Endings => ["destroyed", "switched off", "object deactivated"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_moment_cut_short_gives_back_the_scale_it_found(string ending)
    {
        // A retry in the middle of a slow motion must not leave the next level slowed or frozen.
        _game.Time.TimeScale = 0.8f;
        // The scale found is 0.8 and not 1, so putting back a fixed 1 would fail. The freeze lies
        // on top of the slow motion, so giving back 0.3 would fail too.
        _warp.Slow(0.3f, 5f);
        _warp.Freeze(100);
        _game.RunFrame();
        Assert.Equal(0f, _game.Time.TimeScale);
        switch (ending)
        {
            case "destroyed": _game.Destroy(_warp.SceneObject); break;
            case "switched off": _warp.Enabled = false; break;
            default: _warp.SceneObject.Active = false; break;
        }
        _game.RunFrame();
        Assert.Equal(0.8f, _game.Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_freeze_of_no_frames_changes_nothing(int frames)
    {
        _warp.Freeze(frames);
        Assert.Equal(0, FrozenFrames(3));
        Assert.False(_warp.Bending);
    }

    private sealed class Pads : IPadRumble
    {
        /// <summary>
        /// Keeps the calls in order, so the test can check both how many there were and their
        /// values.
        /// </summary>
        public List<(float Strength, float Seconds)> Calls { get; } = [];

        public void Rumble(float strength, float seconds) => Calls.Add((strength, seconds));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shake_moves_only_the_view_and_only_with_vibration_on(bool vibration)
    {
        var camera = _game.CreateObject("Camera");
        camera.Transform.Position = new Vector3(22f, 4f, 3f);
        // The camera is turned away from the default heading, so an offset along fixed world axes
        // could not pass for one across its own screen.
        camera.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        var view = camera.Add<Camera>();
        view.IsMain = true;
        var shake = _game.CreateObject("Shake").Add<CameraShake>();
        var pads = new Pads();
        _game.Input.Rumble = pads;
        _game.Prefs.WriteInt(SettingsMenu.VibrationKey, vibration ? 1 : 0);
        _game.RunFrame();

        shake.Shake(0.5f, 0.5f);
        _warp.Freeze(10); // the shake runs on real time, through a hit-stop
        var largest = 0f;
        for (var i = 0; i < 10; i++)
        {
            _game.RunFrame();
            largest = MathF.Max(largest, view.ViewOffset.Length());
            Assert.Equal(new Vector3(22f, 4f, 3f), camera.Transform.Position);
            Assert.Equal(0f, Vector3.Dot(view.ViewOffset, camera.Transform.Forward), 4); // across the screen, never into it
        }
        if (vibration)
        {
            // The offset stays within the strength of 0.5 asked for, while the pad gets a single
            // call with strength 0.4 for the same half second.
            Assert.InRange(largest, 0.1f, 0.5f);
            Assert.Equal((0.4f, 0.5f), Assert.Single(pads.Calls));
        }
        else
        {
            Assert.Equal(0f, largest);
            Assert.Empty(pads.Calls);
        }
        // With the ten frames above this makes 40, past the 30 that the half-second shake lasts,
        // so the offset must be exactly zero again.
        _game.RunFrames(30);
        Assert.Equal(Vector3.Zero, view.ViewOffset);
        Assert.Equal(camera.Transform.Position + view.ViewOffset, view.Eye);
    }
}
