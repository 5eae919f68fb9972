using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// One item of a <see cref="SettingsMenu"/> (a child after the main button): its tap tells the menu
/// its index and flips its face, <see cref="off"/> after an odd number of taps, <see cref="on"/> after an even one.
/// </summary>
public class SettingsMenuItem : Behaviour
{
    /// <summary>Face shown while the setting is on (the designer's starting sprite).</summary>
    public Sprite? on;

    /// <summary>Face shown while the setting is off.</summary>
    public Sprite? off;

    [NonSerialized] internal Image? img;
    [NonSerialized] internal Transform? trans;
    [NonSerialized] private bool isOn;
    [NonSerialized] private SettingsMenu? settingsMenu;
    [NonSerialized] private Button? button;
    [NonSerialized] private int index;
    [NonSerialized] private Action? _click;

    public bool IsOn => isOn;

    public int Index => index;

    protected override void OnCreate()
    {
        img = Get<Image>();
        trans = Transform;
        settingsMenu = Transform.Parent?.SceneObject.Get<SettingsMenu>();
        index = Transform.SiblingIndex - 1;
        button = Get<Button>();
        button?.OnClick.AddListener(_click ??= OnItemClick);
    }

    protected override void OnDestroyed()
    {
        if (_click is not null)
        {
            button.OrNull()?.OnClick.RemoveListener(_click);
        }
    }

    public void OnItemClick()
    {
        settingsMenu.OrNull()?.OnItemClick(index);
        ShowFace(!isOn);
    }

    internal void ShowFace(bool isOn)
    {
        this.isOn = isOn;
        if (img is not null)
        {
            img.Sprite = isOn ? off : on;
        }
    }
}
