using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// Which control a key or pad press goes to. Keys and pads have no place on the screen, so the focus
/// stands in for the pointer: it falls on the first <see cref="UiControl.FocusFirst"/> control on screen,
/// a step moves it to the nearest control in that direction, and it leaves a control a pointer could no
/// longer press. Reads the layout of the last pass.
/// </summary>
internal sealed class FocusNavigator(UiLayout layout)
{
    private UiControl? _focused;

    /// <summary>The control a key or pad press would press now, if any.</summary>
    public UiControl? Focused => _focused is { } f && !f.IsDestroyed ? f : null;

    /// <summary>Whether the focus should be drawn: a pad or the keys are in use.</summary>
    public bool Shown { get; set; }

    /// <summary>What a key or pad press presses now: the focused control's object while it is reachable.</summary>
    public SceneObject? PressTarget => Focused is { } f && IsReachable(f) ? f.SceneObject : null;

    /// <summary>Whether a press on <paramref name="target"/> from a key or pad still has it under the focus (its release clicks).</summary>
    public bool StillOn(SceneObject? target) => Focused is { } f && f.SceneObject == target && IsReachable(f);

    /// <summary>
    /// After a layout pass: the focus leaves a control that is no longer on screen, and falls on the first
    /// <see cref="UiControl.FocusFirst"/> control when none has it.
    /// </summary>
    public void Settle()
    {
        if (_focused is not null && !IsReachable(_focused))
        {
            _focused = null;
        }
        if (_focused is not null)
        {
            return;
        }
        var controls = layout.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (control.FocusFirst && IsReachable(control))
            {
                _focused = control;
                return;
            }
        }
    }

    /// <summary>Moves the focus to the nearest control on screen in a direction (window axes, y down).</summary>
    public void Move(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            return;
        }
        direction = Vector2.Normalize(direction);
        var from = Focused is { } f && layout.ScreenCentre(f) is { } c ? c : layout.ScreenSize / 2;
        UiControl? best = null;
        var bestScore = float.PositiveInfinity;
        var controls = layout.Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (control == Focused || !IsReachable(control) || layout.ScreenCentre(control) is not { } to)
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
                best = control;
            }
        }
        if (best is not null)
        {
            _focused = best;
        }
        else if (Focused is null)
        {
            Settle();
        }
    }

    /// <summary>The window rectangle of the focused control as four corners, when the focus is shown.</summary>
    public bool TryGetCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        a = b = c = d = default;
        if (!Shown || Focused is not { } f || f.Get<UiRect>() is not { } rect || f.GetInParent<Canvas>() is not { } canvas)
        {
            return false;
        }
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorld;
        a = layout.ToScreen(canvas, m, r.XMin, r.YMin);
        b = layout.ToScreen(canvas, m, r.XMin, r.YMax);
        c = layout.ToScreen(canvas, m, r.XMax, r.YMax);
        d = layout.ToScreen(canvas, m, r.XMax, r.YMin);
        return true;
    }

    // On screen, interactable and not covered: a pointer at its centre would press it.
    private bool IsReachable(UiControl control)
        => !control.IsDestroyed && control.IsInteractable() && layout.WasLaidOut(control)
           && layout.ScreenCentre(control) is { } c && layout.ControlAt(c) == control.SceneObject;
}
