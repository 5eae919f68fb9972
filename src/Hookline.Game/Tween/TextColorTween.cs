using Hookline.Engine;
using Hookline.Engine.UI;

namespace Tween;

/// <summary>Drives the colour of the text label on its own object.</summary>
public class TextColorTween : ColorTween
{
    [NonSerialized] private Text? m_Text;

    protected override void Init()
    {
        m_Text = Get<Text>();
        base.Init();
    }

    protected override void OnSetValue(Color _val) => m_Text!.Color = _val;

    protected override void OnMoveValue(Color _curr, Color _target, float _nTime) => m_Text!.Color = Lerp(_curr, _target, _nTime);
}
