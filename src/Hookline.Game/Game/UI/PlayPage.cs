using System.Collections;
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

    /// <summary>
    /// Bound to the replay control: reloads the active level with no loading page; the play page stays on
    /// and play starts again in the reloaded level.
    /// </summary>
    public void Replay()
    {
        PageController.instance.OrNull()?.TurnPageOn(PageType.PlayPage);
        ReloadAndPlay();
    }

    /// <summary>
    /// Reloads the active level with no loading page and starts play in it. The play page is up, so no
    /// main menu offers PLAY: left to itself the reloaded level would wait, its player idle, for ever.
    /// </summary>
    internal void ReloadAndPlay()
    {
        var scenes = SceneController.instance.OrNull();
        if (scenes is null)
        {
            return;
        }
        var current = GameController.instance.OrNull();
        scenes.Load(Game.Scenes.ActiveScene.BuildIndex, PageType.None, false);
        StartRoutine(PlayWhenReloaded(current));
    }

    /// <summary>Waits for the reloaded level's game controller (it has started by the time routines see it) and starts play.</summary>
    private static IEnumerator PlayWhenReloaded(GameController? previous)
    {
        yield return Wait.Until(() => GameController.instance.IsAlive() && GameController.instance != previous);
        GameController.instance!.StartTheGame();
    }

    /// <summary>Bound to the skip control: the level counts as won.</summary>
    public void Skip() => GameController.instance.OrNull()?.PlayerWin();
}
