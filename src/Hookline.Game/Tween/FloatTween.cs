namespace Tween;

/// <summary>A keyframe tween of a number; starts whenever it is enabled.</summary>
public abstract class FloatTween : KeyTween<float>
{
    public FloatKeyframe[] keys = [];

    private protected override Keyframe<float>[] GenericKeys() => [.. keys.Select(k => new Keyframe<float>(k.value, k.nTime))];

    protected static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
