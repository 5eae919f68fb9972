using System.Globalization;
using Hookline.Autoplay;
using Hookline.Replay;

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
      check [LEVEL...]        say which levels have no solution, a stale one, or one that no longer wins
                              robustly; exit 1 if any

    LEVEL is a scene name from content/build.json (LevelBall); none means every level.
    Options:
      --touches T     touches to use instead of the recorded ones: PRESS-RELEASE,... in play frames
      --every N       frames between the lines of a trace (default 10)
      --runs N        forgiveness runs per level (default 200)
      --spread F      forgiveness error in frames either way (default 6, that is 100 ms)
      --seed S        seed of the random errors (default 1)
      --minutes M     search time allowed per level before it gives up (default 20)
      --beam N        prefixes the search carries from one touch to the next (default 6)
      --jobs N        worker processes (default: one per processor)
      --content DIR   content folder (default: the nearest content/ above the working folder)
    """;

try
{
    var a = Arguments.Parse(args);
    if (a.Command == "help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    var dir = a.Text("--content") ?? ReplayContent.Find(Environment.CurrentDirectory)
        ?? throw new ArgumentException("No content folder found above the working folder; give --content DIR.");
    var content = ReplayContent.Open(dir);
    if (a.Command == "worker")
    {
        return WorkerPool.Serve(content);
    }
    var levels = a.Levels.Count == 0 ? [.. content.Levels] : a.Levels.Select(l => content.Levels[content.BuildIndexOf(l) - 1]).ToList();
    Touch[]? given = a.Text("--touches") is { } t ? Touches.Parse(t) : null;
    if (given is not null && levels.Count != 1)
    {
        throw new ArgumentException("--touches goes with one level.");
    }
    var jobs = a.Number("--jobs", Environment.ProcessorCount);

    switch (a.Command)
    {
        case "replay":
        {
            if (levels.Count != 1)
            {
                throw new ArgumentException("replay takes one level.");
            }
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
            return run.Levels.Count == content.Levels.Count && run.Levels.All(l => l.Outcome == ReplayOutcome.Won) ? 0 : 1;
        }
        case "forgiveness":
        {
            using var pool = new WorkerPool(dir, jobs);
            var runs = a.Number("--runs", Forgiveness.DefaultRuns);
            var spread = a.Number("--spread", Forgiveness.DefaultSpread, min: 0);
            var seed = a.Number("--seed", 1, min: 0);
            Commands.ForgivenessTable(content, pool, levels, given, runs, spread, seed);
            return 0;
        }
        case "record":
        {
            using var pool = new WorkerPool(dir, jobs);
            var defaults = new SearchOptions();
            var options = defaults with
            {
                TimeLimit = TimeSpan.FromMinutes(a.Number("--minutes", 20)),
                Beam = a.Number("--beam", defaults.Beam),
                Shortlist = a.Number("--beam", defaults.Beam) * defaults.Shortlist / defaults.Beam,
            };
            return Commands.Record(content, pool, levels, a.Has("--fresh"), options, given) ? 0 : 1;
        }
        case "check":
        {
            using var pool = new WorkerPool(dir, jobs);
            return Commands.Check(content, pool, levels, Robustness.DefaultRandomDraws) ? 0 : 1;
        }
        default:
            throw new ArgumentException($"Unknown command '{a.Command}'. Try --help.");
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or InvalidDataException or FileNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
