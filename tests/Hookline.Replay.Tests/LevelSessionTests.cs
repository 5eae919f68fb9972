/*
 * Checks that a replay session opens on its level's menu, plays deterministically and stays
 * separate from other sessions. Sessions are driven by Play, which starts the run with a list of
 * touches, and RunTo, which advances to a given play frame and returns the outcome so far. The
 * later tests run two sessions together, first on two threads and then on one, and read static
 * members such as GameController.instance to see which game they belong to.
 */
using System.Collections.Concurrent;
using Hookline.Engine;
using Hookline.Flow;
using Hookline.UI;

namespace Hookline.Replay.Tests;

public class LevelSessionTests
{
    [Fact]
    public void A_session_opens_on_the_levels_main_menu_and_play_starts_with_the_click()
    {
        var content = Shipped.Content;
        using var session = new LevelSession(content, 1);

        // Levels counts from 0 but build indices of levels from 1, so build index 1 is Levels[0].
        // The tests below use level - 1 for the same reason.
        Assert.Equal(content.Levels[0], session.Level);
        Assert.Equal(1, session.Game.Scenes.ActiveScene.BuildIndex);
        Assert.True(session.PlayButton.IsInteractable());
        var hanging = session.Player.Position;

        session.Play([]);
        Assert.Equal(ReplayOutcome.Playing, session.RunTo(300));
        Assert.Equal(300, session.PlayFrame);
        Assert.Equal(hanging, session.Player.Position); // no touch: it hangs on its start joint
    }

    [Fact]
    public void Letting_go_and_never_roping_loses_and_replays_the_same_every_time()
    {
        var content = Shipped.Content;
        var first = LevelSession.Replay(content, 1, [new Touch(1, 10)]);
        var again = LevelSession.Replay(content, 1, [new Touch(1, 10)]);

        Assert.Equal(ReplayOutcome.Lost, first.Outcome);
        // Compares the whole results, not just the outcome, so a difference in the losing frame
        // would also fail.
        Assert.Equal(first, again);
    }

    [Fact]
    public void Two_games_play_two_levels_at_once_on_two_threads_each_winning_on_its_recorded_frame()
    {
        var content = Shipped.Content;
        var solutions = content.Solutions();
        int[] levels = [1, 2];
        // Each thread writes only its own slot i, and the arrays are read after both threads are
        // joined, so they need no lock.
        var results = new ReplayResult[levels.Length];
        var own = new bool[levels.Length];
        var coins = new (int Paid, int Counted)[levels.Length];
        // An exception that escapes a plain thread would end the test process, so each thread
        // queues its own and the test thread asserts on them after the joins.
        var failures = new ConcurrentQueue<Exception>();
        using var inStep = new Barrier(levels.Length);
        var threads = levels.Select((level, i) => new Thread(() =>
        {
            try
            {
                using var session = new LevelSession(content, level);
                inStep.SignalAndWait(); // both games are open before either plays
                session.Play(solutions[level].Touches);
                // Advances one play frame at a time so the games interleave. The loop ends when
                // the run is decided or at the frame limit, and the two games may get there on
                // different frames.
                while (session.RunTo(session.PlayFrame + 1) == ReplayOutcome.Playing && session.PlayFrame < LevelSession.DefaultMaxFrames)
                {
                    inStep.SignalAndWait(); // a frame of each game, side by side
                }
                results[i] = session.Result;
                // Read on this thread, the static names are this game's own.
                own[i] = ReferenceEquals(GameController.instance, session.Controller) && session.Controller.IsAlive();
                // Paid comes from the game's own prefs and Counted from the static counter; they
                // agree only if the static read on this thread belongs to this game.
                coins[i] = (session.Game.Prefs.ReadInt(Key.Coins), CoinsManager.coins);
                Assert.Empty(session.Errors);
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
            finally
            {
                // A thread that finishes or fails early must leave the barrier, or the other would
                // wait for it forever at its next frame.
                inStep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }

        // Checked first, because a failed thread leaves default values in its slots and the checks
        // below would then report a misleading error.
        Assert.Empty(failures);
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            Assert.True(results[i].Won, $"{content.Levels[level - 1]}: {results[i].Describe()}");
            Assert.Equal(solutions[level].WonOnFrame, results[i].Frame);
            // Bit for bit the run the same touches make alone.
            Assert.Equal(LevelSession.Replay(content, level, solutions[level].Touches), results[i]);
            Assert.True(own[i], $"{content.Levels[level - 1]}: the game controller read on its thread was not its game's");
            Assert.True(coins[i].Paid > 0);
            Assert.Equal(coins[i].Paid, coins[i].Counted);
        }
    }

    [Fact]
    public void Sessions_open_side_by_side_on_one_thread_keep_their_own_controllers_and_pages()
    {
        var content = Shipped.Content;
        using var first = new LevelSession(content, 1);
        using var second = new LevelSession(content, 2);

        Assert.NotSame(first.Controller, second.Controller);
        // Only the first game is started and run, so the second must be unaffected, with its menu
        // still waiting for the click.
        first.Play([]);
        first.RunTo(30);
        Assert.Same(first.Controller, GameController.instance); // the game that ran last on this thread
        Assert.True(second.PlayButton.IsInteractable()); // the other game's menu is still up
        second.Play([new Touch(1, 10)]);
        Assert.Equal(ReplayOutcome.Lost, second.RunToEnd().Outcome);
        // The first game resumes from play frame 30 after the second has been lost; it must still
        // be playing and reach 60 by its own count.
        Assert.Equal(ReplayOutcome.Playing, first.RunTo(60));
        Assert.Equal(60, first.PlayFrame);
    }
}
