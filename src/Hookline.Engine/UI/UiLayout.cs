using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// The layout pass of one game's UI: fits every active canvas to the window, lays out the rectangles
/// below it, and keeps what came out — the graphics in draw order and the controls on screen — until the
/// next pass. The next frame's touches are hit-tested against this same layout (what the player saw).
/// </summary>
internal sealed class UiLayout
{
    private readonly Game _game;
    private readonly List<UiDrawItem> _drawItems = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiControl> _controls = [];

    public UiLayout(Game game)
    {
        _game = game;
        ScreenSize = new Vector2(game.Settings.WindowWidth, game.Settings.WindowHeight);
    }

    /// <summary>Window size in pixels, the size the canvases are fitted to and hit-tested in.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Graphics in draw order as of the last pass: canvases by sorting order, then hierarchy order.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _drawItems;

    /// <summary>Every live control found by the last pass, in draw order.</summary>
    public IReadOnlyList<UiControl> Controls => _controls;

    /// <summary>Lays out every active canvas for <see cref="ScreenSize"/> and rebuilds the draw list and the controls.</summary>
    public void Run()
    {
        _drawItems.Clear();
        _canvases.Clear();
        _controls.Clear();
        FindCanvases(_game.Scenes.ActiveScene);
        FindCanvases(_game.Scenes.KeptAlive);
        // Stable: equal sorting orders keep hierarchy order (insertion sort; there are few canvases).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            for (; j >= 0 && _canvases[j].DrawOrder > c.DrawOrder; j--)
            {
                _canvases[j + 1] = _canvases[j];
            }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
        {
            canvas.Fit(ScreenSize, _game.Settings);
            var t = canvas.Transform;
            var centre = canvas.Size / 2;
            if (t.Position != new Vector3(centre, 0))
            {
                t.Position = new Vector3(centre, 0);
            }
            var rect = new Rect(-canvas.Size / 2, canvas.Size);
            foreach (var child in t.ChildList)
            {
                LayoutNode(canvas, child, rect, 1f, true);
            }
        }
    }

    /// <summary>Whether the last pass found this control (on an active object under an enabled canvas).</summary>
    public bool WasLaidOut(UiControl control) => _controls.Contains(control);

    // Top-level canvases of active objects, in hierarchy order; a canvas below another is part of it.
    private void FindCanvases(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            FindCanvases(root);
        }
    }

    private void FindCanvases(Transform t)
    {
        var go = t.SceneObject;
        if (!go.ActiveInTree || go.IsDestroyed)
        {
            return;
        }
        if (go.Get<Canvas>() is { } canvas)
        {
            // A disabled canvas hides everything below it, nested canvases included.
            if (canvas.Enabled && !canvas.IsDestroyed)
            {
                _canvases.Add(canvas);
            }
            return;
        }
        foreach (var child in t.ChildList)
        {
            FindCanvases(child);
        }
    }

    private void LayoutNode(Canvas canvas, Transform t, Rect parentRect, float alpha, bool blocks)
    {
        var go = t.SceneObject;
        if (!go.ActiveInTree)
        {
            return;
        }
        Rect rect;
        if (go.Get<UiRect>() is { } rt)
        {
            rt.Layout(parentRect);
            rect = rt.Rect;
        }
        else
        {
            // A plain object covers its parent's rectangle.
            var p = t.LocalPosition;
            rect = new Rect(parentRect.Min - new Vector2(p.X, p.Y), parentRect.Size);
        }
        if (go.Get<UiGroup>() is { } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
        }
        if (go.Get<Toggle>() is { Checkmark: { } mark } toggle)
        {
            mark.Visible = toggle.IsOn;
        }
        Matrix4x4? matrix = null;
        foreach (var c in go.ComponentList)
        {
            if (c is UiGraphic g && g.Enabled && !g.IsDestroyed)
            {
                matrix ??= t.LocalToWorld;
                _drawItems.Add(new UiDrawItem(g, canvas, rect, matrix.Value, alpha, blocks));
            }
            else if (c is UiControl control && !control.IsDestroyed)
            {
                _controls.Add(control);
            }
        }
        foreach (var child in t.ChildList)
        {
            LayoutNode(canvas, child, rect, alpha, blocks);
        }
    }

    /// <summary>The topmost pointer-target graphic's object under a window pixel position, or null.</summary>
    public SceneObject? HitAt(Vector2 screenPosition)
    {
        for (var i = _drawItems.Count - 1; i >= 0; i--)
        {
            var item = _drawItems[i];
            if (!item.UiGraphic.PointerTarget || !item.BlocksPointer || item.UiGraphic.IsDestroyed)
            {
                continue;
            }
            var p = item.Canvas.ScreenToCanvas(screenPosition, ScreenSize);
            if (Matrix4x4.Invert(item.LocalToCanvas, out var inv) && UiGeometry.Contains(item.Rect, inv, p))
            {
                return item.UiGraphic.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The control a press at a window pixel position would land on, or null.</summary>
    public SceneObject? ControlAt(Vector2 screenPosition) => ControlOf(HitAt(screenPosition));

    /// <summary>
    /// The object that owns a press on <paramref name="hit"/>: the nearest of it and its ancestors with an
    /// interactable control or a running click handler; null when the press is a gameplay touch.
    /// </summary>
    public static SceneObject? ControlOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is UiControl control && control.IsInteractable())
                {
                    return t.SceneObject;
                }
                if (c is IClickHandler && c is Behaviour { IsRunning: true })
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>The window position of a control's centre, or null for a control without a rectangle or canvas.</summary>
    public Vector2? ScreenCentre(UiControl control)
    {
        if (control.Get<UiRect>() is not { } rect || control.GetInParent<Canvas>() is not { } canvas)
        {
            return null;
        }
        var r = rect.Rect;
        return ToScreen(canvas, rect.Transform.LocalToWorld, (r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
    }

    /// <summary>The window position of a point in an object's rectangle space (its local-to-canvas matrix).</summary>
    public Vector2 ToScreen(Canvas canvas, Matrix4x4 localToCanvas, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), localToCanvas);
        return canvas.CanvasToScreen(new Vector2(w.X, w.Y), ScreenSize);
    }

    /// <summary>A window position in the first drawn canvas's units (y up), for pointer events.</summary>
    public Vector2 CanvasPoint(Vector2 screen)
        => _drawItems.Count > 0 ? _drawItems[0].Canvas.ScreenToCanvas(screen, ScreenSize) : new Vector2(screen.X, ScreenSize.Y - screen.Y);
}
