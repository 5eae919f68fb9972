/*
 * Checks which clock a game runs on, given its options, and how its time moves on that clock. With
 * FixedFrameTime, running a frame is enough to move the clock; with Stepped alone, time passes
 * only through Advance. Options that cannot step are listed in Refused and must make the Game
 * constructor throw.
 */
using Hookline.Engine.Timing;

namespace Hookline.Engine.Tests.Core;

/// <summary>A game whose frames last a fixed time, or whose clock only its host moves, makes that clock itself.</summary>
public class SteppedClockTests
{
    [Fact]
    public void Fixed_frames_run_on_the_games_own_stepped_clock_or_on_a_manual_clock_given_for_it()
    {
        using var own = new Game(new GameOptions { FixedFrameTime = 0.02, Physics = false });
        var given = new ManualClock();
        using var shared = new Game(new GameOptions { FixedFrameTime = 0.02, Clock = given, Physics = false });

        // Five frames of 0.02 s come to 0.1 s. The sums are compared to 9 decimals because 0.02
        // has no exact binary form.
        own.RunFrames(5);
        shared.RunFrames(5);

        Assert.Same(own.SteppedClock, own.Clock);
        Assert.Equal(0.1, own.Clock.Seconds, 9);
        Assert.Equal(0.1, own.Time.Seconds, 9);
        // The game moves the very clock it was given, so a test holding that clock reads the
        // game's time from it.
        Assert.Same(given, shared.SteppedClock);
        Assert.Equal(0.1, given.Seconds, 9);
    }

    [Fact]
    public void A_clock_only_the_host_moves_stands_still_between_its_moves()
    {
        using var game = new Game(new GameOptions { Stepped = true, Physics = false });

        game.RunFrames(3);
        // Compared exactly: nothing may be added here, so there is no rounding to allow for.
        Assert.Equal(0, game.Time.Seconds);
        game.SteppedClock!.Advance(0.25);
        game.RunFrame();
        Assert.Equal(0.25, game.Time.Seconds, 9);

        // With neither option there is no stepped clock, hence the null-forgiving operator on the
        // stepped game above.
        using var free = new Game(new GameOptions { Physics = false });
        Assert.Null(free.SteppedClock);
    }

    public static TheoryData<string, GameOptions, Type> Refused => new()
    {
        // A clock that follows real time would silently make the "fixed" frames real-time ones.
        { "fixed frames on the system clock", new GameOptions { FixedFrameTime = 0.02, Clock = new SystemClock() }, typeof(ArgumentException) },
        { "a stepped clock on the system clock", new GameOptions { Stepped = true, Clock = new SystemClock() }, typeof(ArgumentException) },
        { "frames of infinite time", new GameOptions { FixedFrameTime = double.PositiveInfinity }, typeof(ArgumentOutOfRangeException) },
        { "frames of negative time", new GameOptions { FixedFrameTime = -1.0 / 60 }, typeof(ArgumentOutOfRangeException) },
        { "frames of NaN time", new GameOptions { FixedFrameTime = double.NaN }, typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_stepped_game_that_cannot_step_is_refused_when_made(string _, GameOptions options, Type refusal)
    {
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException does not pass for
        // its base ArgumentException.
        var e = Assert.Throws(refusal, () => new Game(options));
        Assert.Contains(refusal == typeof(ArgumentException) ? "ManualClock" : "0 or more", e.Message, StringComparison.Ordinal);
    }
}
