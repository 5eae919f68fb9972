using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tweening;

/// <summary>
/// Tweens of transforms and UI alpha, each started on the target's own game. All of them read their
/// start value when they start (after any delay), use <see cref="Easing.Default"/> until told otherwise,
/// and end silently if their target is destroyed. See <see cref="Motion"/>.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Motion TweenPosition(this Transform transform, Vector3 target, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.Position, target, duration);

    public static Motion TweenPositionX(this Transform transform, float x, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.Position, new Vector3(x, 0, 0), duration, axis: 0);

    public static Motion TweenPositionY(this Transform transform, float y, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.Position, new Vector3(0, y, 0), duration, axis: 1);

    public static Motion TweenPositionZ(this Transform transform, float z, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.Position, new Vector3(0, 0, z), duration, axis: 2);

    /// <summary>Local position (relative to the parent) to <paramref name="target"/>.</summary>
    public static Motion TweenLocalPosition(this Transform transform, Vector3 target, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.LocalPosition, target, duration);

    public static Motion TweenLocalPositionX(this Transform transform, float x, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(x, 0, 0), duration, axis: 0);

    public static Motion TweenLocalPositionY(this Transform transform, float y, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(0, y, 0), duration, axis: 1);

    public static Motion TweenLocalPositionZ(this Transform transform, float z, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(0, 0, z), duration, axis: 2);

    /// <summary>World rotation to the Euler angles <paramref name="eulerDegrees"/> (z, then x, then y, as <see cref="Euler"/>).</summary>
    public static Motion TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration, Turn mode = Turn.Shortest)
        => new RotationMotion(SystemOf(transform), transform, world: true, eulerDegrees, duration, mode);

    /// <summary>Local rotation (relative to the parent) to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Motion TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, Turn mode = Turn.Shortest)
        => new RotationMotion(SystemOf(transform), transform, world: false, eulerDegrees, duration, mode);

    /// <summary>Local scale to <paramref name="target"/>.</summary>
    public static Motion TweenScale(this Transform transform, Vector3 target, float duration)
        => new Vector3Motion(SystemOf(transform), transform, TransformVector.LocalScale, target, duration);

    /// <summary>Local scale to <paramref name="target"/> on all three axes.</summary>
    public static Motion TweenScale(this Transform transform, float target, float duration)
        => transform.TweenScale(new Vector3(target), duration);

    /// <summary>Alpha of the colour of an image (or any graphic) to <paramref name="target"/>.</summary>
    public static Motion TweenAlpha(this UiGraphic graphic, float target, float duration)
        => new AlphaMotion(SystemOf(graphic), graphic, null, target, duration);

    /// <summary>Sets the alpha to <paramref name="from"/> at once, then tweens it from there to <paramref name="target"/>.</summary>
    public static Motion TweenAlpha(this UiGraphic graphic, float from, float target, float duration)
        => new AlphaMotion(SystemOf(graphic), graphic, from, target, duration);

    public static Motion TweenAlpha(this UiGroup group, float target, float duration)
        => new AlphaMotion(SystemOf(group), group, null, target, duration);

    /// <summary>Sets the alpha to <paramref name="from"/> at once, then tweens it from there to <paramref name="target"/>.</summary>
    public static Motion TweenAlpha(this UiGroup group, float from, float target, float duration)
        => new AlphaMotion(SystemOf(group), group, from, target, duration);

    /// <summary>Kills the tweens of <paramref name="target"/>; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false)
        => SystemOf(target).Kill(target, complete);

    private static TweenSystem SystemOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Game.Tweens;
    }
}
