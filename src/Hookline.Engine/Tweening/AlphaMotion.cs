/*
 * Tweens one alpha value on either a graphic or a group, with Read and Write hiding which it is.
 * CaptureStart fixes the starting alpha, and Apply then computes each new value from it, so
 * CaptureStart has to run first.
 */
using Hookline.Engine.UI;

namespace Hookline.Engine.Tweening;

/// <summary>The alpha of a graphic's colour or of a canvas group, kept in 0..1 (overshooting eases are clipped).</summary>
internal sealed class AlphaMotion : Motion
{
    private readonly UiGraphic? _graphic;
    private readonly UiGroup? _group;
    private readonly float _to;
    private readonly float? _from;
    private float _start;

    private AlphaMotion(TweenSystem system, Component target, UiGraphic? graphic, UiGroup? group, float? from, float to, float duration)
        : base(system, target, duration)
    {
        _graphic = graphic;
        _group = group;
        _from = from;
        _to = to;
        // Shows the given start value as soon as the tween is created, before CaptureStart runs.
        if (from is { } f)
        {
            Write(f);
        }
    }

    public AlphaMotion(TweenSystem system, UiGraphic graphic, float? from, float to, float duration)
        : this(system, graphic, graphic, null, from, to, duration)
    {
    }

    public AlphaMotion(TweenSystem system, UiGroup group, float? from, float to, float duration)
        : this(system, group, null, group, from, to, duration)
    {
    }

    // A given start value stands even if something else changes the alpha during the delay.
    private protected override void CaptureStart() => _start = _from ?? Read();

    private protected override void Apply(int cycles, float eased)
    {
        var change = _to - _start;
        // Each finished cycle adds the whole change again: from 0.2 to 0.6, with cycles 1 and
        // eased 0.5, gives 0.2 + 0.4 + 0.2 = 0.8 before Snap and clamping.
        Write(Snap(_start + change * cycles + change * eased));
    }

    /// <summary>
    /// The public constructors set either the graphic or the group, so the group is present
    /// whenever the graphic is null.
    /// </summary>
    private float Read() => _graphic?.Color.A ?? _group!.Alpha;

    private void Write(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (_graphic is not null)
        {
            _graphic.Color = _graphic.Color.WithAlpha(alpha);
        }
        else
        {
            _group!.Alpha = alpha;
        }
    }
}
