using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

/// <summary>The focus's choice of the next control, on a layout of its own (no pointer routing involved).</summary>
public class FocusNavigatorTests
{
    private static (UiFixture Ui, UiLayout Layout, FocusNavigator Focus) Navigator()
    {
        var ui = new UiFixture(1080, 1920);
        var layout = new UiLayout(ui.Game) { ScreenSize = ui.Events.ScreenSize };
        return (ui, layout, new FocusNavigator(layout));
    }

    private static void Show(UiLayout layout, FocusNavigator focus)
    {
        layout.Run();
        focus.Settle();
    }

    [Theory]
    [InlineData(1f, 0f, "Slight")]    // a nearer control a little off the line beats the far one straight ahead
    [InlineData(2f, 0f, "Slight")]    // the step's length does not matter, only its direction
    [InlineData(0f, 1f, "Down")]      // straight ahead beats a nearer control 60° off to the side
    [InlineData(1f, 1f, "Side")]      // the diagonal: the control nearly on it
    [InlineData(0f, -1f, "Centre")]   // 80° off is outside the step's reach: the focus stays
    [InlineData(-1f, 0f, "Centre")]   // nothing that way at all
    public void A_step_takes_the_nearest_control_that_way_weighing_straight_ahead_before_the_side(float x, float y, string expected)
    {
        var (ui, layout, focus) = Navigator();
        using var _u = ui;
        var size = new Vector2(80, 80);
        // Canvas units, y up: Side sits down and right of the centre on the window.
        ui.Button("Centre", size: size).FocusFirst = true;
        ui.Button("Right", size: size, position: new Vector2(400, 0));
        ui.Button("Slight", size: size, position: new Vector2(300, 50));
        ui.Button("Down", size: size, position: new Vector2(0, -400));
        ui.Button("Side", size: size, position: new Vector2(303, -175));
        Show(layout, focus);
        Assert.Equal("Centre", focus.Focused?.Name);

        focus.Move(new Vector2(x, y));

        Assert.Equal(expected, focus.Focused?.Name);
    }

    [Fact]
    public void Without_a_focus_a_step_starts_from_the_window_centre_and_one_that_finds_nothing_takes_the_first_focus()
    {
        var (ui, layout, focus) = Navigator();
        using var _u = ui;
        var left = ui.Button("Left", position: new Vector2(-300, 0));
        var right = ui.Button("Right", position: new Vector2(200, 0));
        Show(layout, focus);
        Assert.Null(focus.Focused);

        focus.Move(new Vector2(-1, 0));   // from a window corner there would be nothing further left
        Assert.Same(left, focus.Focused);
        focus.Move(new Vector2(0, -1));   // nothing above: the focus stays where it is
        Assert.Same(left, focus.Focused);

        // A control marked first after the last layout: a step that finds nothing settles on it.
        right.FocusFirst = true;
        var fresh = new FocusNavigator(layout);
        fresh.Move(new Vector2(0, -1));
        Assert.Same(right, fresh.Focused);
    }
}
