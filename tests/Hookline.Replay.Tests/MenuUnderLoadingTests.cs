using System.Numerics;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.UI;

namespace Hookline.Replay.Tests;

/// <summary>The shipped start scene at launch: when the menu under the loading page takes a player's press.</summary>
public class MenuUnderLoadingTests
{
    [Fact]
    public void A_press_on_play_reaches_it_once_the_loading_page_starts_to_fade_out_and_not_before()
    {
        var input = new ScriptedInput();
        using var game = Shipped.Content.NewGame(input, firstLevel: 1);
        game.Start();
        var pages = GamePages.Find(game)!;
        var loading = pages.Page(PageType.Loading)!;
        var play = pages.Button(PageType.MainMenuPage, "Play")!;

        // Held up (the level loaded, the hold running): the press lands on the loading page.
        Assert.True(game.RunUntil(() => game.Scenes.ActiveScene.BuildIndex >= 1, 120));
        game.RunFrames(10);
        Assert.True(loading.SceneObject.Active);
        Assert.True(loading.takesPointer);
        input.Position = Centre(game, play);
        Assert.Same(loading.SceneObject, game.Ui.CastRay(input.Position));
        Click(game, input);
        Assert.False(pages.IsUp(PageType.PlayPage));

        // Fading out: the same press reaches PLAY, and play starts while the page still leaves.
        Assert.True(game.RunUntil(() => loading.targetState == Page.FLAG_OFF, 120));
        Assert.False(loading.takesPointer);
        game.RunFrame(); // laid out as it now is
        Click(game, input);
        Assert.True(pages.IsUp(PageType.PlayPage));
        Assert.True(loading.SceneObject.Active);

        // A page that comes on again takes the pointer again.
        PageController.instance!.TurnPageOn(PageType.Loading);
        Assert.True(loading.takesPointer);
    }

    private static void Click(Game game, ScriptedInput input)
    {
        var now = game.Time.Frame;
        input.Press(now + 1).Release(now + 2);
        game.RunFrames(4);
    }

    // Where a player would press the button: the centre of its graphic as last laid out, in window pixels.
    private static Vector2 Centre(Game game, Button button)
    {
        var item = game.Ui.DrawItems.First(i => i.UiGraphic.SceneObject == button.SceneObject);
        var local = item.Rect.Min + item.Rect.Size / 2;
        var canvas = Vector3.Transform(new Vector3(local, 0), item.LocalToCanvas);
        return item.Canvas.CanvasToScreen(new Vector2(canvas.X, canvas.Y), game.Ui.ScreenSize);
    }
}
