using Hookline.Engine.Analytics;
using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

namespace Hookline.Engine;

/// <summary>
/// A game with no window: a manual clock advanced by a fixed frame time, scripted touches, logs
/// captured and strict (<see cref="Logger.Strict"/>: disposing the game fails on an error nobody expected),
/// preferences in memory or in a given data folder. Same inputs, same run.
/// </summary>
public static class Headless
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    /// <param name="physics">False: a game with no physics world (rules tested without a simulation).</param>
    /// <param name="analytics">Where the run's analytics go; none: nothing is recorded.</param>
    /// <param name="strict">False: errors are only captured, for a caller that reports them itself (replays, checks).</param>
    public static Game Create(ScriptedInput? input = null, string? dataPath = null, int seed = 1,
        ProjectSettings? settings = null, double frameTime = DefaultFrameTime, bool physics = true,
        AnalyticsRecorder? analytics = null, bool strict = true)
    {
        var log = new Logger { Capture = true, WriteToConsole = false, Strict = strict };
        var clock = new ManualClock(); // the stepped clock, made here to date the preferences
        var prefs = dataPath is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataPath, "prefs.json"), log, clock.UtcNow);
        return new Game(new GameOptions
        {
            Settings = settings,
            Clock = clock,
            Log = log,
            Prefs = prefs,
            Input = input ?? new ScriptedInput(),
            Seed = seed,
            DataPath = dataPath,
            FixedFrameTime = frameTime,
            Physics = physics,
            Analytics = analytics,
        });
    }
}
