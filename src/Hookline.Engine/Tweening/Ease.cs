namespace Hookline.Engine.Tweening;

/// <summary>
/// The shape of a pass: how the fraction of the value travelled grows with the fraction of time.
/// In starts slowly, Out ends slowly, InOut does both. New tweens use <see cref="OutQuad"/>.
/// Back overshoots past the ends and Elastic rings around them, so values briefly leave the
/// start–end range; Bounce stays inside it.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
