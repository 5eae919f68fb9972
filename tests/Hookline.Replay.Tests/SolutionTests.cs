using Hookline.Flow;
using Hookline.Swing;
using Hookline.UI;

namespace Hookline.Replay.Tests;

/// <summary>
/// Every level of the build is proven winnable on every change: its recorded solution is replayed from the
/// start scene (main menu, PLAY, the touches) and must win. A level changed without re-recording its
/// solution fails with the level named and the command that re-records it.
/// </summary>
public class SolutionTests
{
    public static TheoryData<string> Levels => [.. Shipped.Content.Levels];

    private static Solution Current(string level)
    {
        var content = Shipped.Content;
        var path = Solution.PathOf(content.Directory, level);
        Assert.True(File.Exists(path), $"{level} has no recorded solution ({path}); record one with: {Solution.RecordCommand(level)}");
        var solution = Solution.Read(path);
        Assert.True(solution.ContentHash == LevelHash.Of(content.Directory, content.ScenePath(level)),
            $"{level} changed since its solution was recorded; re-record it with: {Solution.RecordCommand(level)}");
        return solution;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_solution_wins_the_level_from_the_start_scene(string level)
    {
        var content = Shipped.Content;
        var index = content.BuildIndexOf(level);
        var solution = Current(level);
        using var session = new LevelSession(content, index);

        session.Play(solution.Touches);
        var result = session.RunToEnd();

        Assert.True(result.Won, $"{level}: its recorded solution {result.Describe()}; re-record it with: {Solution.RecordCommand(level)}");
        Assert.Empty(session.Errors);
        var next = index == content.Levels.Count ? 1 : index + 1;
        Assert.Equal((next, 2), (session.Game.Prefs.ReadInt(Key.NextLevel), session.Game.Prefs.ReadInt(Key.LevelUI)));
        var paid = session.Game.Prefs.ReadInt(Key.Coins); // the win page paid as it came up, from none
        Assert.InRange(paid, 839, 1091);
        Assert.Equal(paid, CoinsManager.coins);

        // Play has stopped for good: a press now hangs the player on no rope.
        session.Schedule([new Touch(session.PlayFrame + 1, session.PlayFrame + 30)]);
        session.Game.RunFrames(20);
        Assert.False(session.Game.FindFirst<IRopeSwing>(includeInactive: true)!.Roped);
    }

    /// <summary>Seconds the main menu waits before PLAY, on top of the usual delay: none, and moments in and across the cycles.</summary>
    private static readonly double[] MenuWaits = [0, 0.7, 3.1, 9.4];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_solution_wins_whenever_play_starts_and_after_replay(string level)
    {
        var content = Shipped.Content;
        var index = content.BuildIndexOf(level);
        var solution = Current(level);
        var failures = new List<string>();
        foreach (var seconds in MenuWaits)
        {
            using var session = new LevelSession(content, index, menuWaitFrames: (int)Math.Round(seconds * 60));
            var wait = session.Play(solution);
            var result = session.RunToEnd(LevelSession.DefaultMaxFrames + wait);
            if (!result.Won)
            {
                failures.Add($"PLAY {seconds} s later (waited {wait} frames on the start): {result.Describe()}");
            }
        }
        // REPLAY on the play page in the middle of the recorded line: the reloaded level is played afresh.
        using (var session = new LevelSession(content, index))
        {
            session.Play(solution);
            session.RunTo(solution.WonOnFrame / 2);
            session.ClickReplay();
            var wait = session.Schedule(solution);
            var result = session.RunToEnd(LevelSession.DefaultMaxFrames + wait);
            if (!result.Won)
            {
                failures.Add($"after REPLAY (waited {wait} frames on the start): {result.Describe()}");
            }
        }

        Assert.True(failures.Count == 0, $"{level}: its recorded solution loses {string.Join("; ", failures)}; re-record it with: {Solution.RecordCommand(level)}");
    }

    [Fact]
    public void The_game_plays_itself_from_any_moment_on_the_menu()
    {
        var levels = Shipped.Content.Levels;
        // Every level's PLAY at another moment of its cycle: 0.1 s to some 9 s later than usual.
        var run = Playthrough.Run(Shipped.Content, playDelayFrames: level => LevelSession.PlayDelayFrames + 6 + (level * 97 % 540));

        Assert.Equal(levels, run.Levels.Select(l => levels[l.Level - 1]));
        Assert.All(run.Levels, l => Assert.True(l.Outcome == ReplayOutcome.Won, $"{levels[l.Level - 1]} was {l.Outcome} on play frame {l.Frame}"));
    }

    [Fact]
    public void The_game_plays_itself_through_every_level_back_to_back_and_wins_each()
    {
        var levels = Shipped.Content.Levels;
        foreach (var level in levels)
        {
            Current(level);
        }

        var run = Playthrough.Run(Shipped.Content);

        Assert.Equal(levels, run.Levels.Select(l => levels[l.Level - 1]));
        Assert.All(run.Levels, l => Assert.True(l.Outcome == ReplayOutcome.Won, $"{levels[l.Level - 1]} was {l.Outcome} on play frame {l.Frame} after the levels before it"));
        // Nothing of one level reaches into the next: each plays exactly as it does alone (on this machine;
        // another floating-point path may land a robust line on other frames, alone and back to back alike).
        Assert.All(run.Levels, l => Assert.Equal(
            (levels[l.Level - 1], LevelSession.Replay(Shipped.Content, l.Level, Current(levels[l.Level - 1]).Touches).Frame),
            (levels[l.Level - 1], l.Frame)));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void With_no_touch_after_the_first_release_the_level_is_lost(string level)
    {
        var solution = Current(level);

        var result = LevelSession.Replay(Shipped.Content, Shipped.Content.BuildIndexOf(level), solution.Touches[..1]);

        Assert.True(result.Outcome == ReplayOutcome.Lost, $"{level} with only its first touch: {result.Describe()}");
    }
}
