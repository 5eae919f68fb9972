namespace Hookline.Replay;

/// <summary>One replay to make: touches, and the play frames after which it stops as unfinished.</summary>
public readonly record struct ReplayJob(Touch[] Touches, int MaxFrames = LevelSession.DefaultMaxFrames);

/// <summary>
/// Replays jobs of one level and reports each one's result, in the order given. The in-process
/// replayer runs them one after another; the autoplayer tool spreads them over worker processes.
/// </summary>
public interface IReplayer
{
    IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs);
}

public static class ReplayerExtensions
{
    /// <summary>Replays every sequence to the end (won, lost or unfinished after <paramref name="maxFrames"/>).</summary>
    public static IReadOnlyList<ReplayResult> Run(this IReplayer replayer, int buildIndex, IReadOnlyList<Touch[]> sequences, int maxFrames = LevelSession.DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(replayer);
        ArgumentNullException.ThrowIfNull(sequences);
        return replayer.Run(buildIndex, [.. sequences.Select(s => new ReplayJob(s, maxFrames))]);
    }
}

/// <summary>Replays in this process, one at a time (the game's singletons allow no more).</summary>
public sealed class InProcessReplayer(ReplayContent content) : IReplayer
{
    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<ReplayJob> jobs)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var results = new ReplayResult[jobs.Count];
        for (var i = 0; i < jobs.Count; i++)
        {
            results[i] = LevelSession.Replay(content, buildIndex, jobs[i].Touches, jobs[i].MaxFrames);
        }
        return results;
    }
}
