namespace Hookline.Engine.UI;

/// <summary>A drawn UI element with a colour (alpha included), drawn in hierarchy order.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Receives pointer presses (buttons need it on their image).</summary>
    public bool PointerTarget { get; set; } = true;

    /// <summary>The tint of the control that targets this graphic (normal, highlighted, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>False for a toggle's checkmark while the toggle is off.</summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>Colour, tint and the alpha of enclosing canvas groups, as drawn.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = Color;
        var t = Tint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * groupAlpha);
    }
}
