using Hookline.Engine.Input;
using Hookline.Engine.Logging;

namespace Hookline.Replay;

/// <summary>What a playthrough came to: each level's result in the order played, and the frames it took.</summary>
public sealed record PlaythroughResult(IReadOnlyList<(int Level, ReplayOutcome Outcome, int Frame)> Levels, long Frames, IReadOnlyList<string> Errors)
{
    /// <summary>Game time of the whole playthrough, at 60 frames a second.</summary>
    public double GameSeconds => Frames / 60.0;
}

/// <summary>
/// The whole game played headless from the start scene by the <see cref="Autopilot"/>, level after level,
/// as <c>--autoplay</c> plays it in the window: every level once, from the first, back to back.
/// </summary>
public static class Playthrough
{
    /// <summary>Frames allowed per level (its play, the pages around it and the load of the next).</summary>
    public const int FramesPerLevel = LevelSession.DefaultMaxFrames + 600;

    /// <param name="playDelayFrames">Frames from each level's load to PLAY, by build index (see <see cref="Autopilot"/>).</param>
    public static PlaythroughResult Run(ReplayContent content, int seed = 1, Func<int, int>? playDelayFrames = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var solutions = content.Solutions();
        using var game = content.NewGame(new ScriptedInput(), firstLevel: 1, seed);
        using var pilot = new Autopilot(game, solutions, playDelayFrames);
        game.Input.Source = pilot.Input;
        game.Start();
        var levels = content.Levels.Count;
        game.RunUntil(() => pilot.Results.Count >= levels, levels * (FramesPerLevel + 2 * LevelCycle.ShortFrames));
        var errors = game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        return new PlaythroughResult([.. pilot.Results], game.Time.Frame, errors);
    }
}
