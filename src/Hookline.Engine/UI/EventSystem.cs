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
/// <para>
/// Keys and pads have no place on the screen: a press from a button goes to the control that has the
/// focus (and its release clicks it), and is a gameplay touch when none has it, so a key never clicks
/// whatever the idle mouse pointer rests on. The focus is on the first <see cref="UiControl.FocusFirst"/>
/// control on screen until a <see cref="TouchSample.FocusStep"/> moves it to the nearest control in that
/// direction; it leaves a control that goes off screen. It is shown (<see cref="FocusShown"/>) from the
/// first step or button press until the next pointer press.
/// </para>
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
    private bool _pressedByButton;
    private UiControl? _focused;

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

    /// <summary>The control a key or pad press would press now, if any.</summary>
    public UiControl? Focused => _focused is { } f && !f.IsDestroyed ? f : null;

    /// <summary>Whether the focus should be drawn: a pad or the keys are in use.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Routes this frame's touch against the last layout; what reaches gameplay is returned.</summary>
    internal TouchSample Route(TouchSample s)
    {
        PointerPosition = s.Position;
        var hit = CastRay(s.Position);
        UpdateHover(hit, s.Position);
        if (s.FocusStep != Vector2.Zero)
        {
            MoveFocus(s.FocusStep);
            FocusShown = true;
        }

        if (s.WentDown)
        {
            _pressedByButton = s.FromButton;
            _pressed = s.FromButton ? (Focused is { } f && Reachable(f) ? f.SceneObject : null) : FindControl(hit);
            _uiOwnsPress = _pressed is not null;
            FocusShown = s.FromButton;
        }
        var owned = _uiOwnsPress;
        if (s.WentUp && _uiOwnsPress)
        {
            var target = _pressed.OrNull();
            _pressed = null;
            _uiOwnsPress = false;
            var still = _pressedByButton ? Focused is { } f && f.SceneObject == target && Reachable(f) : FindControl(hit) == target;
            if (target is not null && still)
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
        SettleFocus();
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

    // After a layout: the focus leaves a control that is no longer on screen, and falls on the first
    // FocusFirst control when none has it.
    private void SettleFocus()
    {
        if (_focused is not null && !Reachable(_focused))
        {
            _focused = null;
        }
        if (_focused is not null)
        {
            return;
        }
        foreach (var s in _selectables)
        {
            if (s.FocusFirst && Reachable(s))
            {
                _focused = s;
                return;
            }
        }
    }

    /// <summary>Moves the focus to the nearest control on screen in a direction (window axes, y down).</summary>
    public void MoveFocus(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            return;
        }
        direction = Vector2.Normalize(direction);
        var from = Focused is { } f && ScreenCentre(f) is { } c ? c : ScreenSize / 2;
        UiControl? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in _selectables)
        {
            if (s == Focused || !Reachable(s) || ScreenCentre(s) is not { } to)
            {
                continue;
            }
            var d = to - from;
            var length = d.Length();
            if (length < 1e-3f)
            {
                continue;
            }
            var along = Vector2.Dot(d, direction) / length;
            if (along < 0.3f)
            {
                continue;
            }
            // Nearest first, and straight ahead before off to the side.
            var score = length * (2f - along);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null)
        {
            _focused = best;
        }
        else if (Focused is null)
        {
            SettleFocus();
        }
    }

    /// <summary>The window rectangle of the focused control as four corners, when the focus is shown.</summary>
    public bool TryGetFocusCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        a = b = c = d = default;
        if (!FocusShown || Focused is not { } f || f.Get<UiRect>() is not { } rect || f.GetInParent<Canvas>() is not { } canvas)
        {
            return false;
        }
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorld;
        a = Screen(canvas, m, r.XMin, r.YMin);
        b = Screen(canvas, m, r.XMin, r.YMax);
        c = Screen(canvas, m, r.XMax, r.YMax);
        d = Screen(canvas, m, r.XMax, r.YMin);
        return true;
    }

    private Vector2 Screen(Canvas canvas, Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        return canvas.CanvasToScreen(new Vector2(w.X, w.Y), ScreenSize);
    }

    // On screen, interactable and not covered: a pointer at its centre would press it.
    private bool Reachable(UiControl control)
        => !control.IsDestroyed && control.IsInteractable() && _selectables.Contains(control)
           && ScreenCentre(control) is { } c && FindControl(CastRay(c)) == control.SceneObject;

    private Vector2? ScreenCentre(UiControl control)
    {
        if (control.Get<UiRect>() is not { } rect || control.GetInParent<Canvas>() is not { } canvas)
        {
            return null;
        }
        var r = rect.Rect;
        return Screen(canvas, rect.Transform.LocalToWorld, (r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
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
