using Hookline.Engine.UI;

namespace Hookline.UI;

public static class ButtonExtension
{
    /// <summary>
    /// Adds a click listener to <paramref name="_button"/> that calls <paramref name="_OnClick"/> with
    /// <paramref name="_param"/>, the value as it is now, on every click. The listener stays.
    /// </summary>
    public static void AddEventListener<T>(this Button _button, T _param, Action<T> _OnClick)
    {
        ArgumentNullException.ThrowIfNull(_button);
        ArgumentNullException.ThrowIfNull(_OnClick);
        _button.OnClick.AddListener(() => _OnClick(_param));
    }
}
