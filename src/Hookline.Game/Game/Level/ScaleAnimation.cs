using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;

namespace Hookline.Level;

/// <summary>
/// Pulses its object: each time it is enabled it records the local scale and starts one tween of it to
/// <see cref="scaleTo"/> with the component's ease, loops, loop type and delay. A disable with
/// <see cref="reset"/> stops that tween and restores the recorded scale; without it the tween runs on.
/// </summary>
public class ScaleAnimation : Behaviour
{
    /// <summary>Target local scale.</summary>
    public Vector3 scaleTo;

    /// <summary>Seconds for one pass.</summary>
    public float duration;

    /// <summary>Start delay, seconds.</summary>
    public float delay;

    /// <summary>Number of passes; −1 is endless.</summary>
    public int loops = -1;

    /// <summary>Shape of each pass; unset, the first curve (<see cref="Ease.Linear"/>).</summary>
    public Ease ease;

    /// <summary>How passes follow one another.</summary>
    public LoopType loopType;

    /// <summary>Restore the scale when disabled.</summary>
    public bool reset;

    /// <summary>The local scale at the last enable.</summary>
    [NonSerialized] private Vector3 startScale;

    [NonSerialized] private Motion? motion;

    protected override void OnEnabled()
    {
        startScale = Transform.LocalScale;
        motion = Transform.TweenScale(scaleTo, duration)
            .Ease(ease)
            .Loop(loops, loopType)
            .Delay(delay);
    }

    protected override void OnDisabled()
    {
        if (!reset || IsDestroyed)
        {
            return;
        }
        motion?.Kill();
        motion = null;
        Transform.LocalScale = startScale;
    }
}
