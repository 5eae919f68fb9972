/*
 * Carries out the commands that need more than a few lines: tracing a replay, measuring
 * forgiveness, and recording or checking solutions. The methods that take several levels run them
 * in parallel, and each iteration writes only its own slot of a result array, so no lock is
 * needed. The replayer pool belongs to the caller, who disposes it after the call. Record stores
 * the level's hash and cycle with the touches, and Check later compares them with the level as it
 * then stands.
 */
using System.Globalization;
using Hookline.Replay;

namespace Hookline.Autoplay;

internal static class Commands
{
    public static Solution Recorded(ReplayContent content, string level)
    {
        var path = Solution.PathOf(content.Directory, level);
        return File.Exists(path)
            ? Solution.Read(path)
            : throw new FileNotFoundException($"{level} has no recorded solution ({path}); record one with: {Solution.RecordCommand(level)}");
    }

    /// <summary>Replays and prints where the player is (y, z), how fast it moves and which touch is held, every few frames.</summary>
    public static void Trace(ReplayContent content, string level, Touch[] touches, int every)
    {
        using var session = new LevelSession(content, content.BuildIndexOf(level));
        session.Play(touches);
        // The frame limit ends the trace of a run that neither wins nor loses. The step must be at
        // least 1, or RunTo would be asked for the frame already reached and the loop would not
        // advance.
        while (session.Outcome == ReplayOutcome.Playing && session.PlayFrame < LevelSession.DefaultMaxFrames)
        {
            var f = session.PlayFrame;
            // A touch covers its press frame but not its release frame: one of 10-14 is shown as
            // held on frames 10 to 13. FindIndex gives -1 between touches, which leaves the last
            // column blank.
            var held = Array.FindIndex(touches, t => t.Press <= f && f < t.Release);
            var (p, v) = (session.Player.Position, session.PlayerVelocity);
            Console.WriteLine(FormattableString.Invariant($"{f,5}  y {p.Y,6:0.00}  z {p.Z,7:0.00}  vy {v.Y,6:0.00}  vz {v.Z,6:0.00}  {(held >= 0 ? $"holding touch {held + 1}" : "")}"));
            session.RunTo(f + every);
        }
        // The last line printed above may lie several frames before the end, so the result is
        // taken from the session itself.
        Console.WriteLine($"{level}: {session.RunToEnd().Describe()}");
    }

    /// <summary>
    /// Measures every level side by side (each level's runs spread over the pool), every run with PLAY at a
    /// random moment, and prints one line a level with its standard error; names a level measured kinder
    /// than the one before it only where the difference is beyond the noise.
    /// </summary>
    public static void ForgivenessTable(ReplayContent content, IReplayer pool, IReadOnlyList<string> levels, Touch[]? given, int runs, int spread, int seed)
    {
        var results = new ForgivenessResult[levels.Count];
        Parallel.For(0, levels.Count, i =>
        {
            var index = content.BuildIndexOf(levels[i]);
            // Touches from the command line carry no cycle, so they are wrapped in a solution and
            // anchored to the level's cycle at the usual PLAY delay, just as Record does before it
            // writes a file. Recorded solutions are used as read.
            var solution = given is null
                ? Recorded(content, levels[i])
                : new Solution(levels[i], "", 0, given).AnchoredTo(StartOf(content, index).Cycle, LevelSession.PlayDelayFrames);
            results[i] = Forgiveness.Measure(pool, index, solution, runs, spread, seed);
        });
        // Printing waits until the parallel loop is over, so the lines come in the order of the
        // list and not in the order the levels finish.
        Console.WriteLine(FormattableString.Invariant($"Forgiveness: {runs} runs a level, each with PLAY at a random moment (the line waits for its phase of the level's cycle) and every press and release moved by a uniform whole number of frames in -{spread}..+{spread}, seed {seed}"));
        var width = levels.Max(l => l.Length);
        for (var i = 0; i < levels.Count; i++)
        {
            var r = results[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {content.BuildIndexOf(levels[i]),2}  {levels[i].PadRight(width)}  {r.Rate * 100,5:0.0} % ± {r.StandardError * 100:0.0}  ({r.Won} of {r.Runs} won)"));
        }
        // The figure is noisy: name a level only where it is kinder than the one before it by more than
        // twice the standard error of the difference.
        var order = Enumerable.Range(0, levels.Count).OrderBy(i => content.BuildIndexOf(levels[i])).ToArray();
        // The order array holds positions in the list sorted by build index, so levels named in
        // any order are compared in playing order. Neighbours are those among the measured levels:
        // with build indexes 9, 2 and 5 the pairs are 2 with 5 and 5 with 9. A single level gives
        // no pair.
        for (var k = 1; k < order.Length; k++)
        {
            var (before, here) = (results[order[k - 1]], results[order[k]]);
            // Tested in one direction only, as a later level that is harder than the one before it
            // is in order.
            if (WinShare.ClearlyAbove(new WinShare(here.Won, here.Runs), new WinShare(before.Won, before.Runs)))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  out of order: {levels[order[k]]} ({here.Rate * 100:0.0} %) is kinder than {levels[order[k - 1]]} ({before.Rate * 100:0.0} %), played before it, beyond the noise"));
            }
        }
    }

    /// <summary>
    /// Records every level side by side: touches that win robustly on the level as it is now are kept (the
    /// given ones, else the recorded ones; moved to the middle of each event's window first if they win
    /// but not robustly), with the fingerprint brought up to date; anything else is searched anew.
    /// True if every level was recorded.
    /// </summary>
    public static bool Record(ReplayContent content, IReplayer pool, IReadOnlyList<string> levels, bool fresh, SearchOptions options, Touch[]? given = null)
    {
        var ok = new bool[levels.Count];
        // The limit lets all levels be in progress at once, while their replays go through the
        // shared pool. ParallelOptions rejects a limit of zero, so the list must not be empty.
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = levels.Count }, i =>
        {
            var level = levels[i];
            var index = content.BuildIndexOf(level);
            var path = Solution.PathOf(content.Directory, level);
            // Taken before any search, so if the level's content changes while a long search runs,
            // the file carries the hash of the earlier content and Check reports the level as
            // changed.
            var hash = LevelHash.Of(content.Directory, content.ScenePath(level));
            void Say(string what) => Console.WriteLine($"{level}: {what}");
            var (height, cycle) = StartOf(content, index);
            if (!cycle.Short)
            {
                Say($"warning: no short cycle ({cycle.Describe()}); the solution wins from other moments only where the cycle comes round");
            }
            // Each write goes through here, so that a saved solution has the cycle frames and
            // phase that Check compares.
            void Write(Solution s) => s.AnchoredTo(cycle, LevelSession.PlayDelayFrames).Write(path);
            var autoplayer = new Autoplayer(pool, index, options with { PreferredHeight = height }, Say);
            // The file is not read when touches are given, because they take the place of the
            // recorded ones below.
            var old = fresh || given is not null || !File.Exists(path) ? null : Solution.Read(path);
            if ((given ?? old?.Touches) is { } start)
            {
                var what = given is not null ? "the given touches" : "the recorded touches";
                // Both candidates are worked out before the first is checked. Distinct compares by
                // content, so when centring changes nothing the same touches are not tested twice.
                foreach (var touches in new[] { start, autoplayer.Center(start) }.Distinct(TouchesComparer.Instance))
                {
                    var report = Robustness.Check(pool, index, touches, options.RandomDraws);
                    if (report.Robust)
                    {
                        Write(new Solution(level, hash, report.Solution.Frame, touches));
                        // This compares references, not content. It works because Distinct keeps
                        // the first of two equal arrays, which is the start array itself, so any
                        // other array here is the centred one.
                        var how = touches == start ? "win robustly" : "win robustly once each event is in the middle of its window";
                        // The file has been written in either case; the message only tells whether
                        // its hash and cycle length were already up to date.
                        Say(old is not null && old.ContentHash == hash && old.CycleFrames == cycle.Frames ? $"{what} {how}; kept" : $"{what} {how}; kept, fingerprint and cycle written");
                        ok[i] = true;
                        return;
                    }
                    Say($"{what}{(touches == start ? "" : $", centred ({Touches.Format(touches)}),")} do not win robustly ({report.Failing.Count} of {report.Runs} runs fail: {report.DescribeFailing()})");
                    // Repair works from the failing runs of this report. When it returns null, the
                    // loop goes on to the centred touches, and after those to a new search.
                    if (autoplayer.Repair(touches, report) is { } repaired)
                    {
                        // The earlier report describes the touches before the repair, so they are
                        // replayed again to get the frame to store.
                        var check = Robustness.Check(pool, index, repaired, options.RandomDraws);
                        Write(new Solution(level, hash, check.Solution.Frame, repaired));
                        Say($"{what}, repaired ({Touches.Format(repaired)}), win robustly; kept, fingerprint written");
                        ok[i] = true;
                        return;
                    }
                }
                Say("searching anew");
            }
            var result = autoplayer.Search();
            // Without a result nothing is written, so an existing solution file stays as it was
            // and this level's slot stays false.
            if (result.Touches is null)
            {
                Say(FormattableString.Invariant($"no robust solution found ({result.Replays} replays, {result.Elapsed.TotalMinutes:0.0} min)"));
                return;
            }
            Write(new Solution(level, hash, result.WonOnFrame, result.Touches));
            Say(FormattableString.Invariant($"recorded {result.Touches.Length} touches winning on frame {result.WonOnFrame} ({result.Replays} replays, {result.Elapsed.TotalMinutes:0.0} min) in {path}"));
            ok[i] = true;
        });
        return ok.All(x => x);
    }

    private sealed class TouchesComparer : IEqualityComparer<Touch[]>
    {
        public static readonly TouchesComparer Instance = new();

        public bool Equals(Touch[]? x, Touch[]? y) => x is not null && y is not null && x.SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is all a hash code has to guarantee; Equals
        /// settles the rest.
        /// </summary>
        public int GetHashCode(Touch[] obj) => obj.Length;
    }

    /// <summary>Where the player waits when play starts, and the level's cycle.</summary>
    public static (float Height, LevelCycle Cycle) StartOf(ReplayContent content, int buildIndex)
    {
        // Nothing has been played in this new session, so the position is the one the player
        // starts from.
        using var session = new LevelSession(content, buildIndex);
        return (session.Player.Position.Y, session.Cycle);
    }

    /// <summary>Says which levels have no solution, a stale one or one that no longer wins robustly; true if none.</summary>
    public static bool Check(ReplayContent content, IReplayer pool, IReadOnlyList<string> levels, int randomDraws)
    {
        // A slot left null means the level passed. The tests run from cheap to costly, and the
        // first that fails ends the iteration, so a missing or stale solution costs no replays.
        var problems = new string?[levels.Count];
        Parallel.For(0, levels.Count, i =>
        {
            var level = levels[i];
            var path = Solution.PathOf(content.Directory, level);
            if (!File.Exists(path))
            {
                problems[i] = $"{level}: no recorded solution; record one with: {Solution.RecordCommand(level)}";
                return;
            }
            var solution = Solution.Read(path);
            if (solution.ContentHash != LevelHash.Of(content.Directory, content.ScenePath(level)))
            {
                problems[i] = $"{level}: changed since its solution was recorded; re-record it with: {Solution.RecordCommand(level)}";
                return;
            }
            var cycle = StartOf(content, content.BuildIndexOf(level)).Cycle;
            // The phase is the PLAY delay wrapped into one cycle: a delay of 130 frames in a cycle
            // of 50 would give 30. A change to the delay alone can therefore make a solution
            // stale, even when the level's cycle is the same.
            if (solution.CycleFrames != cycle.Frames || solution.CyclePhase != LevelSession.PlayDelayFrames % cycle.Frames)
            {
                problems[i] = $"{level}: its solution is anchored to a cycle of {solution.CycleFrames} frames, the level's is {cycle.Frames}; re-record it with: {Solution.RecordCommand(level)}";
                return;
            }
            var report = Robustness.Check(pool, content.BuildIndexOf(level), solution.Touches, randomDraws);
            if (!report.Robust)
            {
                problems[i] = $"{level}: its solution no longer wins robustly ({report.Failing.Count} of {report.Runs} runs fail: {report.DescribeFailing()}); re-record it with: {Solution.RecordCommand(level)}";
            }
        });
        for (var i = 0; i < levels.Count; i++)
        {
            Console.WriteLine(problems[i] ?? $"{levels[i]}: solution current and robust");
        }
        return problems.All(p => p is null);
    }
}
