using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Animation;

/// <summary>The current state of an animator layer.</summary>
public readonly record struct AnimatorStatus(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool Is(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each frame (with the every-frame hooks)
/// it takes the first transition whose conditions hold, advances the current state by the frame time
/// and applies the state's clip. Disabling the animator (deactivating its object) resets it: when
/// enabled again it starts from the default state with the parameters at their defaults. Parameters
/// set before the first enable are kept. There is one layer, layer 0.
/// </summary>
public sealed class Animator : Behaviour
{
    [NonSerialized] private Dictionary<string, bool>? _bools;
    [NonSerialized] private AnimatorState? _state;
    [NonSerialized] private float _time;
    [NonSerialized] private Dictionary<Transform, Vector3>? _appliedOffsets;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies the frame time.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        EnsureParameters();
        _bools![name] = value;
    }

    public bool GetBool(string name)
    {
        EnsureParameters();
        return _bools!.TryGetValue(name, out var v) && v;
    }

    /// <summary>The current state's name and normalised time (time in the state over its length; grows past 1).</summary>
    public AnimatorStatus CurrentStatus(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layer, 0);
        EnsureState();
        if (_state is null)
        {
            return new AnimatorStatus("", 0f, 0f, false);
        }
        var length = _state.EffectiveLength;
        return new AnimatorStatus(_state.Name, _time / length, length, _state.Loop);
    }

    /// <summary>Enters a state at once (normalised time 0), as a transition would.</summary>
    public void Play(string stateName)
    {
        var state = Controller?.FindState(stateName)
            ?? throw new ArgumentException($"Animator on '{Name}': controller '{Controller?.Name}' has no state '{stateName}'.", nameof(stateName));
        Enter(state);
        Apply();
    }

    /// <summary>Enters a state at its end, as if it had played through: a single run holds its last values.</summary>
    public void PlayAtEnd(string stateName)
    {
        Play(stateName);
        _time = _state!.EffectiveLength;
        Apply();
    }

    protected internal override void OnEnabled()
    {
        EnsureState();
        Apply();
    }

    protected internal override void OnDisabled()
    {
        _bools = null;
        _state = null;
    }

    protected internal override void OnFrame() => Advance(Game.Time.FrameTime);

    /// <summary>One animator step of <paramref name="deltaTime"/> seconds (what each frame does).</summary>
    public void Advance(float deltaTime)
    {
        EnsureState();
        if (_state is null || Controller is null)
        {
            return;
        }
        var next = FindTransition();
        if (next is not null)
        {
            Enter(next);
        }
        else
        {
            _time += deltaTime * Speed * _state.Speed;
        }
        Apply();
    }

    private AnimatorState? FindTransition()
    {
        foreach (var t in Controller!.Transitions)
        {
            if (!t.FromEveryState && !string.Equals(t.From, _state!.Name, StringComparison.Ordinal))
            {
                continue;
            }
            if (string.Equals(t.To, _state!.Name, StringComparison.Ordinal))
            {
                continue;
            }
            var holds = true;
            foreach (var c in t.Conditions)
            {
                if (GetBool(c.Parameter) != c.Value)
                {
                    holds = false;
                    break;
                }
            }
            if (holds && Controller.FindState(t.To) is { } target)
            {
                return target;
            }
        }
        return null;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0f;
    }

    private void EnsureParameters()
    {
        if (_bools is not null)
        {
            return;
        }
        _bools = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (Controller is not null)
        {
            foreach (var p in Controller.Parameters)
            {
                _bools[p.Name] = p.DefaultBool;
            }
        }
    }

    private void EnsureState()
    {
        if (_state is not null || Controller is null || Controller.States.Count == 0)
        {
            return;
        }
        _state = (Controller.DefaultState.Length > 0 ? Controller.FindState(Controller.DefaultState) : null) ?? Controller.States[0];
        _time = 0f;
    }

    private void Apply()
    {
        var clip = _state?.Clip;
        if (clip is null)
        {
            return;
        }
        var stateLength = _state!.EffectiveLength;
        var clipLength = clip.EffectiveLength;
        // The state's length stretches the clip; a looping state wraps, a single run holds its end.
        var t = _state.Loop ? _time % stateLength : Math.Min(_time, stateLength);
        var clipTime = clipLength > 0 ? t / stateLength * clipLength : 0f;
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? Transform : FindPath(curve.Path);
            if (target is null)
            {
                continue;
            }
            var value = curve.Evaluate(clipTime);
            switch (curve.Property)
            {
                case AnimatedProperty.Alpha:
                    var group = target.SceneObject.Get<UiGroup>() ?? target.SceneObject.Add<UiGroup>();
                    group.Alpha = value.X;
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = value;
                    break;
                case AnimatedProperty.PositionOffset:
                    _appliedOffsets ??= [];
                    var before = _appliedOffsets.GetValueOrDefault(target);
                    if (value != before)
                    {
                        target.LocalPosition += value - before;
                        _appliedOffsets[target] = value;
                    }
                    break;
            }
        }
    }

    private Transform? FindPath(string path)
    {
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.ChildList)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }
}
