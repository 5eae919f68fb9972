using System.Numerics;
using Hookline.Engine.Input;

namespace Hookline.Engine.UI;

/// <summary>
/// The UI of one game (<see cref="Game.Ui"/>): it lays the canvases out and routes each touch, keeping
/// the order between the three parts that do the work — the layout pass (<see cref="UiLayout"/>), the
/// pointer's routing (<see cref="PointerRouter"/>) and the focus for keys and pads
/// (<see cref="FocusNavigator"/>). The frame loop lays the UI out once a frame, just before drawing, so
/// the frame is drawn as laid out; at the start of the next frame each touch is routed against that
/// layout (what the player saw): the topmost UI graphic under the pointer is found and the press goes to
/// its control or on to gameplay.
/// </summary>
/// <remarks>
/// A press that lands on a control (an interactable <see cref="UiControl"/> or a behaviour with
/// <see cref="IClickHandler"/>, on the hit object or an ancestor) belongs to the UI: gameplay
/// sees neither its press, its hold nor its release, exactly as if the touch had never reached
/// gameplay. A release over the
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
    private readonly UiLayout _layout;
    private readonly FocusNavigator _focus;
    private readonly PointerRouter _pointer;

    internal EventSystem(Game game)
    {
        _layout = new UiLayout(game);
        _focus = new FocusNavigator(_layout);
        _pointer = new PointerRouter(game, _layout, _focus);
    }

    /// <summary>Window size in pixels; the host sets it each frame (headless: the project's window size).</summary>
    public Vector2 ScreenSize
    {
        get => _layout.ScreenSize;
        set => _layout.ScreenSize = value;
    }

    /// <summary>Graphics in draw order as of the last layout: canvases by sorting order, then hierarchy order.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _layout.DrawItems;

    /// <summary>The topmost object under the pointer, as of the last sample.</summary>
    public SceneObject? Hovered => _pointer.Hovered;

    /// <summary>The control holding the current press, if the UI owns it.</summary>
    public SceneObject? Pressed => _pointer.Pressed;

    /// <summary>Pointer position in window pixels (y down), as of the last sample.</summary>
    public Vector2 PointerPosition => _pointer.PointerPosition;

    /// <summary>The control a key or pad press would press now, if any.</summary>
    public UiControl? Focused => _focus.Focused;

    /// <summary>Whether the focus should be drawn: a pad or the keys are in use.</summary>
    public bool FocusShown => _focus.Shown;

    /// <summary>Routes this frame's touch against the last layout; what reaches gameplay is returned.</summary>
    internal TouchSample Route(TouchSample s)
    {
        var hit = _layout.HitAt(s.Position);
        _pointer.MoveTo(s.Position, hit);
        if (s.FocusStep != Vector2.Zero)
        {
            _focus.Move(s.FocusStep);
            _focus.Shown = true;
        }
        if (s.WentDown)
        {
            _pointer.Press(s.FromButton, hit);
            _focus.Shown = s.FromButton;
        }
        var owned = _pointer.OwnsPress;
        if (s.WentUp)
        {
            _pointer.Release(s.Position, hit);
        }
        _pointer.ShowStates();
        return owned ? s with { WentDown = false, WentUp = false, Held = false } : s;
    }

    /// <summary>
    /// Lays out every active canvas for <see cref="ScreenSize"/> and rebuilds the draw list; the focus then
    /// leaves a control no longer on screen. The frame loop does it once a frame; call it to read a layout
    /// between frames (tests, tools).
    /// </summary>
    public void Layout()
    {
        _layout.Run();
        _focus.Settle();
    }

    /// <summary>Moves the focus to the nearest control on screen in a direction (window axes, y down).</summary>
    public void MoveFocus(Vector2 direction) => _focus.Move(direction);

    /// <summary>The window rectangle of the focused control as four corners, when the focus is shown.</summary>
    public bool TryGetFocusCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
        => _focus.TryGetCorners(out a, out b, out c, out d);

    /// <summary>The topmost pointer-target graphic's object under a window pixel position, or null.</summary>
    public SceneObject? CastRay(Vector2 screenPosition) => _layout.HitAt(screenPosition);

    /// <summary>Whether a window pixel position lies on a UI control (where a press would belong to the UI).</summary>
    public bool IsOverControl(Vector2 screenPosition) => _layout.ControlAt(screenPosition) is not null;
}
