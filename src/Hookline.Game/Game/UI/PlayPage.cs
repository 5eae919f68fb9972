using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>Shown while a level is played: replay the level, or skip it as won.</summary>
public class PlayPage : Page
{
    /// <summary>The first play page created.</summary>
    public static PlayPage? instance;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    /// <summary>Bound to the replay control: reloads the active level with no loading page; the play page stays on.</summary>
    public void Replay()
    {
        PageController.instance.OrNull()?.TurnPageOn(PageType.PlayPage);
        SceneController.instance.OrNull()?.Load(Game.Scenes.ActiveScene.BuildIndex, PageType.None, false);
    }

    /// <summary>Bound to the skip control: the level counts as won.</summary>
    public void Skip() => GameController.instance.OrNull()?.PlayerWin();
}
