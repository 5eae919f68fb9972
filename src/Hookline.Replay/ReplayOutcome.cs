using System.Numerics;

namespace Hookline.Replay;

public enum ReplayOutcome
{
    /// <summary>Still running: neither page has come up.</summary>
    Playing,

    /// <summary>The win page came up (a second after the player landed on a board).</summary>
    Won,

    /// <summary>The lose page came up.</summary>
    Lost,

    /// <summary>Neither page came up within the frames allowed.</summary>
    Unfinished,
}

/// <summary>
/// What one replay came to: the outcome, on which play frame, how far along the level (z) the player got,
/// and where the player was and how fast it moved when the replay stopped.
/// </summary>
public readonly record struct ReplayResult(ReplayOutcome Outcome, int Frame, float FurthestZ, Vector3 Position = default, Vector3 Velocity = default)
{
    public bool Won => Outcome == ReplayOutcome.Won;

    /// <summary>How the replay ended, in a few words for a message ("lost on play frame 812, 85.9 units in").</summary>
    public string Describe() => Outcome switch
    {
        ReplayOutcome.Won => FormattableString.Invariant($"won (the win page came up on play frame {Frame})"),
        ReplayOutcome.Lost => FormattableString.Invariant($"lost on play frame {Frame}, {FurthestZ:0.0} units into the level"),
        _ => FormattableString.Invariant($"neither won nor lost after {Frame} play frames ({FurthestZ:0.0} units into the level)"),
    };
}
