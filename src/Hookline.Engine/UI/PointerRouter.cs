using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// Where a touch goes, against the layout of the last pass: the hover under the pointer and the leave
/// events, which control holds a press (the one under the pointer, or the focused one for a key or pad
/// press), the click on release, and each control's pointer state and tint.
/// </summary>
internal sealed class PointerRouter(Game game, UiLayout layout, FocusNavigator focus)
{
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _nextHovered = [];
    private readonly List<IPointerLeaveHandler> _leaveHandlers = [];
    private readonly List<IClickHandler> _clickHandlers = [];
    private readonly List<UiControl> _clicked = [];
    private SceneObject? _pressed;
    private bool _pressedByButton;

    /// <summary>The topmost object under the pointer, as of the last sample.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>The control holding the current press, if the UI owns it.</summary>
    public SceneObject? Pressed => _pressed.OrNull();

    /// <summary>Whether the UI holds the current press: gameplay sees neither its press, its hold nor its release.</summary>
    public bool OwnsPress { get; private set; }

    /// <summary>Pointer position in window pixels (y down), as of the last sample.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// The pointer is now at <paramref name="screen"/> over <paramref name="hit"/>: each object it left (the
    /// old hit object and its ancestors no longer under it) hears so.
    /// </summary>
    public void MoveTo(Vector2 screen, SceneObject? hit)
    {
        PointerPosition = screen;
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
            _leaveHandlers.Clear();
            foreach (var c in left.ComponentList)
            {
                if (c is IPointerLeaveHandler h && c is Behaviour { IsRunning: true })
                {
                    _leaveHandlers.Add(h);
                }
            }
            data ??= new PointerEvent { Position = layout.CanvasPoint(screen), HoveredObject = hit };
            SendLeave(_leaveHandlers.ToArray(), data);
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    /// <summary>
    /// A press starts: one from a key or pad goes to the focused control, a pointer press to the control
    /// under it (<paramref name="hit"/>); with neither it is a gameplay touch.
    /// </summary>
    public void Press(bool fromButton, SceneObject? hit)
    {
        _pressedByButton = fromButton;
        _pressed = fromButton ? focus.PressTarget : UiLayout.ControlOf(hit);
        OwnsPress = _pressed is not null;
    }

    /// <summary>The press ends: a release still on the pressed control clicks it.</summary>
    public void Release(Vector2 screen, SceneObject? hit)
    {
        if (!OwnsPress)
        {
            return;
        }
        var target = _pressed.OrNull();
        _pressed = null;
        OwnsPress = false;
        var still = _pressedByButton ? focus.StillOn(target) : UiLayout.ControlOf(hit) == target;
        if (target is not null && still)
        {
            Click(target, screen, hit);
        }
    }

    /// <summary>Sets each laid-out control's pointer state and tints its target graphic to match.</summary>
    public void ShowStates()
    {
        var hoveredControl = UiLayout.ControlOf(Hovered);
        var items = layout.DrawItems;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].UiGraphic.Tint = Color.White;
        }
        var controls = layout.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var state = !control.IsInteractable() ? ControlState.Disabled
                : _pressed == control.SceneObject && hoveredControl == control.SceneObject ? ControlState.Pressed
                : hoveredControl == control.SceneObject ? ControlState.Highlighted
                : ControlState.Normal;
            control.State = state;
            var target = control.TargetGraphic.OrNull() ?? control.Get<UiGraphic>();
            if (target is not null)
            {
                target.Tint = control.TintFor(state);
            }
        }
    }

    private void Click(SceneObject target, Vector2 screen, SceneObject? hit)
    {
        var data = new PointerEvent { Position = layout.CanvasPoint(screen), PressedObject = target, HoveredObject = hit };
        // Collected first: a listener may add or remove components of the target.
        _clickHandlers.Clear();
        _clicked.Clear();
        foreach (var c in target.ComponentList)
        {
            if (c is UiControl control && control.IsInteractable())
            {
                _clicked.Add(control);
            }
            else if (c is IClickHandler h && c is Behaviour { IsRunning: true })
            {
                _clickHandlers.Add(h);
            }
        }
        foreach (var control in _clicked.ToArray())
        {
            Guard(control.PerformClick, "a click listener");
        }
        foreach (var h in _clickHandlers.ToArray())
        {
            Guard(() => h.OnClicked(data), "OnClicked");
        }
    }

    // Kept apart from the hover walk so that the closures are made only when a leave is sent.
    private void SendLeave(IPointerLeaveHandler[] handlers, PointerEvent data)
    {
        foreach (var h in handlers)
        {
            Guard(() => h.OnPointerLeave(data), "OnPointerLeave");
        }
    }

    private void Guard(Action handler, string name) => Guarded.Run(game.Log, handler, name);
}
