using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Save;

namespace Hookline.UI;

/// <summary>
/// Dresses the ball's renderer in the skin the player has chosen in the shop, and again whenever the
/// choice changes (the level shows behind the main menu while the shop is open). An index the catalogue
/// does not hold leaves the ball as the level made it.
/// </summary>
public class BallSkin : Behaviour
{
    public Skins? skins;

    [NonSerialized] private int _applied = -1;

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
        if (skins?.At(index) is not { } skin)
        {
            return;
        }
        var material = renderer.Material;
        material.Color = skin.color;
        material.Texture = skin.texture;
    }
}
