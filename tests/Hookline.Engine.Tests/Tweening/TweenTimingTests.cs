/*
 * Tests how a tween turns elapsed time into values, completed passes and callbacks. Most tests get
 * a headless game and a linear float tween from one helper, which records each value the tween
 * sets, and then step the tween system directly so that the frame length is under their control.
 * The others run whole game frames, because they depend on game time, frame numbers or an object's
 * transform. Expected sequences are compared as text or as lists, so a missing, extra or misplaced
 * value fails as well as a wrong one.
 */
using System.Globalization;
using Hookline.Engine.Tweening;

namespace Hookline.Engine.Tests.Tweening;

/// <summary>Passes, loops, delays and callbacks, on a float tween stepped a quarter second at a time.</summary>
public sealed class TweenTimingTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four steps add up to exactly one second and the expected
    /// values need no tolerance.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// Games made by FloatTween. The test framework builds a new instance for each test case, so
    /// the list holds only the games of that case.
    /// </summary>
    private readonly List<Game> _games = [];

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Steps until the tween ends or the step limit is reached; the limit is what stops an endless
    /// tween. The text holds all values recorded since the tween was made, not just those from this
    /// call. The invariant culture keeps the decimal point the same on each machine.
    /// </summary>
    private static string Run(Motion tween, List<float> values, TweenSystem system, int steps)
    {
        for (var i = 0; i < steps && tween.IsActive; i++)
        {
            system.Update(Step);
        }
        return string.Join(" ", values.Select(v => v.ToString("0.####", CultureInfo.InvariantCulture)));
    }

    private (TweenSystem System, Motion Tween, List<float> Values) FloatTween(float from = 0f, float to = 1f, float duration = 1f)
    {
        var game = Headless.Create();
        _games.Add(game);
        var values = new List<float>();
        // Linear is set explicitly because the default ease is out-quad; with linear, a value
        // shows directly how much time has been played.
        var tween = Tweens.Float(game, from, to, duration, values.Add).Ease(Ease.Linear);
        return (game.Tweens, tween, values);
    }

    /// <summary>
    /// The rows differ most at a pass boundary. Restart shows the start value of the next pass
    /// there, so 1 appears only at the very end; yoyo reaches 1 and turns round, ending at 0 after
    /// an even number of passes; incremental carries on from the end value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, Ease.Linear, 3, "0.25 0.5 0.75 0 0.25 0.5 0.75 0 0.25 0.5 0.75 1")]
    [InlineData(LoopType.Yoyo, Ease.Linear, 3, "0.25 0.5 0.75 1 0.75 0.5 0.25 0 0.25 0.5 0.75 1")]
    [InlineData(LoopType.Yoyo, Ease.Linear, 2, "0.25 0.5 0.75 1 0.75 0.5 0.25 0")]
    [InlineData(LoopType.Incremental, Ease.Linear, 3, "0.25 0.5 0.75 1 1.25 1.5 1.75 2 2.25 2.5 2.75 3")]
    // Yoyo plays the pass backwards, so the way back runs the ease in reverse (out-quad returns like in-quad).
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 2, "0.4375 0.75 0.9375 1 0.9375 0.75 0.4375 0")]
    [InlineData(LoopType.Incremental, Ease.InQuad, 2, "0.0625 0.25 0.5625 1 1.0625 1.25 1.5625 2")]
    public void Loop_types_give_their_sequence_of_values(LoopType type, Ease ease, int loops, string expected)
    {
        var (system, tween, values) = FloatTween();
        using var owned = system.Game;
        tween.Ease(ease).Loop(loops, type);

        Assert.Equal(expected, Run(tween, values, system, 100));
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, "0.25 0.5 0.75 0 0.25 0.5 0.75 0 0.25 0.5 0.75 0")]
    [InlineData(LoopType.Yoyo, "0.25 0.5 0.75 1 0.75 0.5 0.25 0 0.25 0.5 0.75 1")]
    [InlineData(LoopType.Incremental, "0.25 0.5 0.75 1 1.25 1.5 1.75 2 2.25 2.5 2.75 3")]
    public void Endless_loops_keep_going_and_never_complete(LoopType type, string firstThreePasses)
    {
        var (system, tween, values) = FloatTween();
        using var owned = system.Game;
        var completions = 0;
        // A loop count of -1 means endless.
        tween.Loop(-1, type).OnDone(() => completions++);

        Assert.Equal(firstThreePasses, Run(tween, values, system, 12));
        // 12 steps made three passes, and 4000 more make another 1000, hence the 1003 completed
        // loops below.
        Run(tween, values, system, 4000);

        Assert.True(tween.IsActive);
        Assert.Equal(1003, tween.CompletedLoops);
        Assert.Equal(0, completions);
    }

    [Theory]
    [InlineData(1, Step)] // one frame at a time
    [InlineData(3, 10f)] // one long frame passes every remaining pass at once
    public void Completion_runs_once_after_the_last_pass_with_the_exact_end_value(int loops, float frame)
    {
        var (system, tween, values) = FloatTween(from: 2f, to: 7f);
        using var owned = system.Game;
        var completions = 0;
        var valueAtCompletion = float.NaN;
        tween.Loop(loops, LoopType.Incremental).OnDone(() =>
        {
            completions++;
            // Reading the last value inside the callback proves the order: the end value must be
            // set before OnDone runs.
            valueAtCompletion = values[^1];
        });

        // Updates directly instead of through Run, which would stop at completion and so could not
        // catch a second callback.
        for (var i = 0; i < 50; i++)
        {
            system.Update(frame);
        }

        Assert.Equal(1, completions);
        // Each incremental pass adds the full range of 5, so three passes from 2 end at 17.
        Assert.Equal(2f + 5f * loops, valueAtCompletion);
        Assert.False(tween.IsActive);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Fact]
    public void Update_callback_follows_every_new_value_including_the_last()
    {
        var (system, tween, values) = FloatTween();
        using var owned = system.Game;
        var seen = new List<int>();
        // Stores how many values exist when the callback runs. If it ran before the value was set,
        // the list would start with 0.
        tween.OnStep(() => seen.Add(values.Count));

        Run(tween, values, system, 10);

        Assert.Equal([1, 2, 3, 4], seen);
    }

    [Fact]
    public void Delay_waits_and_its_leftover_counts_as_play_time()
    {
        var (system, tween, values) = FloatTween();
        using var owned = system.Game;
        var updates = 0;
        // Two steps make 0.5 s, still short of the delay, so nothing may be set yet; the tween is
        // active but not playing.
        tween.Delay(0.6f).OnStep(() => updates++);

        system.Update(Step);
        system.Update(Step);
        Assert.Empty(values);
        Assert.Equal(0, updates);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        system.Update(Step); // 0.15 s past the delay
        Assert.Equal(0.15f, values.Single(), 4);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.15f, tween.Elapsed, 4);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        using var game = Headless.Create(frameTime: Step);
        var t = game.CreateObject("mover").Transform;
        t.TweenPositionX(10f, 1f).Ease(Ease.Linear).Delay(0.5f);

        game.RunFrame();
        t.Position = new(6f, 1f, 0f); // moved by someone else during the delay
        game.RunFrames(2); // delay over, then one step of play

        // The start is 6, so a quarter of the way to 10 gives 7. A start value read at creation
        // would have given 2.5. Y keeps the value set from outside.
        Assert.Equal(new(7f, 1f, 0f), t.Position);
    }

    /// <summary>
    /// Zero, negative and NaN durations all count as empty. A finite loop count completes once,
    /// even with four passes; an endless one stays active and never completes, yet Update must
    /// still return.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(float.NaN, 4)]
    [InlineData(0f, -1)]
    public void Empty_passes_jump_to_the_end(float duration, int loops)
    {
        var (system, tween, values) = FloatTween(from: 3f, to: 5f, duration: duration);
        using var owned = system.Game;
        var completions = 0;
        tween.Loop(loops).OnDone(() => completions++);

        system.Update(Step);
        // The second update would expose a completion reported twice.
        system.Update(Step);

        Assert.Equal(5f, values[^1]);
        Assert.Equal(loops < 0 ? 0 : 1, completions);
        Assert.Equal(loops < 0, tween.IsActive);
    }

    [Fact]
    public void Tweens_follow_game_time_one_step_per_frame()
    {
        using var game = Headless.Create(frameTime: Step);
        var values = new List<float>();
        Tweens.Float(game, 0f, 1f, 1f, values.Add).Ease(Ease.Linear);

        game.RunFrame();
        game.Time.TimeScale = 0.5f;
        game.RunFrame();
        game.Time.TimeScale = 0f;
        game.RunFrame();

        // Half speed adds 0.125 to 0.25. At scale zero the tween still sets its value each frame,
        // but the value stays the same.
        Assert.Equal([0.25f, 0.375f, 0.375f], values);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_with_the_next_step()
    {
        using var game = Headless.Create();
        var system = game.Tweens;
        var second = new List<float>();
        // The first tween lasts exactly one step, so its callback adds the second tween while the
        // system is in the middle of an update.
        Tweens.Float(game, 0f, 1f, Step, _ => { })
            .OnDone(() => Tweens.Float(game, 0f, 1f, 1f, second.Add).Ease(Ease.Linear));

        system.Update(Step);
        Assert.Empty(second);
        // The one active tween is the second: the first has already been removed, and the new one
        // has been added but not stepped.
        Assert.Equal(1, system.ActiveCount);

        system.Update(Step);
        Assert.Equal([0.25f], second);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_finish_a_one_second_tween()
    {
        // Frame times are floats; summing them must not push the end a frame late.
        using var game = Headless.Create();
        var done = 0L;
        Tweens.Float(game, 0f, 1f, 1f, _ => { }).OnDone(() => done = game.Time.Frame);

        // Ten spare frames let a late finish show up as a wrong frame number instead of as the
        // initial 0.
        game.RunFrames(70);

        Assert.Equal(59, done); // frame numbers count from 0
    }
}
