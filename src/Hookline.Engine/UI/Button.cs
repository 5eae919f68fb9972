namespace Hookline.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> fires when a press is released over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>What a pointer click does (also callable by tests and automation).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }
}
