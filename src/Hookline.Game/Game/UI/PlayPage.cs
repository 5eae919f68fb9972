using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>Shown while a level is played: replay the level, or skip it as won.</summary>
public class PlayPage : Page
{
    /// <summary>The running game's first play page (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static PlayPage? instance
    {
        get => GameRegistry.Read<PlayPage>();
        set => GameRegistry.Write(value);
    }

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
    /// Play starts in the reloaded level's start hooks, before its first frame reads a touch, so a touch
    /// on the first frame of the reloaded level is a touch in play.
    /// </summary>
    internal void ReloadAndPlay()
    {
        var scenes = SceneController.instance.OrNull();
        if (scenes is null)
        {
            return;
        }
        var current = GameController.instance.OrNull();
        var index = Game.Scenes.ActiveScene.BuildIndex;
        var manager = Game.Scenes;
        void Loaded(Scene scene)
        {
            if (scene.BuildIndex != index)
            {
                return;
            }
            manager.SceneLoaded -= Loaded;
            var controller = scene.RootObjects().SelectMany(o => o.GetAllInChildren<GameController>(includeInactive: true)).FirstOrDefault();
            if (controller.IsAlive() && controller != current)
            {
                controller.PlayOnStart();
            }
        }
        manager.SceneLoaded += Loaded;
        scenes.Load(index, PageType.None, false);
    }

    /// <summary>Bound to the skip control: the level counts as won.</summary>
    public void Skip() => GameController.instance.OrNull()?.PlayerWin();
}
