namespace Hookline.Engine.UI;

/// <summary>A drawn UI element with a colour (alpha included).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Receives pointer presses (buttons need it on their image).</summary>
    public bool RaycastTarget { get; set; } = true;
}
