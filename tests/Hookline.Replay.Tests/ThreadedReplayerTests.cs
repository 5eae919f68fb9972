/*
 * Holds ThreadedReplayer to the results InProcessReplayer gives for the same jobs, including when
 * two callers share the pool and after a replay has failed.
 */
namespace Hookline.Replay.Tests;

public class ThreadedReplayerTests
{
    [Fact]
    public void Replays_on_threads_come_back_in_the_order_given_and_equal_to_the_same_replays_one_after_another()
    {
        var content = Shipped.Content;
        // Keyed by build index, where 1 is the first level, matching Run(1, jobs) below.
        var won = content.Solutions()[1].Touches;
        // Six jobs of differing length on three threads can finish out of order, so equal lists
        // show that results are put back in job order.
        ReplayJob[] jobs =
        [
            new(won),
            new([new Touch(1, 10)]),
            new([]),
            new(won, MenuWaitFrames: 37),
            new([], PlayerSeed: 5),
            new(won, MaxFrames: 200),
        ];
        using var threaded = new ThreadedReplayer(content, 3);

        // Two callers at once share the threads.
        IReadOnlyList<ReplayResult>? other = null;
        var caller = new Thread(() => other = threaded.Run(2, [new ReplayJob([new Touch(1, 10)])]));
        caller.Start();
        var results = threaded.Run(1, jobs);
        // Join has to come before other is read, as the second thread assigns it.
        caller.Join();

        Assert.Equal(new InProcessReplayer(content).Run(1, jobs), results);
        Assert.Equal(ReplayOutcome.Won, results[0].Outcome);
        // The limit of 200 frames stops the winning line before its win.
        Assert.Equal(ReplayOutcome.Unfinished, results[5].Outcome);
        Assert.Equal(new InProcessReplayer(content).Run(2, [new ReplayJob([new Touch(1, 10)])]), other);
    }

    [Fact]
    public void A_replay_that_fails_fails_the_run_with_its_reason_and_the_threads_carry_on()
    {
        var content = Shipped.Content;
        using var threaded = new ThreadedReplayer(content, 2);

        // Build indices end at Levels.Count, so one more has no level to load; the same pool must
        // then still serve the next call.
        var e = Assert.Throws<InvalidOperationException>(() => threaded.Run(content.Levels.Count + 1, [new ReplayJob([])]));
        Assert.NotNull(e.InnerException);
        Assert.Equal(ReplayOutcome.Lost, threaded.Run(1, [new ReplayJob([new Touch(1, 10)])])[0].Outcome);
    }
}
