using System.Numerics;

namespace Tween;

/// <summary>A keyframe tween of a 3-vector; starts whenever it is enabled.</summary>
public abstract class Vector3Tween : KeyTween<Vector3>
{
    public Vec3Keyframe[] keys = [];

    private protected override Keyframe<Vector3>[] GenericKeys() => [.. keys.Select(k => new Keyframe<Vector3>(k.value, k.nTime))];

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
}
