using System.Numerics;

namespace Hookline.Replay.Tests;

public class AutoplayerTests
{
    /// <summary>
    /// A made-up level of a few gates, one per touch: each touch must be held for a number of frames
    /// inside its gate's window, and pressed 8 … 40 frames after the previous release. Every gate passed
    /// moves the player 10 units on; after the last, the win page comes 70 frames after the release.
    /// </summary>
    private sealed class GateLevel(params (int From, int To)[] holds) : IReplayer
    {
        public int Runs { get; private set; }

        public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
        {
            Runs += jobs.Count;
            return [.. jobs.Select(j => Play(j.Touches, j.MaxFrames))];
        }

        /// <summary>
        /// With gates (20, 30) and (40, 47), touches (1, 25) and (40, 82) hold for 24 and 42 frames
        /// with a gap of 15. Both pass, z ends at 20 and the win comes on frame 82 + 70 = 152, if
        /// maxFrames allows it.
        /// </summary>
        private ReplayResult Play(Touch[] touches, int maxFrames)
        {
            var z = 0f;
            var lastRelease = 0;
            for (var i = 0; i < touches.Length && i < holds.Length; i++)
            {
                var t = touches[i];
                var gap = t.Press - lastRelease;
                var hold = t.Release - t.Press;
                var end = Math.Min(t.Release, maxFrames);
                if (t.Press >= maxFrames)
                {
                    break;
                }
                // The first touch has no gap rule. Gaps of exactly 8 and 40 pass, as do holds on
                // either edge of the window.
                if ((i > 0 && gap is < 8 or > 40) || hold < holds[i].From || hold > holds[i].To)
                {
                    return t.Release <= maxFrames ? Result(ReplayOutcome.Lost, t.Release, z) : Result(ReplayOutcome.Unfinished, maxFrames, z);
                }
                z += 10;
                lastRelease = end;
            }
            // A last touch cut off by maxFrames has an end that differs from its release, so it
            // does not count as won. The length test comes first and keeps the index in range.
            var won = touches.Length >= holds.Length && lastRelease + 70 <= maxFrames && lastRelease == touches[holds.Length - 1].Release;
            return won ? Result(ReplayOutcome.Won, lastRelease + 70, z) : Result(ReplayOutcome.Unfinished, maxFrames, z);
        }

        private static ReplayResult Result(ReplayOutcome outcome, int frame, float z) => new(outcome, frame, z, new Vector3(0, 0, z));
    }

    [Fact]
    public void The_search_returns_a_sequence_that_wins_with_every_event_a_frame_either_way()
    {
        var level = new GateLevel((20, 30), (40, 47), (12, 20), (60, 70));

        var found = new Autoplayer(level, 1).Search();

        Assert.NotNull(found.Touches);
        var report = Robustness.Check(level, 1, found.Touches);
        Assert.True(report.Robust, $"{Touches.Format(found.Touches)} fails {report.Failing.Count} of {report.Runs}");
        Assert.Equal(report.Solution.Frame, found.WonOnFrame);
        Assert.Equal(4, found.Touches.Length);
    }

    [Fact]
    public void A_gate_that_only_an_exact_frame_passes_yields_no_solution()
    {
        var level = new GateLevel((20, 30), (42, 42), (14, 19));

        // Tries holds of 10 to 69 frames, so 42 is among them. It is turned down because a shift
        // of one frame makes it 41 or 43.
        var found = new Autoplayer(level, 1, new SearchOptions { Holds = [.. Enumerable.Range(10, 60)] }).Search();

        Assert.Null(found.Touches);
    }

    [Fact]
    public void A_course_laid_out_for_a_steady_swing_is_won_by_a_rhythm_before_any_search()
    {
        var level = new GateLevel((25, 35), (100, 110), (100, 110), (100, 110), (100, 110), (100, 110), (100, 110));

        var found = new Autoplayer(level, 1).Search();

        Assert.NotNull(found.Touches);
        Assert.True(Robustness.Check(level, 1, found.Touches).Robust);
        // One replay of each rhythm and the checks of a win: the touch-by-touch search never ran.
        var rhythms = new SearchOptions();
        Assert.InRange(found.Replays, 1, rhythms.RhythmPeriods.Length * rhythms.RhythmGaps.Length * rhythms.RhythmFirstHolds.Length + 200);
        var holds = found.Touches.Skip(1).Select(t => t.Release - t.Press).Distinct();
        Assert.Single(holds);
    }
}
