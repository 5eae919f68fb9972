/*
 * Covers how a running tween is stopped, paused or disturbed, and what stepping it costs. Some
 * tests run whole frames of a headless game, while others call `Update` on the game's tween system
 * directly to control the elapsed time themselves. Results are read from the target, from counters
 * raised in callbacks and from the tween's state flags. The last test measures allocated bytes
 * over many steps of mixed endless tweens.
 */
using System.Numerics;
using Hookline.Engine.Logging;
using Hookline.Engine.Tweening;

namespace Hookline.Engine.Tests.Tweening;

/// <summary>Killing, pausing, failing callbacks and the cost of a step.</summary>
public class TweenControlTests
{
    /// <summary>
    /// Serves both as the frame time of a game and as the time passed to a direct `Update`.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void Kill_stops_where_the_tween_is_without_completing()
    {
        using var game = Headless.Create(frameTime: Step);
        var t = game.CreateObject("mover").Transform;
        var completions = 0;
        var tween = t.TweenPositionX(4f, 1f).Ease(Ease.Linear).OnDone(() => completions++);

        game.RunFrame();
        tween.Kill();
        game.RunFrames(4);

        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        // A killed tween is inactive but not complete, so the two flags together tell a kill from
        // a normal finish.
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData(1, 0f, 8f, 1)] // finite: the end of the last pass, completion runs
    [InlineData(3, 0f, 24f, 1)]
    [InlineData(-1, 0f, 16f, 0)] // endless: the end of the current (second) pass, no completion
    [InlineData(1, 10f, 8f, 1)] // still in its delay: the start is read at once, then the end is set
    public void Kill_with_complete_jumps_to_the_end(int loops, float delay, float expectedX, int expectedCompletions)
    {
        using var game = Headless.Create(frameTime: Step);
        var t = game.CreateObject("mover").Transform;
        var completions = 0;
        var tween = t.TweenPositionX(8f, 1f).Loop(loops, LoopType.Incremental).Delay(delay).OnDone(() => completions++);

        // Five frames are 1.25 s. The single pass has already finished, so killing it changes
        // nothing; the three-pass tween is in its second pass and jumps to 3 × 8 = 24.
        game.RunFrames(5);
        tween.Kill(complete: true);
        // The repeat must do nothing: a second completion would make the count 2, and the endless
        // tween would move on from 16.
        tween.Kill(complete: true);
        game.RunFrames(4);

        Assert.Equal(expectedX, t.Position.X);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_leaves_other_tweens_alone()
    {
        using var game = Headless.Create(frameTime: Step);
        var a = game.CreateObject("a").Transform;
        var b = game.CreateObject("b").Transform;
        a.TweenPositionX(4f, 1f);
        a.TweenScale(2f, 1f);
        b.TweenPositionX(4f, 1f);

        // Returns how many tweens were ended, here the move and the scale on `a`. Without
        // completing, their end values are not applied, so `a` keeps its initial position and
        // scale.
        Assert.Equal(2, a.KillTweens());
        game.RunFrames(4);

        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(4f, b.Position.X);
    }

    [Fact]
    public void Kill_all_with_complete_does_not_chase_tweens_made_by_completions()
    {
        using var game = Headless.Create();
        var system = game.Tweens;
        var made = 0;
        // Each completion starts a successor, so a kill that went on until no tween was left would
        // not return. The expected result is one killed, one completion and one new tween still
        // active.
        void Chain() => Tweens.Float(game, 0, 1, 1, _ => { }).OnDone(() => { made++; Chain(); });
        Chain();

        Assert.Equal(1, system.KillAll(complete: true));
        Assert.Equal(1, made);
        Assert.Equal(1, system.ActiveCount);
    }

    [Fact]
    public void Pause_holds_the_value_and_the_clock()
    {
        using var game = Headless.Create();
        var system = game.Tweens;
        var values = new List<float>();
        var tween = Tweens.Float(game, 0, 1, 1, values.Add).Ease(Ease.Linear);

        system.Update(Step);
        tween.Pause();
        // This quarter second falls in the pause: no value is reported and the tween's clock
        // stands still. Otherwise the next value would be 0.75 rather than 0.5.
        system.Update(Step);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        system.Update(Step);

        Assert.Equal([0.25f, 0.5f], values);
    }

    [Fact]
    public void Failing_callbacks_are_logged_and_the_frame_goes_on()
    {
        using var game = Headless.Create(frameTime: Step);
        var t = game.CreateObject("mover").Transform;
        var completions = 0;
        t.TweenPositionX(4f, 1f).OnStep(() => throw new InvalidOperationException("update boom"))
            .OnDone(() => throw new InvalidOperationException("complete boom"));
        // A throwing value callback does not end its tween, so it is called and logged in each of
        // the four frames, like the step callback above; the completion callback throws once.
        Tweens.Float(game, 0, 1, 1, _ => throw new InvalidOperationException("value boom"));
        var bystander = Tweens.Float(game, 0, 1, 1, _ => { }).OnDone(() => completions++);
        var lateUpdates = 0;
        // Counts frames that got as far as the after-frame stage, which shows that the exceptions
        // did not cut a frame short.
        game.CreateObject("late").Add<LateCounter>().OnLate = () => lateUpdates++;

        game.RunFrames(4);

        Assert.Equal(4f, t.Position.X); // the tween itself went on to its end
        Assert.Equal(1, completions);
        Assert.Equal(4, lateUpdates);
        Assert.Equal(4, game.Log.ExpectError("update boom").Count);
        Assert.Equal(4, game.Log.ExpectError("value boom").Count);
        Assert.Single(game.Log.ExpectError("complete boom"));
        Assert.False(bystander.IsActive);
    }

    [Fact]
    public void Every_game_has_its_own_tween_system()
    {
        using var a = Headless.Create();
        using var b = Headless.Create();
        Assert.NotSame(a.Tweens, b.Tweens);

        Tweens.Float(a, 0, 1, 1, _ => { });
        // The tween started in `a` must not be counted in `b`, as it would be if the systems
        // shared static state.
        Assert.Equal(0, b.Tweens.ActiveCount);
    }

    [Fact]
    public void Steps_of_running_tweens_allocate_nothing()
    {
        using var game = Headless.Create();
        var system = game.Tweens;
        var sink = 0f;
        // Mixes position, both rotation modes, scale and plain floats with several loop types and
        // eases. The loops are endless, so no tween finishes while bytes are counted.
        for (var i = 0; i < 20; i++)
        {
            var t = game.CreateObject("o" + i).Transform;
            t.TweenPosition(new(i, 1, 2), 1f).Loop(-1, LoopType.Yoyo);
            t.TweenRotation(new(0, 90, 0), 1f).Loop(-1, LoopType.Incremental).Ease(Ease.InOutElastic);
            t.TweenRotation(new(0, 400, 0), 1f, Turn.Full).Loop(-1);
            t.TweenScale(2f, 1f).Loop(-1).OnStep(() => sink++);
            Tweens.Float(game, 0, 1, 1, v => sink += v).Loop(-1, LoopType.Yoyo).Ease(Ease.OutBounce);
        }
        // Warm-up: one-off work in the first steps, such as compiling methods, happens before
        // counting begins.
        for (var i = 0; i < 10; i++)
        {
            system.Update(1f / 60);
        }

        // The runtime itself may allocate once on this thread (a method moving to its optimised tier);
        // a real per-step allocation shows in every attempt, so the best of three must be zero.
        var allocated = long.MaxValue;
        // Stops at the first attempt that allocates nothing. An attempt covers 200 / 60, about 3.3
        // s, so the turnover between one-second passes is measured as well as the steps within
        // them.
        for (var attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                system.Update(1f / 60);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Shows that the callbacks really ran, so the zero above does not come from idle tweens.
        Assert.True(sink > 0);
    }

    /// <summary>
    /// Passes the after-frame call on to a delegate that a test can set once the component has been
    /// added; while it is null, nothing happens.
    /// </summary>
    private sealed class LateCounter : Behaviour
    {
        public Action? OnLate;

        protected internal override void OnAfterFrame() => OnLate?.Invoke();
    }
}
