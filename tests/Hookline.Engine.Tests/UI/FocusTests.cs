/*
 * Checks keyboard and pad focus on a three-button menu: which control gets it, how directional
 * steps move it, and when a button press falls through to gameplay. Menu builds the buttons with
 * one shared click log, and ButtonTap sends a press marked as coming from a button. Layout picks
 * or drops the focus, so tests call Show after changing the menu and before reading Focused.
 */
using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

/// <summary>Keys and pads: presses from a button go to the focused control, never to what the mouse rests on.</summary>
public class FocusTests
{
    /// <summary>
    /// Play is in the middle, Shop 300 units to its right and Back 600 units above it. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private static (UiFixture Ui, Button Play, Button Shop, Button Back, List<string> Clicks) Menu()
    {
        var ui = new UiFixture(1080, 1920);
        var clicks = new List<string>();
        var play = ui.Button("Play", position: new Vector2(0, 0));
        var shop = ui.Button("Shop", position: new Vector2(300, 0));
        var back = ui.Button("Back", position: new Vector2(0, 600));
        foreach (var b in new[] { play, shop, back })
        {
            // A foreach variable is new in each round, so every listener logs its own button's
            // name.
            b.OnClick.AddListener(() => clicks.Add(b.Name));
        }
        return (ui, play, shop, back, clicks);
    }

    /// <summary>
    /// The pointer sits on empty space, so a click can only come through the focus. FromButton
    /// stays true afterwards and must be reset before a pointer tap.
    /// </summary>
    private static void ButtonTap(UiFixture ui)
    {
        ui.Input.FromButton = true;
        ui.Tap(new Vector2(100, 100));
    }

    [Fact]
    public void A_button_press_presses_the_first_focus_and_steps_move_the_focus_to_the_nearest_control_that_way()
    {
        var (ui, play, shop, back, clicks) = Menu();
        using var _u = ui;
        play.FocusFirst = true;
        ui.Show();
        Assert.Same(play, ui.Events.Focused);
        // The first focus is set but not shown; the directional step further down makes it
        // visible.
        Assert.False(ui.Events.FocusShown);

        ButtonTap(ui);
        Assert.Equal(["Play"], clicks);
        Assert.Equal(0, ui.Touches.Downs);

        ui.Input.StepFocus(ui.Game.Time.Frame, new Vector2(1, 0.2f));   // right, a little down: the shop
        ui.Game.RunFrame();
        Assert.Same(shop, ui.Events.Focused);
        Assert.True(ui.Events.FocusShown);
        Assert.True(ui.Events.TryGetFocusCorners(out _, out _, out _, out _));
        // Back is not straight above Shop but 300 units to the left and 600 up, so the search has
        // to accept controls off the exact direction.
        ui.Input.StepFocus(ui.Game.Time.Frame, new Vector2(0, -1));   // up (y down on the window): back
        ui.Game.RunFrame();
        Assert.Same(back, ui.Events.Focused);
        ui.Input.StepFocus(ui.Game.Time.Frame, new Vector2(0, -1));   // nothing further up: it stays
        ui.Game.RunFrame();
        Assert.Same(back, ui.Events.Focused);
        ButtonTap(ui);
        Assert.Equal(["Play", "Back"], clicks);

        // A pointer press hides the focus again.
        ui.Input.FromButton = false;
        ui.Tap(new Vector2(10, 10));
        Assert.False(ui.Events.FocusShown);
    }

    [Fact]
    public void With_no_focus_a_button_press_is_a_gameplay_touch_even_with_the_mouse_resting_on_a_control()
    {
        var (ui, play, _, _, clicks) = Menu();
        using var _u = ui;
        ui.Show();
        // No button has FocusFirst set, so layout leaves the focus empty.
        Assert.Null(ui.Events.Focused);

        ui.Input.FromButton = true;
        ui.Tap(ui.Screen(play.Transform.Position)); // the pointer rests on Play, the press comes from a key

        Assert.Empty(clicks);
        Assert.Equal((1, 1), (ui.Touches.Downs, ui.Touches.Ups));
    }

    [Fact]
    public void A_covered_or_hidden_control_loses_the_focus_and_a_press_then_reaches_gameplay()
    {
        var (ui, play, _, _, clicks) = Menu();
        using var _u = ui;
        play.FocusFirst = true;
        // Added after the buttons and stretched over the canvas, so it covers Play before the
        // first layout.
        var cover = ui.Element("Loading");
        cover.Stretch();
        cover.SceneObject.Add<Image>();
        ui.Show();
        Assert.Null(ui.Events.Focused);
        ButtonTap(ui);
        Assert.Empty(clicks);
        Assert.Equal(1, ui.Touches.Downs);

        cover.SceneObject.Active = false;
        ui.Show();
        // FocusFirst is still set on Play, so the focus comes back once the cover is off.
        Assert.Same(play, ui.Events.Focused);
        play.SceneObject.Active = false;
        ui.Show();
        Assert.Null(ui.Events.Focused);
    }
}
