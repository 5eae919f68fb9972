using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Rendering;

namespace Hookline.UI;

/// <summary>One ball skin of the shop: its look and its price.</summary>
[Serializable]
public class Skin
{
    public string name = "";

    /// <summary>The ball's colour (multiplies the texture, if there is one).</summary>
    public Color color = Color.White;

    /// <summary>A pattern wrapped round the ball, or none for a plain colour.</summary>
    public Texture? texture;

    /// <summary>Coins it costs; 0 for a skin every player has.</summary>
    public int price;

    /// <summary>The shop tab it is listed under, from 0.</summary>
    public int tab;

    /// <summary>The ball keeps the look its level gives it (the shop shows <see cref="color"/>).</summary>
    public bool levelLook;
}

/// <summary>The shop's ball skins, in the order of their indexes (what the saved records hold), shared by the shop and the levels.</summary>
public class Skins : DataAsset
{
    public Skin[] items = [];

    public Skin? At(int index) => index >= 0 && index < items.Length ? items[index] : null;
}
