using System.Numerics;

namespace Hookline.Engine.Animation;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The alpha of the target's canvas group (one is added when missing); the key's X.</summary>
    Alpha,

    /// <summary>The target's local scale.</summary>
    Scale,

    /// <summary>An offset added to the target's local position (other movers keep working).</summary>
    PositionOffset,
}

/// <summary>Keyed values over time for properties of an object and its children.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "Clip";

    /// <summary>Seconds; 0 means up to the last key.</summary>
    public float Length { get; set; }

    public List<AnimationCurve> Curves { get; set; } = [];

    public float EffectiveLength
    {
        get
        {
            if (Length > 0)
            {
                return Length;
            }
            var end = 0f;
            foreach (var c in Curves)
            {
                if (c.Keys.Count > 0)
                {
                    end = Math.Max(end, c.Keys[^1].Time);
                }
            }
            return end;
        }
    }

    /// <summary>A clip with one curve from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static AnimationClip Simple(string name, AnimatedProperty property, Vector3 from, Vector3 to, float duration, string path = "") => new()
    {
        Name = name,
        Length = duration,
        Curves = [new AnimationCurve { Path = path, Property = property, Keys = [new ClipKey(0, from), new ClipKey(duration, to)] }],
    };
}

/// <summary>One animated property of one object.</summary>
public sealed class AnimationCurve
{
    /// <summary>Child path from the animator's object, names separated by '/'; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>Keys in ascending time.</summary>
    public List<ClipKey> Keys { get; set; } = [];

    /// <summary>Ease in and out between keys instead of moving at a constant rate.</summary>
    public bool Smooth { get; set; }

    /// <summary>The value at <paramref name="time"/> seconds: held before the first and after the last key.</summary>
    public Vector3 Evaluate(float time)
    {
        if (Keys.Count == 0)
        {
            return Property == AnimatedProperty.PositionOffset ? Vector3.Zero : Vector3.One;
        }
        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time < b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = span > 0 ? (time - a.Time) / span : 1f;
                if (Smooth)
                {
                    t = t * t * (3f - 2f * t);
                }
                return Vector3.Lerp(a.Value, b.Value, t);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A key of a curve: time in seconds and a value (alpha uses X).</summary>
public readonly record struct ClipKey(float Time, Vector3 Value)
{
    public ClipKey(float time, float value) : this(time, new Vector3(value, value, value)) { }
}
