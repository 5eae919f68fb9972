using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// Rectangle of a UI element inside its parent's rectangle, in canvas units (y up, origin at the
/// canvas's bottom-left). Anchors are fractions of the parent's rectangle; the pivot is a fraction of
/// this rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
