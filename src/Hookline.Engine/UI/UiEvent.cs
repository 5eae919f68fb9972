namespace Hookline.Engine.UI;

/// <summary>An event of a UI control: listeners added in code run after the bindings set in the scene.</summary>
public class UiEvent
{
    [NonSerialized] private List<Action>? _listeners;

    /// <summary>Bindings from scene data, called first, in order.</summary>
    public List<Action> Persistent { get; } = [];

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public int ListenerCount => _listeners?.Count ?? 0;

    public void Invoke()
    {
        foreach (var p in Persistent.ToArray())
        {
            p();
        }
        if (_listeners is null)
        {
            return;
        }
        foreach (var l in _listeners.ToArray())
        {
            l();
        }
    }
}

/// <summary>An event with a value (a toggle's new state).</summary>
public class UiEvent<T>
{
    [NonSerialized] private List<Action<T>>? _listeners;

    public List<Action<T>> Persistent { get; } = [];

    public void AddListener(Action<T> listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);

    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value)
    {
        foreach (var p in Persistent.ToArray())
        {
            p(value);
        }
        if (_listeners is null)
        {
            return;
        }
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }
}
