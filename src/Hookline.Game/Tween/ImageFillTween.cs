using Hookline.Engine.UI;

namespace Tween;

/// <summary>Drives the fill amount of the image on its own object.</summary>
public class ImageFillTween : FloatTween
{
    [NonSerialized] private Image? m_Image;

    protected override void Init()
    {
        m_Image = Get<Image>();
        base.Init();
    }

    protected override void OnSetValue(float _val) => m_Image!.FillAmount = _val;

    protected override void OnMoveValue(float _curr, float _target, float _nTime) => m_Image!.FillAmount = Lerp(_curr, _target, _nTime);
}
