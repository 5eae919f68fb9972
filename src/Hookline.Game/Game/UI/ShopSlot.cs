using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>One card of the shop's page: the shop fills it with a skin, its name, its price or state, and its frame colour.</summary>
public class ShopSlot : Behaviour
{
    public Button? button;

    /// <summary>The card's frame; its colour marks the skin in use.</summary>
    public Image? frame;

    /// <summary>Shows the skin: its texture, or the shop's plain swatch in its colour.</summary>
    public Image? swatch;

    /// <summary>The price with a coin, "OWNED" or "IN USE".</summary>
    public Text? label;

    /// <summary>The coin beside a price; hidden once the skin is bought.</summary>
    public Image? coin;

    /// <summary>The skin's name.</summary>
    public Text? nameLabel;
}
