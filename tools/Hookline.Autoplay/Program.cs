/*
 * Runs the command line tool: it parses the arguments, opens the content folder, settles which
 * levels are meant and hands over to one case of the switch. Short commands are done in place and
 * the longer ones in Commands, Rating or Playthrough. Cases that need many replays create their
 * own thread pool and dispose it on leaving. The exit code is 0 for success, 1 when the command
 * ran but its answer is negative, such as a lost replay or a failed check, and 2 when one of the
 * expected exceptions stopped it.
 */
using System.Globalization;
using Hookline.Autoplay;
using Hookline.Replay;

// The defaults named here are plain text and not taken from the code, so a changed fallback must
// be changed here by hand. The indentation of the closing quotes is stripped from each line.
const string Usage = """
    Hookline autoplayer: replays levels on the headless game, measures how forgiving they are, and
    records the winning touches of every level in content/solutions/LEVEL.json.

    Usage: dotnet run -c Release --project tools/Hookline.Autoplay -- COMMAND [LEVEL...] [options]

      replay LEVEL            play the level from the start scene with its recorded touches (or --touches)
                              and say how it ended
      trace LEVEL             replay as above and print the player's place and speed every --every frames
      playthrough             play every level back to back from the first, as --autoplay does; say how each ended
      forgiveness [LEVEL...]  replay the recorded touches --runs times with every press and release moved
                              by a random whole number of frames in -spread..+spread; print the win rate
      record [LEVEL...]       keep a level's recorded touches (or --touches) if they win robustly on the level
                              as it is now, or do once each event is moved to the middle of its window; else
                              search new ones (--fresh always searches); write the solution file
      rate [LEVEL...]         the three figures of every level for two seeds (--seed and the next), each with
                              its runs and standard error, as the markdown table of docs/LEVELS.md: the
                              simulated player's win rate (--runs runs, PLAY at a random moment), the share of
                              a fixed grid of 126 steady rhythms that win, and the recorded line's forgiveness
                              (--forgiveness-runs runs); --write-build puts content/build.json in rating order
      simulate [LEVEL...]     play --runs runs with the simulated player in this process and say how they ended
                              (--trace prints the first run)
      cycle [LEVEL...]        print each level's cycle and its moving parts; exit 1 if a level has no short cycle
      check [LEVEL...]        say which levels have no solution, a stale one, or one that no longer wins
                              robustly; exit 1 if any

    LEVEL is a scene name from content/build.json (LevelBall); none means every level.
    Options:
      --touches T     touches to use instead of the recorded ones: PRESS-RELEASE,... in play frames
      --every N       frames between the lines of a trace (default 10)
      --runs N        forgiveness or simulated player runs per level and seed (default 200)
      --forgiveness-runs N   forgiveness runs per level and seed in a rating (default 100)
      --spread F      forgiveness error in frames either way (default 6, that is 100 ms)
      --seed S        seed of the random errors (default 1)
      --minutes M     search time allowed per level before it gives up (default 20)
      --beam N        prefixes the search carries from one touch to the next (default 6)
      --jobs N        replays run side by side, one thread each (default: one per processor)
      --content DIR   content folder (default: the nearest content/ above the working folder)
    """;

try
{
    var a = Arguments.Parse(args);
    // Answered before the content is looked for, so help works from any folder.
    if (a.Command == "help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    // An explicit --content wins; the search upwards from the working folder happens only without
    // it.
    var dir = a.Text("--content") ?? ReplayContent.Find(Environment.CurrentDirectory)
        ?? throw new ArgumentException("No content folder found above the working folder; give --content DIR.");
    var content = ReplayContent.Open(dir);
    // Build indexes of levels start at 1, hence the subtraction. Looking each name up and back
    // replaces what was typed with the name as the content lists it. A level named twice stays in
    // the list twice.
    var levels = a.Levels.Count == 0 ? [.. content.Levels] : a.Levels.Select(l => content.Levels[content.BuildIndexOf(l) - 1]).ToList();
    Touch[]? given = a.Text("--touches") is { } t ? Touches.Parse(t) : null;
    // The count is taken after an empty list has become all levels, so --touches without a level
    // name is refused unless the content has just one level.
    if (given is not null && levels.Count != 1)
    {
        throw new ArgumentException("--touches goes with one level.");
    }
    // Read before the switch, so a malformed --jobs stops any command, even one that uses no pool.
    var jobs = a.Number("--jobs", Environment.ProcessorCount);

    switch (a.Command)
    {
        case "replay":
        {
            if (levels.Count != 1)
            {
                throw new ArgumentException("replay takes one level.");
            }
            // The recorded file is needed only when no touches are given, so a level without a
            // solution can still be replayed with --touches.
            var touches = given ?? Commands.Recorded(content, levels[0]).Touches;
            var r = LevelSession.Replay(content, content.BuildIndexOf(levels[0]), touches);
            Console.WriteLine($"{levels[0]}: {r.Describe()}");
            return r.Won ? 0 : 1;
        }
        case "trace":
        {
            if (levels.Count != 1)
            {
                throw new ArgumentException("trace takes one level.");
            }
            var touches = given ?? Commands.Recorded(content, levels[0]).Touches;
            Commands.Trace(content, levels[0], touches, a.Number("--every", 10));
            return 0;
        }
        case "playthrough":
        {
            var run = Playthrough.Run(content);
            foreach (var (level, outcome, frame) in run.Levels)
            {
                Console.WriteLine(FormattableString.Invariant($"{content.Levels[level - 1]}: {outcome} on play frame {frame}"));
            }
            Console.WriteLine(FormattableString.Invariant($"{run.Levels.Count} levels, {run.GameSeconds:0.0} s of play"));
            // The count is compared too, because a playthrough that covered only some levels could
            // have won each one it lists.
            return run.Levels.Count == content.Levels.Count && run.Levels.All(l => l.Outcome == ReplayOutcome.Won) ? 0 : 1;
        }
        case "forgiveness":
        {
            using var pool = new ThreadedReplayer(content, jobs);
            var runs = a.Number("--runs", Forgiveness.DefaultRuns);
            // Zero is allowed here, unlike for --runs: it leaves each press and release on its own
            // frame.
            var spread = a.Number("--spread", Forgiveness.DefaultSpread, min: 0);
            var seed = a.Number("--seed", 1, min: 0);
            Commands.ForgivenessTable(content, pool, levels, given, runs, spread, seed);
            return 0;
        }
        case "record":
        {
            using var pool = new ThreadedReplayer(content, jobs);
            var defaults = new SearchOptions();
            // The shortlist is scaled to keep its default ratio to the beam: were the defaults 6
            // and 24, --beam 12 would give 12 * 24 / 6 = 48. Without --beam the two factors cancel
            // and the default remains.
            var options = defaults with
            {
                TimeLimit = TimeSpan.FromMinutes(a.Number("--minutes", 20)),
                Beam = a.Number("--beam", defaults.Beam),
                Shortlist = a.Number("--beam", defaults.Beam) * defaults.Shortlist / defaults.Beam,
            };
            return Commands.Record(content, pool, levels, a.Has("--fresh"), options, given) ? 0 : 1;
        }
        case "rate":
        {
            using var pool = new ThreadedReplayer(content, jobs);
            var seed = a.Number("--seed", 1, min: 0);
            // Neighbouring seeds: --seed 5 measures with 5 and 6, so a second call with --seed 6
            // would share one of them.
            int[] seeds = [seed, seed + 1];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var figures = Rating.Measure(content, pool, levels, a.Number("--runs", 200), a.Number("--forgiveness-runs", 100), seeds);
            Console.Write(Rating.Table(content, figures, seeds));
            Console.WriteLine(FormattableString.Invariant($"({clock.Elapsed.TotalMinutes:0.0} min with {pool.Threads} threads)"));
            // The table is printed first, so the figures are on screen before the build file is
            // rewritten.
            if (a.Has("--write-build"))
            {
                Rating.WriteBuild(content, Rating.ByRating(figures));
                Console.WriteLine("content/build.json: levels put in the order of their rating");
            }
            return 0;
        }
        case "simulate":
        {
            var runs = a.Number("--runs", 20);
            var seed = a.Number("--seed", 1, min: 0);
            foreach (var level in levels)
            {
                var index = content.BuildIndexOf(level);
                // Each run gets its own seed, and the factor keeps the ranges of different --seed
                // values apart: seed 1 uses 100003, 100004 and so on, while seed 2 starts at
                // 200006. They would overlap only beyond 100003 runs. ToArray plays the runs once,
                // here; without it both queries below would play them again. Only the first run is
                // traced.
                var results = Enumerable.Range(0, runs).Select(i => SimulatedPlayer.Play(content, index, seed * 100_003 + i, trace: a.Has("--trace") && i == 0 ? Console.WriteLine : null)).ToArray();
                var lost = results.Where(r => !r.Won).Select(r => FormattableString.Invariant($"{r.FurthestZ:0}")).ToArray();
                Console.WriteLine(FormattableString.Invariant($"{level}: {results.Count(r => r.Won)} of {runs} won; lost at z {string.Join(" ", lost)}"));
            }
            return 0;
        }
        case "cycle":
        {
            var ok = true;
            foreach (var level in levels)
            {
                using var session = new LevelSession(content, content.BuildIndexOf(level));
                var cycle = session.Cycle;
                // Gathers the result without leaving the loop, so the levels after a failing one
                // are still printed.
                ok &= cycle.Short;
                Console.WriteLine($"{level}: {(cycle.Short ? "" : "no short cycle: ")}{cycle.Describe()}");
            }
            return ok ? 0 : 1;
        }
        case "check":
        {
            using var pool = new ThreadedReplayer(content, jobs);
            return Commands.Check(content, pool, levels, Robustness.DefaultRandomDraws) ? 0 : 1;
        }
        default:
            // Reached only after the content has opened and the levels are resolved, so a problem
            // with either is reported before an unknown command. The catch below turns this into
            // exit code 2.
            throw new ArgumentException($"Unknown command '{a.Command}'. Try --help.");
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or InvalidDataException or FileNotFoundException)
{
    // Only the message is shown, on the error stream, which keeps standard output for results.
    // Exceptions of other types are not caught here and end the process with their stack trace.
    Console.Error.WriteLine(e.Message);
    return 2;
}
