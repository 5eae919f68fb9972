using System.Numerics;
using Hookline.Engine;

namespace Tween;

/// <summary>A colour key as a designer writes it in a scene.</summary>
[Serializable]
public class ColorKeyframe
{
    public Color value;
    public float nTime;
}

/// <summary>A 3-vector key as a designer writes it in a scene.</summary>
[Serializable]
public class Vec3Keyframe
{
    public Vector3 value;
    public float nTime;
}

/// <summary>A float key as a designer writes it in a scene.</summary>
[Serializable]
public class FloatKeyframe
{
    public float value;
    public float nTime;
}
