using Hookline.Engine;
using Hookline.Engine.UI;

namespace Tween;

/// <summary>Drives the colour of the image on its own object.</summary>
public class ImageColorTween : ColorTween
{
    [NonSerialized] private Image? m_Image;

    protected override void Init()
    {
        m_Image = Get<Image>();
        base.Init();
    }

    protected override void OnSetValue(Color _val) => m_Image!.Color = _val;

    protected override void OnMoveValue(Color _curr, Color _target, float _nTime) => m_Image!.Color = Lerp(_curr, _target, _nTime);
}
