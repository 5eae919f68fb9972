using System.Diagnostics;

namespace Hookline.Replay;

/// <summary>Settings of the autoplayer's search; the defaults suit levels of 20–40 s.</summary>
public sealed record SearchOptions
{
    /// <summary>Prefixes kept from one touch to the next.</summary>
    public int Beam { get; init; } = 6;

    /// <summary>Frames from the previous release to the next press (from frame 0 for the first touch).</summary>
    public int[] Gaps { get; init; } = [4, 8, 12, 16, 20, 25, 30, 36, 43, 50, 60];

    /// <summary>Frames a rope is held.</summary>
    public int[] Holds { get; init; } = [12, 18, 24, 30, 36, 42, 50, 58, 66, 76, 88, 100, 115];

    /// <summary>A hold long enough to ride the rope into the end zone; tried for the win only, never kept as a step.</summary>
    public int FinalHold { get; init; } = 600;

    /// <summary>The height the search prefers the player to stay near (the player's start height suits); null for none.</summary>
    public float? PreferredHeight { get; init; }

    /// <summary>Units of progress a unit away from <see cref="PreferredHeight"/> costs in the ranking.</summary>
    public float HeightWeight { get; init; } = 0.5f;

    /// <summary>Frames a new touch must be survived after its release before it is ranked.</summary>
    public int Horizon { get; init; } = 40;

    /// <summary>
    /// Copies of each shortlisted sequence replayed with every press and release moved by a random whole
    /// number of frames in ±<see cref="JitterSpread"/>, as a player's finger would be off; the search goes
    /// on first with the sequences whose copies survive most often. The search keeps to lines with room
    /// around them, so that the recorded solution measures the level's forgiveness, not the search's luck,
    /// and a prefix whose earlier touches only just work is found long before the win would show it.
    /// 0 ranks the shortlist by its one-frame neighbours alone.
    /// </summary>
    public int Jitter { get; init; } = 12;

    public int JitterSpread { get; init; } = 4;

    /// <summary>Best-ranked candidates whose neighbours (each of the new touch's events a frame either way) are tried.</summary>
    public int Shortlist { get; init; } = 24;

    /// <summary>Units along the level (z) each touch must add to the furthest point reached.</summary>
    public float MinProgress { get; init; } = 1f;

    public int MaxTouches { get; init; } = 80;

    /// <summary>Frames either way an event is tried at when a win is moved to the middle of its windows.</summary>
    public int CenterReach { get; init; } = 6;

    /// <summary>Passes over every event when a win is centred.</summary>
    public int CenterPasses { get; init; } = 3;

    /// <summary>Most robustness moves a win may fail and still be repaired.</summary>
    public int RepairMoves { get; init; } = 4;

    /// <summary>How far before a failure the events a repair moves may lie, seconds.</summary>
    public float RepairSeconds { get; init; } = 5f;

    /// <summary>Different winning sequences whose robustness is tried per beam, best (earliest win) first.</summary>
    public int WinChecks { get; init; } = 4;

    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromMinutes(20);

    public int RandomDraws { get; init; } = Robustness.DefaultRandomDraws;

    /// <summary>
    /// Steady rhythms tried before the search, each a touch every period frames (a press, held for the
    /// period less the gap, then the gap) after a first release: courses are laid out for a steady
    /// swing, a whole rhythm costs one replay where the search pays for every touch, and on long
    /// courses with breaks in the ceiling a rhythm often holds the height the search's greed gives up.
    /// Empty periods try none.
    /// </summary>
    public int[] RhythmPeriods { get; init; } = [.. Enumerable.Range(0, 26).Select(i => 60 + 4 * i)];

    /// <summary>Frames between a release and the next press in the rhythms tried.</summary>
    public int[] RhythmGaps { get; init; } = [8, 11, 14, 17, 20, 25, 30, 40, 50, 60];

    /// <summary>Frames of the first touch in the rhythms tried (the drop from the start joint, or the first rope).</summary>
    public int[] RhythmFirstHolds { get; init; } = [10, 30, 60];
}

/// <summary>The outcome of a search: a robust solution (or none), the win frame, and how many replays it took.</summary>
public sealed record SearchResult(Touch[]? Touches, int WonOnFrame, int Replays, TimeSpan Elapsed);

/// <summary>
/// Searches a level for a robust winning touch sequence: a beam search that adds one touch at a time.
/// Each candidate touch (a gap after the previous release and a hold) is replayed from the start scene
/// with its prefix and kept if the player is still playing <see cref="SearchOptions.Horizon"/> frames after
/// the release; candidates are ranked by how far along the level (z) the player got, less a little for
/// height away from the player's start. The best ones must also survive with the new touch's press and
/// release each moved a frame either way, and go on ranked by how often jittered copies of the whole
/// sequence survive, then by the worst of those one-frame runs. A sequence that wins is kept only if it
/// passes the full <see cref="Robustness"/> check; otherwise the search goes on.
/// </summary>
public sealed class Autoplayer(IReplayer replayer, int buildIndex, SearchOptions? options = null, Action<string>? progress = null)
{
    private readonly SearchOptions _options = options ?? new SearchOptions();
    private int _replays;

    public SearchResult Search()
    {
        var clock = Stopwatch.StartNew();
        // Unexpanded prefixes by their number of touches, best first. The deepest ones are expanded first,
        // a beam at a time; when a whole depth dies out, the search backs up to the next ones of the depth before.
        var open = new List<List<Node>> { new() { new Node([], float.PositiveInfinity, float.NegativeInfinity) } };
        var tried = new HashSet<string>(StringComparer.Ordinal);
        if (TryRhythms(tried, clock, out var seeds) is { } steady)
        {
            return steady;
        }
        // The rhythms that got furthest before they died go on as prefixes of the search, from where they
        // still played: they hold a height that the search, greedy for distance, tends to give up.
        foreach (var seed in seeds)
        {
            while (open.Count <= seed.Touches.Length)
            {
                open.Add([]);
            }
            open[seed.Touches.Length].Add(seed);
        }
        while (clock.Elapsed < _options.TimeLimit)
        {
            var depth = open.FindLastIndex(d => d.Count > 0);
            if (depth < 0)
            {
                break;
            }
            var beam = open[depth].Take(_options.Beam).ToList();
            open[depth].RemoveRange(0, beam.Count);
            if (depth + 1 > _options.MaxTouches)
            {
                continue;
            }

            var candidates = new List<Touch[]>();
            var parents = new List<int>();
            for (var b = 0; b < beam.Count; b++)
            {
                foreach (var c in Children(beam[b].Touches))
                {
                    candidates.Add(c);
                    parents.Add(b);
                }
            }
            var results = Run(candidates, c => Math.Min(c[^1].Release + _options.Horizon, LevelSession.DefaultMaxFrames));

            // Winners first: a win ends the search once it is robust.
            var checks = 0;
            foreach (var i in Enumerable.Range(0, candidates.Count).Where(i => results[i].Won).OrderBy(i => results[i].Frame))
            {
                if (checks >= _options.WinChecks)
                {
                    break;
                }
                if (TryWin(candidates[i], results[i], $"touch {depth + 1}", tried, clock, ref checks) is { } found)
                {
                    return found;
                }
            }

            // A touch must take the player further than its prefix did, or the search would swing on the spot.
            var shortlist = Diverse(Enumerable.Range(0, candidates.Count)
                .Where(i => results[i].Outcome == ReplayOutcome.Unfinished && candidates[i][^1].Release - candidates[i][^1].Press != _options.FinalHold
                    && results[i].FurthestZ >= beam[parents[i]].Reached + _options.MinProgress)
                .OrderByDescending(i => Score(results[i])), results, _options.Shortlist, perCluster: 3);
            var worst = WorstOfNeighbours([.. shortlist.Select(i => candidates[i])]);
            var survival = Survival([.. shortlist.Select(i => candidates[i])], depth);
            var next = Diverse(Enumerable.Range(0, shortlist.Count).Where(k => worst[k] > float.NegativeInfinity)
                        .OrderByDescending(k => survival[k]).ThenByDescending(k => worst[k]),
                    [.. shortlist.Select(i => results[i])], _options.Beam * 2, perCluster: 1)
                .Select(k => new Node(candidates[shortlist[k]], worst[k], results[shortlist[k]].FurthestZ))
                .ToList();
            while (open.Count <= depth + 1)
            {
                open.Add([]);
            }
            open[depth + 1].AddRange(next);
            progress?.Invoke(next.Count == 0
                ? FormattableString.Invariant($"touch {depth + 1}: no candidate survives; backing up ({_replays} replays, {clock.Elapsed.TotalSeconds:0} s)")
                : FormattableString.Invariant($"touch {depth + 1}: best {next.Max(n => n.Score):0.0} units in, {_replays} replays, {clock.Elapsed.TotalSeconds:0} s ({Touches.Format(next.MaxBy(n => n.Score)!.Touches)})"));
        }
        return new SearchResult(null, 0, _replays, clock.Elapsed);
    }

    /// <summary>
    /// A winning sequence checked for robustness: as found (less the touches the win does not need), then
    /// with every event moved to the middle of its window, then repaired. Sequences that differ only after
    /// the win (a later release, a touch after the board) play the same, so each way of winning is checked once.
    /// </summary>
    private SearchResult? TryWin(Touch[] candidate, ReplayResult result, string label, HashSet<string> tried, Stopwatch clock, ref int checks)
    {
        var way = FormattableString.Invariant($"{result.Frame} {result.Position.Y:0.000} {result.Position.Z:0.000}");
        if (!tried.Add(way))
        {
            return null;
        }
        var touches = Trim([.. candidate.Where(t => t.Press < result.Frame)]);
        if (!tried.Add(Touches.Format(touches)))
        {
            return null;
        }
        checks++;
        foreach (var attempt in (ReadOnlySpan<bool>)[false, true])
        {
            var sequence = attempt ? Center(touches) : touches;
            if (attempt && sequence.SequenceEqual(touches))
            {
                break;
            }
            var report = Robustness.Check(replayer, buildIndex, sequence, _options.RandomDraws);
            _replays += report.Runs;
            progress?.Invoke($"{label}: a win on frame {report.Solution.Frame}{(attempt ? ", centred" : "")}, {report.Runs - report.Failing.Count} of {report.Runs} robustness runs won"
                + (report.Robust ? "" : $": {report.DescribeFailing()}"));
            if (report.Robust)
            {
                return new SearchResult(sequence, report.Solution.Frame, _replays, clock.Elapsed);
            }
            if (Repair(sequence, report) is { } repaired)
            {
                progress?.Invoke($"{label}: repaired: {Touches.Format(repaired)}");
                return new SearchResult(repaired, Run([repaired], _ => LevelSession.DefaultMaxFrames)[0].Frame, _replays, clock.Elapsed);
            }
        }
        return null;
    }

    /// <summary>
    /// Replays every steady rhythm of the options to the end of play, and checks the winning ones, those
    /// with most winning neighbours (a period or a gap a step either way) first: a rhythm that wins with
    /// its neighbours has room around it.
    /// </summary>
    private SearchResult? TryRhythms(HashSet<string> tried, Stopwatch clock, out List<Node> seeds)
    {
        seeds = [];
        var grid = new List<(int First, int Period, int Gap)>();
        foreach (var first in _options.RhythmFirstHolds)
        {
            for (var p = 0; p < _options.RhythmPeriods.Length; p++)
            {
                for (var g = 0; g < _options.RhythmGaps.Length; g++)
                {
                    if (_options.RhythmGaps[g] < _options.RhythmPeriods[p])
                    {
                        grid.Add((first, p, g));
                    }
                }
            }
        }
        if (grid.Count == 0)
        {
            return null;
        }
        var sequences = grid.Select(r => Rhythm(r.First, _options.RhythmPeriods[r.Period], _options.RhythmGaps[r.Gap])).ToList();
        var results = Run(sequences, _ => LevelSession.DefaultMaxFrames);
        var won = Enumerable.Range(0, grid.Count).Where(i => results[i].Won).Select(i => grid[i]).ToHashSet();
        progress?.Invoke(FormattableString.Invariant($"rhythms: {won.Count} of {grid.Count} steady rhythms win ({_replays} replays, {clock.Elapsed.TotalSeconds:0} s)"));
        int Neighbours((int First, int Period, int Gap) r)
            => (won.Contains((r.First, r.Period - 1, r.Gap)) ? 1 : 0) + (won.Contains((r.First, r.Period + 1, r.Gap)) ? 1 : 0)
             + (won.Contains((r.First, r.Period, r.Gap - 1)) ? 1 : 0) + (won.Contains((r.First, r.Period, r.Gap + 1)) ? 1 : 0);
        var checks = 0;
        foreach (var i in Enumerable.Range(0, grid.Count).Where(i => results[i].Won).OrderByDescending(i => Neighbours(grid[i])).ThenBy(i => results[i].Frame))
        {
            if (checks >= _options.WinChecks * 2)
            {
                break;
            }
            var (first, p, g) = grid[i];
            var label = FormattableString.Invariant($"rhythm {_options.RhythmPeriods[p]}/{_options.RhythmGaps[g]} after {first}");
            if (TryWin(sequences[i], results[i], label, tried, clock, ref checks) is { } found)
            {
                return found;
            }
        }

        // Of the rhythms that died, each one's touches let go early enough to be survived, replayed to
        // their horizon; the furthest of them, one of each cluster, seed the search.
        var prefixes = Enumerable.Range(0, grid.Count)
            .Where(i => results[i].Outcome == ReplayOutcome.Lost)
            .Select(i => sequences[i].TakeWhile(t => t.Release + _options.Horizon < results[i].Frame).ToArray())
            .Where(p => p.Length > 1)
            .DistinctBy(Touches.Format)
            .ToList();
        if (prefixes.Count > 0)
        {
            var reached = Run(prefixes, p => p[^1].Release + _options.Horizon);
            seeds = [.. Diverse(Enumerable.Range(0, prefixes.Count).Where(k => reached[k].Outcome == ReplayOutcome.Unfinished)
                    .OrderByDescending(k => Score(reached[k])), reached, _options.Beam * 2, perCluster: 1)
                .Select(k => new Node(prefixes[k], Score(reached[k]), reached[k].FurthestZ))
                .OrderByDescending(n => n.Score)];
        }
        return null;
    }

    /// <summary>A first touch of <paramref name="first"/> frames, then a press every <paramref name="period"/> frames held all but <paramref name="gap"/> of them.</summary>
    public static Touch[] Rhythm(int first, int period, int gap)
    {
        var touches = new List<Touch> { new(0, first) };
        for (var press = first + gap; press < LevelSession.DefaultMaxFrames; press += period)
        {
            touches.Add(new Touch(press, press + period - gap));
        }
        return [.. touches];
    }

    /// <summary>
    /// How promising a surviving run is: how far along the level it got, less a little for every unit it
    /// ends away from <see cref="SearchOptions.PreferredHeight"/>. Greed for distance alone drives the player
    /// low on long ropes, from where it cannot climb over what stands up from below further on.
    /// </summary>
    private float Score(ReplayResult r)
        => _options.PreferredHeight is { } height ? r.FurthestZ - _options.HeightWeight * MathF.Abs(r.Position.Y - height) : r.FurthestZ;

    /// <summary>
    /// Moves every press and release, one after another, to the middle of the run of frames (within
    /// <see cref="SearchOptions.CenterReach"/> either way) on which the sequence still wins with that event
    /// there and the others where they are; a few passes, since an earlier event moved changes what later
    /// ones need. A sequence that stops winning is given back as it was.
    /// </summary>
    public Touch[] Center(Touch[] touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        var reach = _options.CenterReach;
        for (var pass = 0; pass < _options.CenterPasses; pass++)
        {
            var moved = false;
            for (var e = 0; e < touches.Length * 2; e++)
            {
                var shifts = Enumerable.Range(-reach, 2 * reach + 1).ToArray();
                var variants = shifts.Select(d => Shift(touches, e, d)).ToList();
                var won = Run(variants, _ => LevelSession.DefaultMaxFrames).Select(r => r.Won).ToArray();
                if (!won[reach])
                {
                    return touches; // no longer wins as it is (it should): leave it to the robustness check
                }
                var from = reach;
                var to = reach;
                while (from > 0 && won[from - 1] && !variants[from - 1].SequenceEqual(variants[from]))
                {
                    from--;
                }
                while (to < shifts.Length - 1 && won[to + 1] && !variants[to + 1].SequenceEqual(variants[to]))
                {
                    to++;
                }
                var middle = (from + to) / 2;
                if (middle != reach)
                {
                    touches = variants[middle];
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return touches;
    }

    /// <summary>
    /// Tries to rescue a win that fails only a few of its robustness moves: each press and release of the
    /// <see cref="SearchOptions.RepairSeconds"/> before the earliest failure is moved one or two frames
    /// either way, one at a time. A change under which the failing moves win is kept if the whole check
    /// then passes. Null when no such change is found (or too many moves fail for a repair).
    /// </summary>
    public Touch[]? Repair(Touch[] touches, RobustnessReport report)
    {
        ArgumentNullException.ThrowIfNull(touches);
        ArgumentNullException.ThrowIfNull(report);
        if (report.Robust || !report.Solution.Won || report.Failing.Count > _options.RepairMoves)
        {
            return report.Robust ? touches : null;
        }
        var failedAt = report.Failing.Min(f => f.Result.Frame);
        var reach = (int)(_options.RepairSeconds * 60);
        var failing = report.Failing.Select(f => f.Move).ToHashSet(StringComparer.Ordinal);
        var candidates = new List<Touch[]>();
        for (var e = 0; e < touches.Length * 2; e++)
        {
            var frame = e % 2 == 0 ? touches[e / 2].Press : touches[e / 2].Release;
            if (frame > failedAt || frame < failedAt - reach)
            {
                continue;
            }
            foreach (var d in (ReadOnlySpan<int>)[-1, 1, -2, 2])
            {
                var moved = Shift(touches, e, d);
                if (!moved.SequenceEqual(touches) && !candidates.Exists(c => c.SequenceEqual(moved)))
                {
                    candidates.Add(moved);
                }
            }
        }
        // Screen every change on itself and on its own versions of the moves that failed, then check in full.
        var screens = candidates.Select(c => (Candidate: c, Runs: (Touch[][])[c, .. Robustness.Variants(c, _options.RandomDraws).Where(v => failing.Contains(v.Move)).Select(v => v.Touches)])).ToList();
        var results = Run([.. screens.SelectMany(x => x.Runs)], _ => LevelSession.DefaultMaxFrames);
        var at = 0;
        foreach (var (candidate, runs) in screens)
        {
            var passed = results.Skip(at).Take(runs.Length).All(r => r.Won);
            at += runs.Length;
            if (!passed)
            {
                continue;
            }
            var full = Robustness.Check(replayer, buildIndex, candidate, _options.RandomDraws);
            _replays += full.Runs;
            if (full.Robust)
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The sequence with event <paramref name="e"/> (press 2k, release 2k + 1 of touch k) moved by <paramref name="d"/> frames, put in order.</summary>
    private static Touch[] Shift(Touch[] touches, int e, int d)
    {
        var moved = touches.ToArray();
        var t = moved[e / 2];
        moved[e / 2] = e % 2 == 0 ? t with { Press = t.Press + d } : t with { Release = t.Release + d };
        return Touches.Ordered(moved);
    }

    /// <summary>Drops trailing touches that the win does not need (a touch after the end zone changes nothing).</summary>
    private Touch[] Trim(Touch[] touches)
    {
        while (touches.Length > 1 && Run([touches[..^1]], _ => LevelSession.DefaultMaxFrames)[0].Won)
        {
            touches = touches[..^1];
        }
        return touches;
    }

    private IEnumerable<Touch[]> Children(Touch[] prefix)
    {
        foreach (var gap in _options.Gaps)
        {
            var press = prefix.Length == 0 ? gap - _options.Gaps[0] : prefix[^1].Release + gap;
            foreach (var hold in _options.Holds.Append(_options.FinalHold))
            {
                yield return [.. prefix, new Touch(press, press + hold)];
            }
        }
    }

    /// <summary>
    /// For each candidate, the least score among its neighbours (−∞ if one of them dies): its new touch's
    /// press and release each a frame either way, and the whole sequence with every event a frame earlier
    /// and a frame later.
    /// </summary>
    private float[] WorstOfNeighbours(List<Touch[]> candidates)
    {
        var runs = new List<Touch[]>();
        foreach (var c in candidates)
        {
            var t = c[^1];
            foreach (var moved in (Touch[])[t with { Press = t.Press - 1 }, t with { Press = t.Press + 1 }, t with { Release = t.Release - 1 }, t with { Release = t.Release + 1 }])
            {
                runs.Add(Touches.Ordered([.. c[..^1], moved]));
            }
            foreach (var d in (ReadOnlySpan<int>)[-1, 1])
            {
                runs.Add(Touches.Ordered([.. c.Select(x => new Touch(x.Press + d, x.Release + d))]));
            }
        }
        var each = runs.Count / Math.Max(1, candidates.Count);
        var results = Run(runs, r => Math.Min(r[^1].Release + _options.Horizon, LevelSession.DefaultMaxFrames));
        var worst = new float[candidates.Count];
        for (var k = 0; k < candidates.Count; k++)
        {
            var w = float.PositiveInfinity;
            for (var j = 0; j < each; j++)
            {
                var r = results[k * each + j];
                w = r.Outcome == ReplayOutcome.Lost ? float.NegativeInfinity : Math.Min(w, Score(r));
            }
            worst[k] = w;
        }
        return worst;
    }

    /// <summary>
    /// For each candidate, the share of its <see cref="SearchOptions.Jitter"/> jittered copies (every event
    /// moved at random; the same draws for every candidate of a depth) that have not lost by the horizon.
    /// </summary>
    private float[] Survival(List<Touch[]> candidates, int depth)
    {
        var survival = new float[candidates.Count];
        if (_options.Jitter <= 0)
        {
            return survival;
        }
        var runs = new List<Touch[]>();
        foreach (var c in candidates)
        {
            runs.AddRange(Forgiveness.Variants(c, _options.Jitter, _options.JitterSpread, seed: depth + 1));
        }
        var results = Run(runs, r => Math.Min(r[^1].Release + _options.Horizon, LevelSession.DefaultMaxFrames));
        for (var k = 0; k < candidates.Count; k++)
        {
            var alive = 0;
            for (var j = 0; j < _options.Jitter; j++)
            {
                alive += results[k * _options.Jitter + j].Outcome == ReplayOutcome.Lost ? 0 : 1;
            }
            survival[k] = (float)alive / _options.Jitter;
        }
        return survival;
    }

    private IReadOnlyList<ReplayResult> Run(List<Touch[]> sequences, Func<Touch[], int> frames)
    {
        _replays += sequences.Count;
        return replayer.Run(buildIndex, [.. sequences.Select(s => new ReplayJob(s, frames(s)))]);
    }

    /// <summary>
    /// Up to <paramref name="count"/> of <paramref name="ranked"/> (best first), taken in turns from bands of
    /// height so that high and low ways through are both kept, and at most <paramref name="perCluster"/> of
    /// any cluster of near-identical states.
    /// </summary>
    private static List<int> Diverse(IEnumerable<int> ranked, IReadOnlyList<ReplayResult> results, int count, int perCluster)
    {
        // GroupBy keeps the order of first appearance: the band holding the best candidate comes first.
        var bands = ranked.GroupBy(i => (int)MathF.Floor(results[i].Position.Y / BandHeight)).Select(g => new Queue<int>(g)).ToList();
        var chosen = new List<int>();
        while (chosen.Count < count && bands.Exists(b => b.Count > 0))
        {
            foreach (var band in bands)
            {
                while (band.Count > 0 && chosen.Count < count)
                {
                    var i = band.Dequeue();
                    if (chosen.Count(c => Near(results[c], results[i])) < perCluster)
                    {
                        chosen.Add(i);
                        break;
                    }
                }
            }
        }
        return chosen;
    }

    private static bool Near(ReplayResult a, ReplayResult b)
        => Math.Abs(a.Frame - b.Frame) < 12
        && Math.Abs(a.Position.Z - b.Position.Z) < 1f && Math.Abs(a.Position.Y - b.Position.Y) < 1f
        && Math.Abs(a.Velocity.Z - b.Velocity.Z) < 1.5f && Math.Abs(a.Velocity.Y - b.Velocity.Y) < 1.5f;

    /// <param name="Score">The least score among the last touch's one-frame neighbours.</param>
    /// <param name="Reached">The progress of the prefix itself.</param>
    /// <summary>Height of the bands the beam draws from in turns, world units.</summary>
    private const float BandHeight = 2f;

    private sealed record Node(Touch[] Touches, float Score, float Reached);
}
