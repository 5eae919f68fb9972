using System.Collections;
using Hookline.Engine;
using Tween;

namespace Hookline.Tests.Tween;

/// <summary>
/// The keyframe tweener frame by frame. Frame times are powers of two, so sums are exact (sixtieths
/// add up to 0.9999997, which would move the frame a segment ends on).
/// </summary>
public class TweenerTests
{
    /// <summary>Runs a routine on a scene object, as the tween components do.</summary>
    private sealed class Runner : Behaviour
    {
        public void Run(IEnumerator routine) => StartRoutine(routine);
    }

    private sealed record Raised(long Frame, string What, float A, float B, float T);

    private static List<Raised> Run(Keyframe<float>[] keys, float duration, float delay, bool wrap, double frameTime, int frames)
    {
        using var game = Game(frameTime);
        var log = new List<Raised>();
        var tweener = new Tweener<float>(keys, duration, delay, wrap, game.Time);
        tweener.OnSetValue += v => log.Add(new Raised(game.Time.Frame + 1, "set", v, v, 0));
        tweener.OnMoveValue += (a, b, t) => log.Add(new Raised(game.Time.Frame + 1, "move", a, b, t));
        game.CreateObject("Runner").Add<Runner>().Run(tweener.Loop!);
        game.RunFrames(frames);
        return log;
    }

    /// <summary>A headless game whose frames last <paramref name="frameTime"/> (the usual 1/3 s cap lifted).</summary>
    internal static Game Game(double frameTime)
    {
        var game = Headless.Create(frameTime: frameTime);
        game.Time.MaximumFrameTime = 1f;
        return game;
    }

    private static Keyframe<float>[] Keys(params (float Value, float Time)[] keys) => [.. keys.Select(k => new Keyframe<float>(k.Value, k.Time))];

    [Theory]
    [InlineData(true, 10f, 0f)]
    [InlineData(false, 0f, 10f)]
    public void Two_keys_over_two_seconds_at_half_second_frames(bool wrap, float sixthFrom, float sixthTo)
    {
        var log = Run(Keys((0, 0), (10, 1)), duration: 2, delay: 0, wrap, frameTime: 0.5, frames: 6);

        Assert.Equal(
        [
            new Raised(1, "set", 0, 0, 0),
            new Raised(1, "move", 0, 10, 0.25f),
            new Raised(2, "move", 0, 10, 0.5f),
            new Raised(3, "move", 0, 10, 0.75f),
            new Raised(4, "move", 0, 10, 1f), // 2 > 2 is false: not over yet
            new Raised(5, "move", 0, 10, 1.25f), // over; the overshoot is dropped
            new Raised(6, "move", sixthFrom, sixthTo, 0.25f),
        ], log);
    }

    [Fact]
    public void Nothing_is_raised_before_the_delay_has_passed_and_the_first_key_comes_once()
    {
        var log = Run(Keys((0, 0), (10, 1)), duration: 2, delay: 1, wrap: true, frameTime: 0.25, frames: 6);

        Assert.Equal(4, log[0].Frame); // game time 1.0 in frame 4
        Assert.Single(log, r => r.What == "set");
        Assert.Equal([0.125f, 0.25f, 0.375f], log.Where(r => r.What == "move").Select(r => r.T));
    }

    [Fact]
    public void Segments_follow_the_key_cycle_and_last_their_share_of_the_duration()
    {
        // Keys at 0, 0.5 and 1 over 2 s: with wrap k0→k1 (1 s), k1→k2 (1 s), k2→k0 (2 s), k0→k1 ...
        var wrapped = Run(Keys((0, 0), (1, 0.5f), (2, 1)), duration: 2, delay: 0, wrap: true, frameTime: 0.5, frames: 14);
        Assert.Equal([(0f, 1f), (1f, 2f), (2f, 0f), (0f, 1f)], SegmentStarts(wrapped));
        Assert.Equal([3, 3, 5, 3], SegmentFrames(wrapped)); // frames per segment: length / 0.5 + 1

        // Without wrap every segment takes two fresh keys: k0→k1, k2→k0, k1→k2, k0→k1.
        var fresh = Run(Keys((0, 0), (1, 0.5f), (2, 1)), duration: 2, delay: 0, wrap: false, frameTime: 0.5, frames: 18);
        Assert.Equal([(0f, 1f), (2f, 0f), (1f, 2f), (0f, 1f)], SegmentStarts(fresh).Take(4));
    }

    [Theory]
    [InlineData(0.5, float.PositiveInfinity)] // one key: a zero-length segment every frame
    [InlineData(0.0, 1f)] // and in a frame of no time, 0 / 0 is taken as 1
    public void One_key_stays_on_its_value_with_an_infinite_or_full_progress(double frameTime, float progress)
    {
        var log = Run(Keys((7, 0.3f)), duration: 2, delay: 0, wrap: false, frameTime, frames: 4);
        var moves = log.Where(r => r.What == "move").ToArray();
        Assert.Equal(4, moves.Length);
        Assert.All(moves, m => Assert.Equal((7f, 7f, progress), (m.A, m.B, m.T)));
    }

    [Fact]
    public void With_no_frame_time_the_progress_stays_at_zero()
    {
        var log = Run(Keys((0, 0), (10, 1)), duration: 2, delay: 0, wrap: true, frameTime: 0, frames: 5);
        Assert.All(log.Where(r => r.What == "move"), m => Assert.Equal(0f, m.T));
    }

    [Theory]
    [InlineData(0f, 0.2f, 0.2f)] // duration 0
    [InlineData(2f, 0.2f, 0.2f)] // keys at the same time
    [InlineData(float.NaN, 0f, 1f)] // no NaN ever reaches a handler
    public void A_zero_length_segment_ends_in_the_frame_it_starts(float duration, float first, float second)
    {
        var log = Run(Keys((0, first), (10, second)), duration, delay: 0, wrap: true, frameTime: 0.5, frames: 3);
        var moves = log.Where(r => r.What == "move").ToArray();
        Assert.Equal([(0f, 10f), (10f, 0f), (0f, 10f)], moves.Select(m => (m.A, m.B)));
        Assert.All(moves, m => Assert.Equal(float.PositiveInfinity, m.T));
    }

    [Fact]
    public void A_handler_that_throws_is_skipped_and_the_others_and_the_routine_go_on()
    {
        using var game = Game(0.5);
        var tweener = new Tweener<float>(Keys((0, 0), (10, 1)), 2, 0, true, game.Time);
        var calls = new List<string>();
        tweener.OnMoveValue += (_, _, _) => { calls.Add("first"); throw new InvalidOperationException("broken"); };
        tweener.OnMoveValue += (_, _, t) => calls.Add("second " + t);
        game.CreateObject("Runner").Add<Runner>().Run(tweener.Loop!);
        game.RunFrames(2);

        Assert.Equal(["first", "second 0.25", "first", "second 0.5"], calls);
        Assert.Empty(game.Log.Entries);
        tweener.SetValue(3); // no handler at all
    }

    [Fact]
    public void No_keys_make_no_routine()
    {
        using var game = Headless.Create();
        Assert.Null(new Tweener<float>([], 1, 0, true, game.Time).Loop);
    }

    private static (float, float)[] SegmentStarts(List<Raised> log)
    {
        var moves = log.Where(r => r.What == "move").ToArray();
        return [.. moves.Where((m, i) => i == 0 || moves[i - 1].T > 1f).Select(m => (m.A, m.B))];
    }

    private static int[] SegmentFrames(List<Raised> log)
    {
        var counts = new List<int>();
        var n = 0;
        foreach (var m in log.Where(r => r.What == "move"))
        {
            n++;
            if (m.T > 1f)
            {
                counts.Add(n);
                n = 0;
            }
        }
        return [.. counts];
    }
}
