namespace Hookline.Engine.Tweening;

/// <summary>How the passes of a looping tween follow one another.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start value to the end value again (a jump back between passes).</summary>
    Restart,

    /// <summary>Passes alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,

    /// <summary>Every pass goes on from where the last ended by the same change (end − start), so the value keeps growing.</summary>
    Incremental,
}
