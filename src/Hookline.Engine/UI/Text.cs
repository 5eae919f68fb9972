namespace Hookline.Engine.UI;

/// <summary>A text label of the UI, drawn with the embedded font; <see cref="FontSize"/> is in canvas units.</summary>
public sealed class Text : UiGraphic
{
    public Text()
    {
        PointerTarget = false;
    }

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
}
