using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Prefs;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Level;
using Hookline.Replay;

namespace Hookline.Bench;

/// <summary>What happened in a frame, as far as its cost goes.</summary>
[Flags]
public enum FrameEvent
{
    None = 0,
    SceneLoad = 1,
    Cut = 2,
    Shatter = 4,
    Confetti = 8,
    Crash = 16,
    WinPage = 32,
    LosePage = 64,
    ObjectsMade = 128,
    Destroy = 256,
    PlayStart = 512,
    OutsidePlay = 1024,
    Collection = 2048,

    /// <summary>
    /// A shattered picture's cubes torn down, the delayed destroy the shatter itself set: its closing frame, once
    /// a shatter, its cost (Jitter removing the cubes' bodies) growing with the cubes as the shatter's own does.
    /// </summary>
    ShatterEnd = 4096,
}

/// <summary>One frame of a playthrough: the level it belongs to, its time and bytes, and what it did.</summary>
public readonly record struct FrameRecord(int Level, long Ticks, long Bytes, FrameEvent Events, int Made, int TornDown, double PauseMs = 0);

/// <summary>
/// The whole game played headless as a player plays it: every level from the start scene with its
/// recorded solution, the menus, loading pages, win pages and the next level's load, with each frame's
/// render list built as the window builds it and the preferences written to a data folder on disk, off
/// the frame as the desktop writes them.
/// Every frame is timed and its bytes counted on the main thread, and labelled with what it did (a cut,
/// a shatter, a burst, a scene load, a page, objects made or torn down), so that the costly frames name
/// their cause. The first playthrough of a process is the first-time one (code compiled as it is met);
/// the second is warm.
/// </summary>
public static class LevelPlay
{
    private static readonly FieldInfo NextId = typeof(EngineObject).GetField("s_nextId", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingFieldException(nameof(EngineObject), "s_nextId");

    /// <summary>
    /// Frames of play that are not part of a cut, shatter, burst, crash, the win or lose page or a load, and
    /// make no objects: the steady play the allocation goal is about. Frames outside play (loading page,
    /// menu, win page) are pages, not play.
    /// </summary>
    public const FrameEvent Eventful = FrameEvent.SceneLoad | FrameEvent.Cut | FrameEvent.Shatter | FrameEvent.Confetti
        | FrameEvent.Crash | FrameEvent.WinPage | FrameEvent.LosePage | FrameEvent.ObjectsMade | FrameEvent.PlayStart | FrameEvent.OutsidePlay | FrameEvent.ShatterEnd;

    /// <summary>Plays the whole game once, every level with its recorded solution, and returns every frame.</summary>
    /// <param name="warmUp">Play the level's costly moments out of sight once the first level has loaded, as the desktop does.</param>
    public static (List<FrameRecord> Frames, IReadOnlyList<string> Levels) Play(ReplayContent content, string dataFolder, bool warmUp = true)
    {
        Directory.CreateDirectory(dataFolder);
        var solutions = content.Solutions().ToDictionary(s => s.Key, s => s.Value);
        var clock = new Engine.Timing.ManualClock();
        var log = new Engine.Logging.Logger { Capture = true, WriteToConsole = false, Strict = false };
        var prefsPath = Path.Combine(dataFolder, "prefs.json");
        File.Delete(prefsPath);
        using var game = new Game(new GameOptions
        {
            Settings = content.Settings,
            Clock = clock,
            Log = log,
            // As the desktop has it: the frames hand the preference writes to a writer thread.
            Prefs = new PreferenceStore(prefsPath, log, clock.UtcNow) { Writer = new Engine.IO.BackgroundFileWriter() },
            Input = new ScriptedInput(),
            Seed = 1,
            DataPath = dataFolder,
            FixedFrameTime = Headless.DefaultFrameTime,
            // Sounds kept as a device keeps them, without the headless record of every call (which the desktop has not).
            Audio = g => new Engine.Audio.HeadlessAudio(g) { Records = false },
        });
        content.Project.Install(game);
        game.Prefs.WriteInt(Key.NextLevel, 1);
        game.Renderer = new RenderListRenderer();
        // The frame ends here, before the autopilot (a harness, not the game) looks at the pages.
        long endTicks = 0, endBytes = 0;
        game.FrameEnded += () =>
        {
            endTicks = Stopwatch.GetTimestamp();
            endBytes = GC.GetAllocatedBytesForCurrentThread();
        };
        using var pilot = new Autopilot(game, solutions);
        game.Input.Source = pilot.Input;

        var watch = new Watcher(game);
        game.Start();
        var levels = content.Levels.Count;
        var frames = new List<FrameRecord>(levels * 3000);
        var limit = levels * Playthrough.FramesPerLevel;
        while (pilot.Results.Count < levels && frames.Count < limit)
        {
            var level = pilot.Level;
            var playing = pilot.PlayFrame >= 0;
            var pause = GC.GetTotalPauseDuration();
            var results = pilot.Results.Count;
            var id = (int)NextId.GetValue(null)!;
            watch.TornDown = 0;
            watch.CubesTornDown = 0;
            watch.Loaded = false;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            game.RunFrame();
            var ticks = endTicks - start;
            bytes = endBytes - bytes;
            var made = (int)NextId.GetValue(null)! - id;
            var events = watch.After();
            if (pilot.Results.Count > results)
            {
                events |= pilot.Results[^1].Outcome == ReplayOutcome.Won ? FrameEvent.WinPage : FrameEvent.LosePage;
            }
            if (!playing && pilot.PlayFrame == 1)
            {
                events |= FrameEvent.PlayStart;
            }
            else if (!playing)
            {
                events |= FrameEvent.OutsidePlay;
            }
            // Read after the frame, so a collection of the autopilot's garbage may be counted in: rare, and named.
            var paused = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            if (paused > 0)
            {
                events |= FrameEvent.Collection;
            }
            if (made > 0)
            {
                events |= FrameEvent.ObjectsMade;
            }
            if (watch.TornDown > 0)
            {
                events |= FrameEvent.Destroy;
            }
            if (watch.CubesTornDown > 0)
            {
                events |= FrameEvent.ShatterEnd;
            }
            frames.Add(new FrameRecord(level, ticks, bytes, events, made, watch.TornDown, paused));
            if (warmUp && pilot.Level >= 1)
            {
                // Between frames, as the desktop runs it: not in any frame's time.
                warmUp = false;
                FirstUseWarmUp.RunOnce(content.Settings);
            }
        }
        var bad = pilot.Results.Where(r => r.Outcome != ReplayOutcome.Won).ToList();
        if (bad.Count > 0 || pilot.Results.Count < levels)
        {
            Console.WriteLine($"warning: {levels - pilot.Results.Count(r => r.Outcome == ReplayOutcome.Won)} level(s) not won: "
                + string.Join(", ", bad.Select(b => $"{content.Levels[b.Level - 1]} {b.Outcome} at {b.Frame}")));
        }
        return (frames, content.Levels);
    }

    /// <summary>
    /// The table of a run: per level, the warm median, p99 and worst frame with its cause, the worst
    /// first-time frame with its cause, and the bytes per steady frame.
    /// </summary>
    public static void Report(IReadOnlyList<string> levels, List<FrameRecord> cold, List<FrameRecord> warm, TextWriter o)
    {
        o.WriteLine("| Level | Frames | Median | p99 | Worst warm (what) | Worst first-time (what) | B/frame steady (frames allocating) | Eventful frames, bytes |");
        o.WriteLine("|---|---:|---:|---:|---|---|---:|---:|");
        for (var i = 0; i <= levels.Count; i++)
        {
            var w = warm.Where(f => f.Level == i).ToList();
            var c = cold.Where(f => f.Level == i).ToList();
            if (w.Count == 0)
            {
                continue;
            }
            Row(i == 0 ? "(start scene, first load)" : levels[i - 1], w, c, o);
        }
        Row("**all**", warm, cold, o);
    }

    private static void Row(string name, List<FrameRecord> w, List<FrameRecord> c, TextWriter o)
    {
        var times = w.Select(f => Ms(f.Ticks)).Order().ToArray();
        var worst = w.MaxBy(f => f.Ticks);
        var worstCold = c.Count > 0 ? c.MaxBy(f => f.Ticks) : worst;
        var steady = w.Where(f => (f.Events & Eventful) == 0).ToList();
        var steadyBytes = steady.Sum(f => f.Bytes);
        var eventful = w.Where(f => (f.Events & Eventful) != 0).ToList();
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {w.Count} | {Percentile(times, 0.5):0.000} | {Percentile(times, 0.99):0.000} | {Ms(worst.Ticks):0.00} ({Describe(worst)}) | {Ms(worstCold.Ticks):0.00} ({Describe(worstCold)}) | {(steady.Count == 0 ? 0 : (double)steadyBytes / steady.Count):0.#} ({steady.Count(f => f.Bytes > 0)}/{steady.Count}) | {eventful.Count}, {eventful.Sum(f => f.Bytes) / 1024.0:0} KB |"));
    }

    /// <summary>The frames that allocated outside the eventful ones, for finding who allocates.</summary>
    public static void ListSteadyAllocations(IReadOnlyList<string> levels, List<FrameRecord> frames, TextWriter o, int max = 12)
    {
        var shown = 0;
        for (var i = 0; i < frames.Count && shown < max; i++)
        {
            var f = frames[i];
            if ((f.Events & Eventful) == 0 && f.Bytes > 0)
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i} ({(f.Level == 0 ? "start" : levels[f.Level - 1])}): {f.Bytes} B, {Describe(f)}"));
                shown++;
            }
        }
    }

    /// <summary>The frames slower than <paramref name="thresholdMs"/>, each with its level, its frame in that level and what it did.</summary>
    public static void ListSlow(IReadOnlyList<string> levels, List<FrameRecord> frames, TextWriter o, double thresholdMs)
    {
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First-time frames over {thresholdMs} ms:"));
        var levelStart = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            if (i > 0 && frames[i].Level != frames[i - 1].Level)
            {
                levelStart = i;
            }
            if (Ms(frames[i].Ticks) > thresholdMs)
            {
                var name = frames[i].Level == 0 ? "start scene" : levels[frames[i].Level - 1];
                o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}, its frame {i - levelStart}: {Ms(frames[i].Ticks):0.0} ms, {Describe(frames[i])}"));
            }
        }
    }

    public static string Describe(FrameRecord f)
    {
        var parts = new List<string>();
        void Add(FrameEvent e, string what)
        {
            if ((f.Events & e) != 0)
            {
                parts.Add(what);
            }
        }
        Add(FrameEvent.SceneLoad, "scene load");
        Add(FrameEvent.PlayStart, "first frame of play");
        Add(FrameEvent.Cut, "cut");
        Add(FrameEvent.Shatter, "shatter");
        Add(FrameEvent.ShatterEnd, "shatter's end");
        Add(FrameEvent.Confetti, "confetti");
        Add(FrameEvent.Crash, "crash");
        Add(FrameEvent.WinPage, "win page");
        Add(FrameEvent.LosePage, "lose page");
        Add(FrameEvent.OutsidePlay, "pages");
        if ((f.Events & FrameEvent.ObjectsMade) != 0)
        {
            parts.Add(f.Made.ToString(CultureInfo.InvariantCulture) + " made");
        }
        if ((f.Events & FrameEvent.Destroy) != 0)
        {
            parts.Add(f.TornDown.ToString(CultureInfo.InvariantCulture) + " torn down");
        }
        if ((f.Events & FrameEvent.Collection) != 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"GC {f.PauseMs:0.0} ms"));
        }
        return parts.Count == 0 ? "play" : string.Join(", ", parts);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>Watches the running game for the events of a frame.</summary>
    private sealed class Watcher
    {
        private readonly Game _game;
        private readonly List<(ObjectSlicer Slicer, Engine.Physics.Body? Last)> _slicers = [];
        private readonly List<PixelShape> _shapes = [];
        private readonly HashSet<SceneObject> _cubes = new(4096);
        private readonly List<(PlayerCues Cues, bool Landed, bool Crashed)> _cues = [];
        private bool _refresh = true;

        public Watcher(Game game)
        {
            _game = game;
            game.Scenes.SceneLoaded += _ =>
            {
                Loaded = true;
                _refresh = true;
            };
            game.ComponentTornDown += c =>
            {
                if (c is Transform t)
                {
                    TornDown++;
                    if (_cubes.Contains(t.SceneObject))
                    {
                        CubesTornDown++;
                    }
                }
            };
        }

        public bool Loaded { get; set; }

        public int TornDown { get; set; }

        /// <summary>Of those, a shattered picture's cubes.</summary>
        public int CubesTornDown { get; set; }

        public FrameEvent After()
        {
            var e = Loaded ? FrameEvent.SceneLoad : FrameEvent.None;
            if (_refresh)
            {
                _refresh = false;
                _slicers.Clear();
                _slicers.AddRange(_game.FindAll<ObjectSlicer>(includeInactive: true).Select(s => (s, s.body)));
                _shapes.Clear();
                _shapes.AddRange(_game.FindAll<PixelShape>(includeInactive: true).Where(p => !Shattered(p)));
                _cues.Clear();
                _cues.AddRange(_game.FindAll<PlayerCues>(includeInactive: true).Select(c => (c, c.LandedOn is not null, c.CrashedInto is not null)));
            }
            for (var i = 0; i < _slicers.Count; i++)
            {
                var (s, last) = _slicers[i];
                if (s.IsAlive() && !ReferenceEquals(s.body, last))
                {
                    e |= FrameEvent.Cut;
                    _slicers[i] = (s, s.body);
                }
            }
            for (var i = _shapes.Count - 1; i >= 0; i--)
            {
                if (!_shapes[i].IsAlive())
                {
                    _shapes.RemoveAt(i);
                }
                else if (Shattered(_shapes[i]))
                {
                    e |= FrameEvent.Shatter;
                    _cubes.UnionWith(_shapes[i].pixels);
                    _shapes.RemoveAt(i);
                }
            }
            for (var i = 0; i < _cues.Count; i++)
            {
                var (c, landed, crashed) = _cues[i];
                if (!c.IsAlive())
                {
                    continue;
                }
                if (!landed && c.LandedOn is not null)
                {
                    e |= FrameEvent.Confetti;
                }
                if (!crashed && c.CrashedInto is not null)
                {
                    e |= FrameEvent.Crash;
                }
                _cues[i] = (c, c.LandedOn is not null, c.CrashedInto is not null);
            }
            return e;
        }

        private static bool Shattered(PixelShape p)
            => p.pixels.Count > 0 && p.pixels.Exists(x => x.IsAlive() && x.TryGet<Engine.Physics.Body>(out _));
    }
}
