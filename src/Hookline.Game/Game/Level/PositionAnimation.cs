using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Tweening;

namespace Hookline.Level;

/// <summary>
/// Moves its object in a loop: each time it is enabled it records the object's world position and
/// starts one tween of the local position to <see cref="moveTo"/> with the component's ease, loops,
/// loop type and delay. With <see cref="addToCurrentPosition"/>, <see cref="moveTo"/> is first shifted
/// by the object's world position, and the field keeps that change: every later enable shifts it again.
/// <para>
/// A disable with <see cref="reset"/> stops this component's tween and puts the object back where it
/// was enabled (the tween would otherwise move it again at the next tweening step, since inactive
/// objects keep being tweened). Without <see cref="reset"/> the tween runs on, and an enable after that
/// starts a second one on the same position.
/// </para>
/// </summary>
public class PositionAnimation : Behaviour
{
    /// <summary>Treat <see cref="moveTo"/> as an offset from the world position at enable time.</summary>
    public bool addToCurrentPosition;

    /// <summary>Target local position (or offset).</summary>
    public Vector3 moveTo;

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

    /// <summary>Put the object back when disabled.</summary>
    public bool reset;

    /// <summary>Destroy the object when the last of a finite number of passes ends.</summary>
    public bool destroyOnComplete;

    /// <summary>The world position at the last enable.</summary>
    [NonSerialized] private Vector3 startPosition;

    [NonSerialized] private Motion? motion;

    protected override void OnEnabled()
    {
        startPosition = Transform.Position;
        if (addToCurrentPosition)
        {
            moveTo += Transform.Position;
        }

        motion = Transform.TweenLocalPosition(moveTo, duration)
            .Ease(ease)
            .Loop(loops, loopType)
            .Delay(delay)
            .OnDone(Completed);
    }

    private void Completed()
    {
        if (destroyOnComplete)
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnDisabled()
    {
        if (!reset || IsDestroyed)
        {
            return;
        }
        motion?.Kill();
        motion = null;
        Transform.Position = startPosition;
    }
}
