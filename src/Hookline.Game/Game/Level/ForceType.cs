namespace Hookline.Level;

/// <summary>How a slice piece is pushed.</summary>
public enum ForceType
{
    /// <summary>An explosion push from the piece's own position.</summary>
    Explosion = 0,

    /// <summary>An impulse along the slicer's force direction.</summary>
    Force = 1,
}
