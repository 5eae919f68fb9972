namespace Hookline.Replay;

/// <summary>
/// Replays touch sequences of one level and reports each one's result, in the order given. The
/// in-process replayer runs them one after another; the autoplayer tool spreads them over worker processes.
/// </summary>
public interface IReplayer
{
    IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<Touch[]> sequences, int maxFrames = LevelSession.DefaultMaxFrames);
}

/// <summary>Replays in this process, one at a time (the game's singletons allow no more).</summary>
public sealed class InProcessReplayer(ReplayContent content) : IReplayer
{
    public IReadOnlyList<ReplayResult> Run(int buildIndex, IReadOnlyList<Touch[]> sequences, int maxFrames = LevelSession.DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(sequences);
        var results = new ReplayResult[sequences.Count];
        for (var i = 0; i < sequences.Count; i++)
        {
            results[i] = LevelSession.Replay(content, buildIndex, sequences[i], maxFrames);
        }
        return results;
    }
}
