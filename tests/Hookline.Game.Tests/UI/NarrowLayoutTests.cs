/*
 * Checks that NarrowLayout swaps a control between its wide anchors and a narrow set as the window
 * changes shape, and that a page condition can hold the narrow set back. Both tests build a canvas
 * in a headless game, set the screen size, run two frames so that the layout can react, and then
 * read IsNarrow. The first also measures where the control lands on the screen.
 */
using System.Numerics;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class NarrowLayoutTests
{
    /// <summary>
    /// A button placed top left for a wide window, with a narrow place in the bottom right corner; the
    /// window goes through the sizes of the row, one after the other, as a player resizes it.
    /// </summary>
    [Fact]
    public void A_narrow_window_moves_the_control_to_its_narrow_place_and_a_wide_one_puts_it_back()
    {
        using var game = Headless.Create();
        game.Ui.ScreenSize = new Vector2(1280, 720);
        game.Scenes.SetBuildList([new SceneDefinition("UI", (_, _) => { })]);
        game.Start();
        var canvas = game.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var button = game.CreateObject("Replay", canvas.Transform);
        var rect = button.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.SizeOffset = new Vector2(384, 120);
        rect.AnchorOffset = new Vector2(240, -108);
        var narrow = button.Add<NarrowLayout>();
        narrow.anchorMin = narrow.anchorMax = new Vector2(1, 0);
        narrow.anchorOffset = new Vector2(-240, 108);

        var seen = new List<string>();
        // The repeated 480x854 shows that a second pass in the narrow state neither moves the
        // control again nor loses the wide place, which 1920x1080 must then bring back.
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(480, 854), new Vector2(480, 854), new Vector2(1920, 1080), new Vector2(720, 1280) })
        {
            game.Ui.ScreenSize = size;
            game.RunFrames(2);
            var c = rect.WorldCorners();
            // Corners 0 and 2 lie diagonally, so their mean is the centre; dividing by the window
            // size makes different windows comparable. On a canvas about 1080 units wide the
            // narrow place is 1 - 240/1080 = 0.78 across.
            var centre = canvas.Get<Canvas>()!.CanvasToScreen(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2), size);
            seen.Add($"{(narrow.IsNarrow ? "narrow" : "wide")} {centre.X / size.X:0.00},{centre.Y / size.Y:0.00}");
        }

        // Wide: 240 units from the left, 108 from the top; narrow: the same from the bottom right.
        Assert.Equal(["wide 0.07,0.06", "narrow 0.78,0.94", "narrow 0.78,0.94", "wide 0.07,0.06", "narrow 0.78,0.94"], seen);
    }

    /// <summary>
    /// The window is narrow from the outset, so the page is the one condition left to decide the
    /// result.
    /// </summary>
    [Fact]
    public void A_narrow_place_for_one_page_is_taken_only_while_that_page_is_on()
    {
        using var game = Headless.Create();
        game.Ui.ScreenSize = new Vector2(480, 854);
        game.Scenes.SetBuildList([new SceneDefinition("UI", (g, _) =>
        {
            var play = Build.Object<Page>(g, "Play", p => p.type = PageType.PlayPage, active: false);
            Build.Object<PageController>(g, "Pages", c => c.pages = [play]);
        })]);
        game.Start();
        var canvas = game.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var counter = game.CreateObject("Counter", canvas.Transform);
        counter.Add<UiRect>();
        var narrow = counter.Add<NarrowLayout>();
        narrow.whilePageOn = PageType.PlayPage;
        game.RunFrames(2);
        Assert.False(narrow.IsNarrow);

        PageController.instance!.TurnPageOn(PageType.PlayPage);
        game.RunFrames(2);
        Assert.True(narrow.IsNarrow);
    }
}
