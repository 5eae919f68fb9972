using Hookline.Engine.Animation;

namespace Hookline.Engine.Content;

/// <summary>
/// Calls the bindings of an <see cref="Animator"/>'s states: once when the first layer enters a state,
/// and once when a state that does not loop has played to its end. Added by the content loader next to
/// an animator that has state bindings; it watches the animator after every frame's updates.
/// </summary>
internal sealed class AnimatorStateEvents : Behaviour
{
    public enum When
    {
        Enter,
        End,
    }

    [NonSerialized] private readonly List<(string State, When When, Action Call)> _calls = [];
    [NonSerialized] private string? _state;
    [NonSerialized] private bool _endSent;

    public int Count => _calls.Count;

    internal void Add(string state, When when, Action call) => _calls.Add((state, when, call));

    protected internal override void OnAfterFrame()
    {
        var animator = Get<Animator>();
        if (animator is null || !animator.IsRunning)
        {
            return;
        }
        var info = animator.CurrentStatus(0);
        if (!string.Equals(info.Name, _state, StringComparison.Ordinal))
        {
            _state = info.Name;
            _endSent = false;
            Fire(info.Name, When.Enter);
        }
        if (!_endSent && !info.Loop && info.NormalizedTime >= 1f)
        {
            _endSent = true;
            Fire(info.Name, When.End);
        }
    }

    private void Fire(string state, When when)
    {
        foreach (var (s, w, call) in _calls.ToArray())
        {
            if (w == when && string.Equals(s, state, StringComparison.Ordinal))
            {
                call();
            }
        }
    }
}
