namespace Hookline.Engine.UI;

/// <summary>Root of a screen-space UI, scaled from its reference resolution to the window.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order.</summary>
    public int SortingOrder { get; set; }
}
