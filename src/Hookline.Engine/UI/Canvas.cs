using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// Root of a screen-space UI. The canvas is laid out in canvas units: its rectangle covers the whole
/// window, origin at the window's bottom-left corner, y up, and one canvas unit is
/// <see cref="ScaleFactor"/> window pixels. The scale is chosen so that the reference resolution fits
/// the window in both directions (the canvas grows in the other direction), so a design made for the
/// reference resolution is never cut off. The canvas object's world position is the centre of that
/// rectangle, so the world position of any UI object below it is its position in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order (hierarchy order among equals).</summary>
    public int DrawOrder { get; set; }

    /// <summary>Design resolution in canvas units; zero takes the project's UI reference resolution.</summary>
    public Vector2 ReferenceSize { get; set; }

    /// <summary>Size of the canvas in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; } = new(1080, 1920);

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>A window pixel position (y down) in canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
        => new(screen.X / ScaleFactor, (screenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>A canvas position (y up) in window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize)
        => new(canvas.X * ScaleFactor, screenSize.Y - canvas.Y * ScaleFactor);

    /// <summary>Takes its size and place at once, so positions below it read right before the first frame's layout.</summary>
    protected internal override void OnCreate()
    {
        var screen = Game.Ui.ScreenSize;
        Fit(screen, Game.Settings);
        Transform.Position = new Vector3(Size / 2, 0);
    }

    internal Vector2 EffectiveReference(ProjectSettings settings)
    {
        var r = ReferenceSize;
        if (r.X <= 0 || r.Y <= 0)
        {
            r = settings.UiReferenceSize;
        }
        return r.X > 0 && r.Y > 0 ? r : new Vector2(1080, 1920);
    }

    /// <summary>Sizes the canvas for a window of <paramref name="screenSize"/> pixels.</summary>
    internal void Fit(Vector2 screenSize, ProjectSettings settings)
    {
        var reference = EffectiveReference(settings);
        var sw = Math.Max(1f, screenSize.X);
        var sh = Math.Max(1f, screenSize.Y);
        ScaleFactor = Math.Min(sw / reference.X, sh / reference.Y);
        Size = new Vector2(sw / ScaleFactor, sh / ScaleFactor);
    }
}
