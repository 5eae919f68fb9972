using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tweening;

/// <summary>
/// Tweens of transforms and UI alpha, each started on the target's own game. All of them read their
/// start value when they start (after any delay), use <see cref="Easing.Default"/> until told otherwise,
/// and end silently if their target is destroyed. See <see cref="Tweener"/>.
/// </summary>
public static class TweenExtensions
{
    /// <summary>The game's tween system, created on first use if the game has none.</summary>
    public static TweenSystem GetTweens(this Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        switch (game.Tweens)
        {
            case TweenSystem system:
                return system;
            case null:
                var created = new TweenSystem(game);
                game.Tweens = created;
                return created;
            default:
                throw new InvalidOperationException(
                    $"The game's tween slot holds a {game.Tweens.GetType().Name}, not a {nameof(TweenSystem)}.");
        }
    }

    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Tweener DoMove(this Transform transform, Vector3 target, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.Position, target, duration);

    public static Tweener DoMoveX(this Transform transform, float x, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.Position, new Vector3(x, 0, 0), duration, axis: 0);

    public static Tweener DoMoveY(this Transform transform, float y, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.Position, new Vector3(0, y, 0), duration, axis: 1);

    public static Tweener DoMoveZ(this Transform transform, float z, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.Position, new Vector3(0, 0, z), duration, axis: 2);

    /// <summary>Local position (relative to the parent) to <paramref name="target"/>.</summary>
    public static Tweener DoLocalMove(this Transform transform, Vector3 target, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.LocalPosition, target, duration);

    public static Tweener DoLocalMoveX(this Transform transform, float x, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(x, 0, 0), duration, axis: 0);

    public static Tweener DoLocalMoveY(this Transform transform, float y, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(0, y, 0), duration, axis: 1);

    public static Tweener DoLocalMoveZ(this Transform transform, float z, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.LocalPosition, new Vector3(0, 0, z), duration, axis: 2);

    /// <summary>World rotation to the Euler angles <paramref name="eulerDegrees"/> (z, then x, then y, as <see cref="Euler"/>).</summary>
    public static Tweener DoRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => new RotationTweener(SystemOf(transform), transform, world: true, eulerDegrees, duration, mode);

    /// <summary>Local rotation (relative to the parent) to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tweener DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => new RotationTweener(SystemOf(transform), transform, world: false, eulerDegrees, duration, mode);

    /// <summary>Local scale to <paramref name="target"/>.</summary>
    public static Tweener DoScale(this Transform transform, Vector3 target, float duration)
        => new Vector3Tweener(SystemOf(transform), transform, TransformVector.LocalScale, target, duration);

    /// <summary>Local scale to <paramref name="target"/> on all three axes.</summary>
    public static Tweener DoScale(this Transform transform, float target, float duration)
        => transform.DoScale(new Vector3(target), duration);

    /// <summary>Alpha of the colour of an image (or any graphic) to <paramref name="target"/>.</summary>
    public static Tweener DoFade(this Graphic graphic, float target, float duration)
        => new AlphaTweener(SystemOf(graphic), graphic, null, target, duration);

    /// <summary>Sets the alpha to <paramref name="from"/> at once, then tweens it from there to <paramref name="target"/>.</summary>
    public static Tweener DoFade(this Graphic graphic, float from, float target, float duration)
        => new AlphaTweener(SystemOf(graphic), graphic, from, target, duration);

    public static Tweener DoFade(this CanvasGroup group, float target, float duration)
        => new AlphaTweener(SystemOf(group), group, null, target, duration);

    /// <summary>Sets the alpha to <paramref name="from"/> at once, then tweens it from there to <paramref name="target"/>.</summary>
    public static Tweener DoFade(this CanvasGroup group, float from, float target, float duration)
        => new AlphaTweener(SystemOf(group), group, from, target, duration);

    /// <summary>Kills the tweens of <paramref name="target"/>; returns how many.</summary>
    public static int DoKill(this Component target, bool complete = false)
        => SystemOf(target).Kill(target, complete);

    private static TweenSystem SystemOf(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Game.GetTweens();
    }
}
