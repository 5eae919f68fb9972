namespace Hookline.Engine.UI;

/// <summary>A control the pointer can press; tints its target graphic per state.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
}
