namespace Tween;

/// <summary>A value at a normalised time (0 to 1) of one tween cycle.</summary>
public class Keyframe<T>
{
    public T value;

    /// <summary>Normalised time of the key within one cycle, 0 to 1 (not checked).</summary>
    public float nTime;

    public Keyframe(T _val, float _n)
    {
        value = _val;
        nTime = _n;
    }
}
