namespace Hookline.Engine.UI;

/// <summary>An on/off control; <see cref="OnValueChanged"/> fires when the state changes.</summary>
public sealed class Toggle : UiControl
{
    private bool _isOn;
    [NonSerialized] private UiEvent<bool> _onValueChanged = new();

    public UiEvent<bool> OnValueChanged => _onValueChanged;

    /// <summary>Shown only while the toggle is on.</summary>
    public UiGraphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            _onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnSilently(bool value) => _isOn = value;

    /// <summary>Flips the state, as a pointer click does.</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    internal override void PerformClick() => Click();

    internal override void OnCloned(Component source) => _onValueChanged.Persistent.AddRange(((Toggle)source)._onValueChanged.Persistent);
}
