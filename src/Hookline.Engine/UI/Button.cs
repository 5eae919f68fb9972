namespace Hookline.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> fires when a press is released over it.</summary>
public sealed class Button : UiControl
{
    // Not copied field by field: a clone gets its own event (listeners added in code stay with the
    // original) with the scene bindings copied.
    [NonSerialized] private UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    /// <summary>What a pointer click does (also callable by tests and automation).</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            _onClick.Invoke();
        }
    }

    internal override void PerformClick() => Click();

    internal override void OnCloned(Component source) => _onClick.Persistent.AddRange(((Button)source)._onClick.Persistent);
}
