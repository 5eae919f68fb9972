using System.Collections;
using Hookline.Engine;
using Hookline.Engine.Timing;

namespace Tween;

/// <summary>
/// Moves through an ordered list of keys, one segment after another, forever, and reports the value
/// through two events; it knows nothing of what is animated. <see cref="Loop"/> is a routine that
/// the owner starts (resumed once a frame) and stops.
/// <para>
/// The routine waits <c>delay</c> seconds of game time (a later frame, also for 0), then raises
/// <see cref="OnSetValue"/> once with the first key's value, and every frame from then on
/// <see cref="OnMoveValue"/> with the segment's two values and its progress: seconds in the segment
/// over the segment's length (|Δ normalised time| × duration), unclamped — above 1 on the frame a
/// segment ends, +∞ for a zero-length segment, 1 for a zero-length segment in a frame of no time,
/// never NaN. A segment ends when its time is strictly past its length; the next one starts at the key
/// just reached (wrap) or at the key after it (no wrap), with the overshoot dropped.
/// </para>
/// Handlers are called one by one in subscription order; one that throws is skipped and the others,
/// and the routine, go on.
/// </summary>
public class Tweener<T>
{
    public delegate void SetValueDelegate(T _val);

    public delegate void MoveValueDelegate(T _curr, T _target, float _nTime);

    public event SetValueDelegate? OnSetValue;

    public event MoveValueDelegate? OnMoveValue;

    private readonly Keyframe<T>[] m_Keys;
    private readonly float m_Duration;
    private readonly float m_Delay;
    private readonly IEnumerator? m_Loop;
    private readonly GameTime m_Time;
    private int m_Index;
    private readonly bool m_Wrap;

    /// <summary>A tweener over <paramref name="_keys"/> whose routine reads the frame time of <paramref name="_time"/>.</summary>
    public Tweener(Keyframe<T>[] _keys, float _duration, float _delay, bool _wrap, GameTime _time)
    {
        m_Keys = _keys ?? [];
        m_Duration = _duration;
        m_Delay = _delay;
        m_Wrap = _wrap;
        m_Time = _time;
        m_Index = -1;
        if (m_Keys.Length > 0)
        {
            m_Loop = RunTween();
        }
    }

    /// <summary>The routine to start; null when there are no keys.</summary>
    public IEnumerator? Loop => m_Loop;

    public IEnumerator RunTween()
    {
        yield return Wait.Seconds(m_Delay);
        var _key = GetNextKey();
        var _nextKey = GetNextKey();
        var _timer = 0f;
        var _time = Length(_key, _nextKey);
        SetValue(_key.value);
        while (true)
        {
            _timer += m_Time.FrameTime;
            MoveValue(_key.value, _nextKey.value, Progress(_timer, _time));
            if (_timer > _time)
            {
                _key = m_Wrap ? _nextKey : GetNextKey();
                _nextKey = GetNextKey();
                _timer = 0f;
                _time = Length(_key, _nextKey);
            }
            yield return null;
        }
    }

    public Keyframe<T> GetNextKey()
    {
        m_Index++;
        if (m_Index > m_Keys.Length - 1)
        {
            m_Index = 0;
        }
        return m_Keys[m_Index];
    }

    public void SetValue(T _val)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(OnSetValue))
        {
            try
            {
                handler(_val);
            }
            catch (Exception)
            {
                // A failing handler must not stop the others or the tween.
            }
        }
    }

    public void MoveValue(T _current, T _target, float _nTime)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(OnMoveValue))
        {
            try
            {
                handler(_current, _target, _nTime);
            }
            catch (Exception)
            {
                // A failing handler must not stop the others or the tween.
            }
        }
    }

    // A NaN duration or key time would give a NaN length; such a segment counts as zero-length.
    private float Length(Keyframe<T> a, Keyframe<T> b)
    {
        var length = Math.Abs(b.nTime - a.nTime) * m_Duration;
        return float.IsNaN(length) ? 0f : length;
    }

    private static float Progress(float timer, float length) => length > 0f ? timer / length : timer > 0f ? float.PositiveInfinity : 1f;
}
