using Hookline.Engine;

namespace Tween;

/// <summary>A keyframe tween of a colour; starts when enabled unless <see cref="runOnEnable"/> is cleared.</summary>
public abstract class ColorTween : KeyTween<Color>
{
    public ColorKeyframe[] keys = [];

    /// <summary>Start automatically when enabled.</summary>
    public bool runOnEnable = true;

    protected override bool StartsWhenEnabled => runOnEnable;

    /// <summary>Starts a run (bindable from UI events).</summary>
    public void StartTween() => Init();

    /// <summary>Stops the run started last (bindable from UI events).</summary>
    public void StopTween() => Dispose();

    private protected override Keyframe<Color>[] GenericKeys() => [.. keys.Select(k => new Keyframe<Color>(k.value, k.nTime))];

    /// <summary>Component-wise lerp with the progress clamped to 0..1.</summary>
    protected static Color Lerp(Color a, Color b, float t) => Color.LerpUnbounded(a, b, Clamp01(t));
}
