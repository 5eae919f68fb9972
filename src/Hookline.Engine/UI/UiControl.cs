namespace Hookline.Engine.UI;

/// <summary>The pointer state of a control, as the event system last saw it.</summary>
public enum ControlState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A control the pointer can press; tints its target graphic per state.</summary>
public abstract class UiControl : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The control that has the focus when it comes on screen and no other has it: a key or pad press
    /// presses it (a page's main button: play, continue, retry).
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>The graphic tinted per state; the event system falls back to a graphic on the same object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Set by the event system each frame.</summary>
    public ControlState State { get; internal set; }

    /// <summary>Interactable, enabled, active, and not under a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsRunning)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<UiGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    internal Color TintFor(ControlState state) => state switch
    {
        ControlState.Highlighted => HighlightedColor,
        ControlState.Pressed => PressedColor,
        ControlState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>What a completed click does.</summary>
    internal abstract void PerformClick();
}
