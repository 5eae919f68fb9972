using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;

namespace Hookline.UI;

/// <summary>Shown when a level is lost: retry it from the main menu, or skip straight back to playing it.</summary>
public class LosePage : Page
{
    /// <summary>Bound to the retry control: the main menu comes up and the level reloads behind the loading page.</summary>
    public void Retry()
    {
        var pages = PageController.instance.OrNull();
        pages?.TurnPageOn(PageType.MainMenuPage);
        SceneController.instance.OrNull()?.Load(Game.Scenes.ActiveScene.BuildIndex, PageType.Loading, false);
        pages?.TurnPageOff(type, PageType.None, false);
    }

    /// <summary>
    /// Bound to the skip control: back to the play page, with the lost level reloaded and play started
    /// in it; going back to the lost level as it was would leave a stopped player that no touch moves.
    /// </summary>
    public void Skip()
    {
        var pages = PageController.instance.OrNull();
        pages?.TurnPageOn(PageType.PlayPage);
        PlayPage.instance.OrNull()?.ReloadAndPlay();
        pages?.TurnPageOff(type, PageType.None, false);
    }
}
