using System.Globalization;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>
/// The main menu: shows the level number each time it comes up and starts the level from its play
/// control. It never animates (its when-enabled behaviour replaces the page's animator lookup).
/// </summary>
public class MenuPage : Page
{
    /// <summary>Shows "LEVEL " and the number.</summary>
    public Text? LevelText;

    /// <summary>The level number last shown.</summary>
    [NonSerialized] public int level;

    protected override void OnEnabled()
    {
        level = Game.Prefs.ReadInt(Key.LevelUI, 1);
        if (LevelText.IsAlive())
        {
            LevelText.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Bound to the play control: starts the level, which switches to the play page.</summary>
    public void Play()
    {
        GameController.instance.OrNull()?.StartTheGame();
        Game.Log.Debug("Play");
    }

    /// <summary>Bound to the shop control; the shop opens through its own controls.</summary>
    public void OpenShopMenu(SceneObject _shopMenu)
    {
    }
}
