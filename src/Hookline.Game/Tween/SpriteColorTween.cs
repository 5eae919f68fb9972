using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Tween;

/// <summary>Drives the colour of the sprite renderer on its own object.</summary>
public class SpriteColorTween : ColorTween
{
    [NonSerialized] private SpriteRenderer? m_Sprite;

    protected override void Init()
    {
        m_Sprite = Get<SpriteRenderer>();
        base.Init();
    }

    protected override void OnSetValue(Color _val) => m_Sprite!.Color = _val;

    protected override void OnMoveValue(Color _curr, Color _target, float _nTime) => m_Sprite!.Color = Lerp(_curr, _target, _nTime);
}
