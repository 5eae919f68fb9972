using System.Numerics;
using Hookline.Engine.Input;

namespace Hookline.Engine.UI;

/// <summary>
/// The UI's layout and pointer routing for one game (<see cref="Game.Ui"/>). The frame loop lays the
/// canvases out once a frame, just before drawing, so the frame is drawn as laid out; at the start of the
/// next frame each touch is routed against that layout (what the player saw): the topmost UI graphic
/// under the pointer is found and the press goes to its control or on to gameplay.
/// </summary>
/// <remarks>
/// A press that lands on a control (an interactable <see cref="UiControl"/> or a behaviour with
/// <see cref="IClickHandler"/>, on the hit object or an ancestor) belongs to the UI: gameplay
/// sees neither its press, its hold nor its release, exactly as if
/// <see cref="TouchInput.ConsumePress"/> had been called before any hook ran. A release over the
/// same control clicks it. Presses that land on plain graphics or on nothing are gameplay touches.
/// Pointer exit is sent to every object the pointer leaves (the hit object and its ancestors).
/// Handlers run on the main thread at the very start of the frame, before the start hooks.
/// </remarks>
public sealed class EventSystem
{
    private readonly Game _game;
    private readonly List<UiDrawItem> _drawItems = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiControl> _selectables = [];
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _nextHovered = [];
    private readonly List<IPointerLeaveHandler> _exitHandlers = [];
    private readonly List<IClickHandler> _clickHandlers = [];
    private readonly List<UiControl> _clicked = [];
    private SceneObject? _pressed;
    private bool _uiOwnsPress;

    internal EventSystem(Game game)
    {
        _game = game;
        ScreenSize = new Vector2(game.Settings.WindowWidth, game.Settings.WindowHeight);
    }

    /// <summary>Window size in pixels; the host sets it each frame (headless: the project's window size).</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Graphics in draw order as of the last layout: canvases by sorting order, then hierarchy order.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _drawItems;

    /// <summary>The topmost object under the pointer, as of the last sample.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>The control holding the current press, if the UI owns it.</summary>
    public SceneObject? Pressed => _pressed.OrNull();

    /// <summary>Pointer position in window pixels (y down), as of the last sample.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Routes this frame's touch against the last layout; what reaches gameplay is returned.</summary>
    internal TouchSample Route(TouchSample s)
    {
        PointerPosition = s.Position;
        var hit = CastRay(s.Position);
        UpdateHover(hit, s.Position);

        if (s.WentDown)
        {
            _pressed = FindControl(hit);
            _uiOwnsPress = _pressed is not null;
        }
        var owned = _uiOwnsPress;
        if (s.WentUp && _uiOwnsPress)
        {
            var target = _pressed.OrNull();
            _pressed = null;
            _uiOwnsPress = false;
            if (target is not null && FindControl(hit) == target)
            {
                Click(target, s.Position, hit);
            }
        }
        UpdateStates();
        return owned ? s with { WentDown = false, WentUp = false, Held = false } : s;
    }

    /// <summary>
    /// Lays out every active canvas for <see cref="ScreenSize"/> and rebuilds the draw list. The frame loop
    /// does it once a frame; call it to read a layout between frames (tests, tools).
    /// </summary>
    public void Layout()
    {
        _drawItems.Clear();
        _canvases.Clear();
        _selectables.Clear();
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
            else if (c is UiControl s && !s.IsDestroyed)
            {
                _selectables.Add(s);
            }
        }
        foreach (var child in t.ChildList)
        {
            LayoutNode(canvas, child, rect, alpha, blocks);
        }
    }

    /// <summary>The topmost pointer-target graphic's object under a window pixel position, or null.</summary>
    public SceneObject? CastRay(Vector2 screenPosition)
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

    /// <summary>Whether a window pixel position lies on a UI control (where a press would belong to the UI).</summary>
    public bool IsOverControl(Vector2 screenPosition) => FindControl(CastRay(screenPosition)) is not null;

    private static SceneObject? FindControl(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is UiControl s && s.IsInteractable())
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

    private void Click(SceneObject target, Vector2 screen, SceneObject? hit)
    {
        var data = new PointerEvent { Position = CanvasPoint(screen), PressedObject = target, HoveredObject = hit };
        // Collected first: a listener may add or remove components of the target.
        _clickHandlers.Clear();
        _clicked.Clear();
        foreach (var c in target.ComponentList)
        {
            if (c is UiControl s && s.IsInteractable())
            {
                _clicked.Add(s);
            }
            else if (c is IClickHandler h && c is Behaviour { IsRunning: true })
            {
                _clickHandlers.Add(h);
            }
        }
        foreach (var s in _clicked.ToArray())
        {
            Guard(s.PerformClick, "a click listener");
        }
        foreach (var h in _clickHandlers.ToArray())
        {
            Guard(() => h.OnClicked(data), "OnClicked");
        }
    }

    private void UpdateHover(SceneObject? hit, Vector2 screen)
    {
        _nextHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _nextHovered.Add(t.SceneObject);
        }
        PointerEvent? data = null;
        foreach (var left in _hovered)
        {
            if (_nextHovered.Contains(left) || left.IsDestroyed)
            {
                continue;
            }
            _exitHandlers.Clear();
            foreach (var c in left.ComponentList)
            {
                if (c is IPointerLeaveHandler h && c is Behaviour { IsRunning: true })
                {
                    _exitHandlers.Add(h);
                }
            }
            data ??= new PointerEvent { Position = CanvasPoint(screen), HoveredObject = hit };
            SendExit(_exitHandlers.ToArray(), data);
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    // Kept apart from the hover walk so that the closures are made only when an exit is sent.
    private void SendExit(IPointerLeaveHandler[] handlers, PointerEvent data)
    {
        foreach (var h in handlers)
        {
            Guard(() => h.OnPointerLeave(data), "OnPointerLeave");
        }
    }

    private void UpdateStates()
    {
        var hoveredControl = FindControl(Hovered);
        foreach (var item in _drawItems)
        {
            item.UiGraphic.Tint = Color.White;
        }
        foreach (var s in _selectables)
        {
            var state = !s.IsInteractable() ? ControlState.Disabled
                : _pressed == s.SceneObject && hoveredControl == s.SceneObject ? ControlState.Pressed
                : hoveredControl == s.SceneObject ? ControlState.Highlighted
                : ControlState.Normal;
            s.State = state;
            var target = s.TargetGraphic.OrNull() ?? s.Get<UiGraphic>();
            if (target is not null)
            {
                target.Tint = s.TintFor(state);
            }
        }
    }

    private Vector2 CanvasPoint(Vector2 screen)
        => _drawItems.Count > 0 ? _drawItems[0].Canvas.ScreenToCanvas(screen, ScreenSize) : new Vector2(screen.X, ScreenSize.Y - screen.Y);

    private void Guard(Action handler, string name) => Guarded.Run(_game.Log, handler, name);
}
