namespace Hookline.Replay;

/// <summary>
/// One replay to make: touches, the play frames after which it stops as unfinished, and the frames the main
/// menu waits beyond the usual delay before PLAY. With <see cref="PlayerSeed"/> set, the touches are not used:
/// the <see cref="SimulatedPlayer"/> plays, its moment of PLAY and its reactions drawn from that seed.
/// </summary>
public readonly record struct ReplayJob(Touch[] Touches, int MaxFrames = LevelSession.DefaultMaxFrames, int MenuWaitFrames = 0, int? PlayerSeed = null)
{
    public ReplayResult RunIn(ReplayContent content, int buildIndex)
    {
        if (PlayerSeed is { } seed)
        {
            return SimulatedPlayer.Play(content, buildIndex, seed, MaxFrames);
        }
        using var session = new LevelSession(content, buildIndex, menuWaitFrames: MenuWaitFrames);
        session.Play(Touches);
        return session.RunToEnd(MaxFrames);
    }
}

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
            results[i] = jobs[i].RunIn(content, buildIndex);
        }
        return results;
    }
}
