using Hookline.Engine;

namespace Tween;

/// <summary>
/// What the three tween bases share: the timing settings, a new <see cref="Tweener{T}"/> for every
/// start, run as a routine on this component, and its end when the component is disabled. Each start
/// begins again with the delay and the first key; a stopped tween leaves its target where the last
/// frame put it. A target missing from the object makes the handlers fail, which the tweener ignores.
/// </summary>
public abstract class KeyTween<T> : Behaviour
{
    /// <summary>Length of a full cycle in seconds.</summary>
    public float duration;

    /// <summary>Seconds of game time before the first key is applied.</summary>
    public float delay;

    /// <summary>Whether the next segment starts at the key just reached (true) or at the one after it.</summary>
    public bool wrap;

    /// <summary>The current tweener; none before the first start. A clone starts without one.</summary>
    [NonSerialized] protected Tweener<T>? m_Tween;

    // The handle of the run started last: a clone must never stop its original's routine.
    [NonSerialized] private Routine? m_Run;

    /// <summary>Whether enabling the component starts a run.</summary>
    protected virtual bool StartsWhenEnabled => true;

    protected override void OnEnabled()
    {
        if (StartsWhenEnabled)
        {
            Init();
        }
    }

    protected override void OnDisabled() => Dispose();

    /// <summary>The designer's key records as tweener keys, in order.</summary>
    private protected abstract Keyframe<T>[] GenericKeys();

    /// <summary>
    /// Builds a new tweener and starts its routine. A run already going is not stopped: it goes on
    /// beside the new one, and <see cref="Dispose"/> then stops only the new one.
    /// </summary>
    protected virtual void Init()
    {
        m_Tween = new Tweener<T>(GenericKeys(), duration, delay, wrap, Game.Time);
        if (m_Tween.Loop is null)
        {
            return;
        }
        m_Tween.OnSetValue += OnSetValue;
        m_Tween.OnMoveValue += OnMoveValue;
        m_Run = StartRoutine(m_Tween.Loop);
    }

    protected virtual void Dispose()
    {
        if (m_Tween?.Loop is null)
        {
            return;
        }
        m_Tween.OnSetValue -= OnSetValue;
        m_Tween.OnMoveValue -= OnMoveValue;
        StopRoutine(m_Run);
    }

    protected abstract void OnSetValue(T _val);

    protected abstract void OnMoveValue(T _curr, T _target, float _nTime);

    /// <summary>A segment's progress as a lerp takes it: clamped to 0..1, +∞ giving the end and NaN too.</summary>
    protected static float Clamp01(float t) => float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
}
