using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Save;

namespace Hookline.UI;

/// <summary>
/// Dresses the ball's renderer in the skin the player has chosen in the shop, and again whenever the
/// choice changes (the level shows behind the main menu while the shop is open). A skin that keeps the
/// level's look, or an index the catalogue does not hold, shows the ball as the level made it.
/// </summary>
public class BallSkin : Behaviour
{
    public Skins? skins;

    [NonSerialized] private int _applied = -1;
    [NonSerialized] private (Color Color, Texture? Texture)? _levelLook;

    protected override void OnCreate() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var index = GameDataManager.GetSelectedItemIndex(Game);
        if (index == _applied)
        {
            return;
        }
        if (Get<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        _applied = index;
        var material = renderer.Material;
        _levelLook ??= (material.Color, material.Texture);
        var skin = skins?.At(index);
        (material.Color, material.Texture) = skin is null || skin.levelLook ? _levelLook.Value : (skin.color, skin.texture);
    }
}
