/*
 * Checks when routines (iterators run by a behaviour) resume, how they end and what happens when
 * they throw or wait for each other. Setup gives a started game and a Runner whose iterators
 * record a label, frame and time at each step. Tests start those iterators, or local ones wrapped
 * around them, advance the game frame by frame and inspect the recorded steps. StartRoutine runs a
 * body up to its first wait before it returns, and the expected counts depend on that.
 */
using System.Collections;
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Frame and time are kept with the label so that a test can check when a body resumed, not
        /// just that it did.
        /// </summary>
        public readonly List<(string Step, long Frame, double Time)> Steps = [];

        public void Mark(string step) => Steps.Add((step, Game.Time.Frame, Game.Time.Seconds));

        public IEnumerator WaitSeconds(float seconds)
        {
            Mark("begin");
            yield return Wait.Seconds(seconds);
            Mark("end");
        }

        /// <summary>
        /// Never ends by itself. The first tick comes inside StartRoutine and one more in each
        /// frame, so three frames leave four ticks.
        /// </summary>
        public IEnumerator Frames()
        {
            for (var i = 0; ; i++)
            {
                Mark("tick");
                yield return null;
            }
        }

        public IEnumerator Physics()
        {
            Mark("begin");
            yield return Wait.PhysicsStep;
            Mark("after-step");
        }

        /// <summary>
        /// Yielding an iterator runs it as part of this routine: "inner-begin" is recorded in the
        /// same StartRoutine call as "outer-begin".
        /// </summary>
        public IEnumerator Outer()
        {
            Mark("outer-begin");
            yield return Inner();
            Mark("outer-end");
        }

        private IEnumerator Inner()
        {
            Mark("inner-begin");
            yield return null;
            Mark("inner-end");
        }
    }

    private static (Game, Runner) Setup()
    {
        var game = Headless.Create();
        game.Start();
        var r = game.CreateObject("r").Add<Runner>();
        return (game, r);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Seconds_wait_resumes_in_first_frame_at_or_past_the_due_time_and_never_in_the_same_frame(float seconds)
    {
        var (game, r) = Setup();
        using var owned = game;
        game.RunFrames(3);
        // The leading null wait moves the start of the timed wait into a frame. Started directly,
        // WaitSeconds would record "begin" outside a frame, and the same-frame rule would not be
        // tested.
        IEnumerator FromInsideAFrame()
        {
            yield return null;
            yield return r.WaitSeconds(seconds);
        }
        r.StartRoutine(FromInsideAFrame());
        game.RunFrame();
        Assert.Equal("begin", r.Steps[0].Step);
        var started = r.Steps[0];
        // The longest case, 1 s, needs about 60 frames, so the limit of 200 is reached only if the
        // routine fails to resume.
        game.RunUntil(() => r.Steps.Count == 2, 200);
        var end = r.Steps[1];
        // Strictly greater matters for the 0 s case, which is due at once but must still wait for
        // the next frame.
        Assert.True(end.Frame > started.Frame);
        Assert.True(end.Time + 1e-9 >= started.Time + seconds, $"resumed at {end.Time}, due {started.Time + seconds}");
        // ... and not a frame later than needed.
        Assert.True(end.Time - game.Time.FrameTime < started.Time + seconds - 1e-9 || end.Frame == started.Frame + 1);
    }

    [Fact]
    public void One_second_wait_at_sixty_fps_resumes_after_sixty_frames()
    {
        var (game, r) = Setup();
        using var owned = game;
        r.StartRoutine(r.WaitSeconds(1f));
        // The wait begins at time 0. After 59 frames the clock reads 59/60 = 0.983 s, short of the
        // due time; the 60th frame brings it to 1.0.
        game.RunFrames(59);
        Assert.Single(r.Steps);
        game.RunFrame();
        Assert.Equal(2, r.Steps.Count);
        Assert.Equal(1.0, r.Steps[1].Time, 6);
    }

    [Fact]
    public void Routines_end_when_the_object_is_deactivated_and_do_not_come_back()
    {
        var (game, r) = Setup();
        using var owned = game;
        r.StartRoutine(r.Frames());
        game.RunFrames(3);
        var ticks = r.Steps.Count;
        r.SceneObject.Active = false;
        game.RunFrames(3);
        // Reactivating must not revive the routine, so the tick count taken before the
        // deactivation still has to hold three frames later.
        r.SceneObject.Active = true;
        game.RunFrames(3);
        Assert.Equal(ticks, r.Steps.Count);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy behaviour")]
    [InlineData("deactivate parent")]
    [InlineData("move under inactive parent")]
    public void Routines_end_the_moment_their_behaviour_stops_running(string how)
    {
        var (game, r) = Setup();
        using var owned = game;
        var parent = game.CreateObject("parent");
        // Parented while the parent is active, so the routine starts normally and the later switch
        // alone is what ends it.
        r.Transform.SetParent(parent.Transform);
        var inactive = game.CreateObject("inactive");
        inactive.Active = false;
        var routine = r.StartRoutine(r.Frames());
        game.RunFrame();
        switch (how)
        {
            case "destroy object": game.Destroy(r.SceneObject); break;
            case "destroy behaviour": game.Destroy(r); break;
            case "deactivate parent": parent.Active = false; break;
            default: r.Transform.SetParent(inactive.Transform); break;
        }
        // Checked before another frame runs: the routine ends inside the call itself, even where
        // the object's teardown waits for the end of the frame.
        Assert.True(routine.IsDone);
        var ticks = r.Steps.Count;
        game.RunFrames(3);
        Assert.Equal(ticks, r.Steps.Count);
    }

    [Fact]
    public void Stop_by_name_stops_only_routines_started_by_that_name()
    {
        var (game, r) = Setup();
        using var owned = game;
        // Both routines run the same method; only the way they were started differs, and stopping
        // by name must tell them apart.
        r.StartRoutine(nameof(Runner.Frames));
        var byHandle = r.StartRoutine(r.Frames());
        game.RunFrame();
        r.StopRoutine(nameof(Runner.Frames));
        var before = r.Steps.Count;
        game.RunFrames(2);
        // Two frames add 2 ticks with one routine left; 4 would mean the name stopped nothing, 0
        // that it stopped both.
        Assert.Equal(before + 2, r.Steps.Count); // the handle-started one goes on
        r.StopRoutine(byHandle);
        game.RunFrames(2);
        Assert.Equal(before + 2, r.Steps.Count);
        Assert.True(byHandle.IsDone);
    }

    [Fact]
    public void Physics_wait_resumes_after_the_next_step_and_nested_routines_run_in_line()
    {
        var (game, r) = Setup();
        using var owned = game;
        r.StartRoutine(r.Physics());
        var stepsAtStart = game.Time.PhysicsStepCount;
        // Steps are 0.02 s apart and frames 1/60 s, so a step falls due by the second frame, well
        // within the limit of 10.
        game.RunUntil(() => r.Steps.Count == 2, 10);
        Assert.True(game.Time.PhysicsStepCount > stepsAtStart);

        r.Steps.Clear();
        r.StartRoutine(r.Outer());
        Assert.Equal(["outer-begin", "inner-begin"], r.Steps.Select(s => s.Step));
        game.RunFrames(2);
        Assert.Equal(["outer-begin", "inner-begin", "inner-end", "outer-end"], r.Steps.Select(s => s.Step));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_without_breaking_the_frame()
    {
        var (game, r) = Setup();
        using var owned = game;
        static IEnumerator Boom()
        {
            // Waits once so that the exception is thrown while a frame is running and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        r.StartRoutine(Boom());
        game.RunFrames(2);
        // ExpectError also marks the entry as expected; without it, disposing the game would throw
        // for an error nobody expected.
        Assert.NotEmpty(game.Log.ExpectError("boom"));
        Assert.Equal(0, game.RoutineCount);
    }

    [Fact]
    public async Task Async_continuation_of_a_real_time_delay_resumes_on_the_main_thread_during_a_frame()
    {
        var (game, r) = Setup();
        using var owned = game;
        // Stays null until the continuation has run, which lets the test assert that it has not
        // resumed too early.
        int? resumedThread = null;
        long resumedFrame = -1;
        var mainThread = Environment.CurrentManagedThreadId;
        async Task Hold()
        {
            await game.Clock.Delay(TimeSpan.FromMilliseconds(1000));
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = game.Time.Frame;
        }
        Task? task = null;
        r.StartRoutine(StartAsync());
        IEnumerator StartAsync()
        {
            yield return null; // game code awaits from inside a frame, where the main-thread context is current
            task = Hold();
        }
        // The delay begins inside the first frame, so 60 frames do not yet complete the 1000 ms;
        // the next two do.
        game.RunFrames(60);
        Assert.Null(resumedThread);
        game.RunFrames(2);
        Assert.Equal(mainThread, resumedThread);
        Assert.InRange(resumedFrame, 60, 61);
        // Rethrows an exception from Hold, which would otherwise go unnoticed.
        await task!;
    }

    [Fact]
    public void Two_routines_waiting_for_the_same_routine_both_resume_when_it_ends()
    {
        var (game, r) = Setup();
        using var owned = game;
        var shared = r.StartRoutine(r.WaitSeconds(0.1f));
        // Captures the variable shared, not its value, and reads it when the body starts. That is
        // why the waiter started after the reassignment below waits for the new routine.
        IEnumerator Waiter(string name)
        {
            yield return shared;
            r.Mark(name);
        }
        r.StartRoutine(Waiter("first"));
        r.StartRoutine(Waiter("second"));
        // 0.1 s is six frames, so ten leave room for the waiters, which resume in the order they
        // began waiting.
        game.RunFrames(10);
        Assert.Equal(["begin", "end", "first", "second"], r.Steps.Select(s => s.Step));

        // A stopped routine counts as ended for whoever waits for it.
        r.Steps.Clear();
        shared = r.StartRoutine(r.Frames());
        r.StartRoutine(Waiter("after-stop"));
        r.StopRoutine(shared);
        game.RunFrame();
        // The single tick comes from StartRoutine; the routine was stopped before a frame could
        // add another.
        Assert.Equal(["tick", "after-stop"], r.Steps.Select(s => s.Step));
    }

    [Fact]
    public void Stopping_a_routine_also_stops_the_nested_body_it_is_running_but_not_a_routine_it_waits_for()
    {
        var (game, r) = Setup();
        using var owned = game;
        IEnumerator Outer(IEnumerator inner)
        {
            yield return inner;
            r.Mark("outer-end");
        }
        // The name selects Runner.Outer, not the local function Outer, which the test calls
        // directly further down.
        var byName = r.StartRoutine(nameof(Runner.Outer));
        r.StopRoutine(nameof(Runner.Outer));
        var nested = r.StartRoutine(Outer(r.Frames()));
        // Frames has no handle of its own here, being the nested body of this routine, so it must
        // stop too: one tick and no "outer-end".
        r.StopRoutine(nested);
        game.RunFrames(3);
        Assert.Equal(["outer-begin", "inner-begin", "tick"], r.Steps.Select(s => s.Step));
        Assert.True(byName!.IsDone);

        r.Steps.Clear();
        var awaited = r.StartRoutine(r.Frames());
        var waiting = r.StartRoutine(Outer(WaitFor(awaited)));
        r.StopRoutine(waiting);
        game.RunFrames(2);
        // One tick from the start plus one for each of the two frames.
        Assert.Equal(3, r.Steps.Count(s => s.Step == "tick")); // the awaited one has a handle of its own and goes on
        static IEnumerator WaitFor(Routine other)
        {
            yield return other;
        }
    }

    [Fact]
    public void A_routine_that_stops_every_routine_of_its_behaviour_and_then_throws_leaves_the_bookkeeping_sound()
    {
        var (game, r) = Setup();
        using var owned = game;
        IEnumerator StopThenThrow()
        {
            // Stops the very routine that is executing, so when the exception arrives it has
            // already been ended. Ending it again must not disturb the bookkeeping.
            r.StopAllRoutines();
            throw new InvalidOperationException("after stopping");
#pragma warning disable CS0162 // an iterator needs a yield
            yield break;
#pragma warning restore CS0162
        }
        r.StartRoutine(StopThenThrow());
        // Started after the failure to show that new routines still run, with one tick, and can
        // still be stopped.
        var later = r.StartRoutine(r.Frames());
        r.StopAllRoutines();
        Assert.True(later.IsDone);
        game.RunFrames(2);
        Assert.Single(r.Steps);
        Assert.Single(game.Log.ExpectError("after stopping"));
    }
}
