using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;

namespace Hookline.Level;

/// <summary>
/// Turns its object for ever: on start, one endless tween of the world rotation to <see cref="rotateTo"/>
/// (Euler degrees), the shortest way, with the component's ease, loop type and delay. Enabling and
/// disabling it later changes nothing.
/// <para>
/// The shortest way never turns more than half a turn, so a full turn as the target does not move at
/// all: a steady spinner uses <see cref="LoopType.Incremental"/> with a step under 180° (say 90° about x),
/// each pass going on from where the last one ended.
/// </para>
/// </summary>
public class RotationAnimation : Behaviour
{
    /// <summary>Target rotation, Euler degrees.</summary>
    public Vector3 rotateTo;

    /// <summary>Seconds for one pass.</summary>
    public float duration;

    /// <summary>Start delay, seconds.</summary>
    public float delay;

    /// <summary>Shape of each pass; unset, the first curve (<see cref="Ease.Linear"/>).</summary>
    public Ease ease;

    /// <summary>How passes follow one another.</summary>
    public LoopType loopType;

    protected override void OnStart()
        => Transform.TweenRotation(rotateTo, duration, Turn.Shortest)
            .Ease(ease)
            .Loop(-1, loopType)
            .Delay(delay);
}
