/*
 * Checks the layout in canvas units, whose origin is the lower left corner with y up, and its
 * agreement with hit testing. Tests place elements by anchor, pivot, size and offset, call Layout,
 * then compare world corners and positions with worked numbers or cast a ray at a converted window
 * point. Changes to rectangles, parents or the window size are followed by another Layout before
 * anything is read. The two comparers at the end absorb float rounding.
 */
using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

public class LayoutTests
{
    // Design resolution 1080×1920 fitted to the window: landscape 1280×720 scales by 0.375 and widens
    // the canvas to 3413.3 units; a portrait window of the design's own size scales by 1.
    [Theory]
    [InlineData(1280, 720, 0.375f, 3413.333f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 1920, 0.5f, 1080f, 3840f)]
    public void Canvas_fits_the_reference_resolution_into_the_window(float w, float h, float scale, float cw, float ch)
    {
        // The smaller of the two window-to-design ratios wins and the other axis gets longer:
        // 540×1920 gives 0.5 and 1, so the scale is 0.5 and the canvas 1080×3840.
        using var ui = new UiFixture(w, h);
        ui.Events.Layout();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 1);
        Assert.Equal(ch, ui.Canvas.Size.Y, 1);
        // The canvas object's position is its middle, which puts canvas point (0, 0) in the lower
        // left corner.
        Assert.Equal(new Vector3(cw / 2, ch / 2, 0), ui.Canvas.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Corner_anchored_button_keeps_its_margin_and_is_hit_where_it_is_drawn(float w, float h)
    {
        using var ui = new UiFixture(w, h);
        // With anchor and pivot both in the top right corner, the offset of -20 is exactly the
        // margin to the canvas edges.
        var button = ui.Button("Settings", anchor: Vector2.One, pivot: Vector2.One, size: new Vector2(200, 100), position: new Vector2(-20, -20));
        ui.Events.Layout();
        var size = ui.Canvas.Size;
        var rt = button.Get<UiRect>()!;
        var corners = rt.WorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right: 20 of margin plus 200 of width
        // gives 220, and 20 plus 100 of height gives 120.
        Assert.Equal(new Vector3(size.X - 220, size.Y - 120, 0), corners[0], new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(size.X - 20, size.Y - 20, 0), corners[2], new Vector3Comparer(0.01f));
        Assert.Equal(new Vector2(-20, -20), rt.AnchorOffset, new Vector2Comparer(0.01f));

        Assert.Same(button.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(size.X - 120, size.Y - 70))));
        // One unit inside the button's top left corner. The two misses that follow are 5 units
        // left of it and inside the top margin, so the hit area is bounded closely.
        Assert.Same(button.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(size.X - 219, size.Y - 21))));
        Assert.Null(ui.Events.CastRay(ui.Screen(new Vector2(size.X - 225, size.Y - 70))));
        Assert.Null(ui.Events.CastRay(ui.Screen(new Vector2(size.X - 120, size.Y - 10))));
    }

    [Fact]
    public void Resizing_the_window_keeps_anchored_positions_and_stretched_sizes()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = ui.Element("Panel");
        panel.Stretch();
        var label = ui.Element("Label", panel.Transform, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1), position: new Vector2(30, -40));
        ui.Events.Layout();
        Assert.Equal(ui.Canvas.Size, panel.Size);

        // Narrows the canvas from 3413.3 to 1080 units while its height stays 1920. The new size
        // takes effect with the next Layout.
        ui.Events.ScreenSize = new Vector2(1080, 1920);
        ui.Events.Layout();
        Assert.Equal(new Vector2(1080, 1920), panel.Size, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(30, -40), label.AnchorOffset, new Vector2Comparer(0.01f));
        // Anchored to the top left corner: 1920 - 40 = 1880.
        Assert.Equal(new Vector3(30, 1880, 0), label.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void World_position_of_a_ui_object_is_its_place_in_canvas_units_both_ways()
    {
        using var ui = new UiFixture(1080, 1920);
        var counter = ui.Element("Counter", position: new Vector2(100, 50));
        ui.Events.Layout();
        // The offset counts from the canvas middle: 540 + 100 and 960 + 50.
        Assert.Equal(new Vector3(640, 1010, 0), counter.Transform.Position, new Vector3Comparer(0.01f));

        // Something moved by its world position (a coin in flight) is hit where it went, and layout keeps it there.
        var coin = ui.Button("Coin", size: new Vector2(40, 40));
        // Bypasses the anchor offset. Layout must take the new position over instead of putting
        // the coin back at its anchors.
        coin.Transform.Position = new Vector3(200, 300, 0);
        ui.Events.Layout();
        // The second pass would expose a position that drifts or snaps back only when layout runs
        // again.
        ui.Events.Layout();
        Assert.Equal(new Vector3(200, 300, 0), coin.Transform.Position, new Vector3Comparer(0.01f));
        // 10 units off the coin's centre, within its half size of 20.
        Assert.Same(coin.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(210, 290))));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_a_scaled_parent_scales_hit_area()
    {
        using var ui = new UiFixture(1080, 1920);
        var left = ui.Element("Left", anchor: new Vector2(0, 0.5f), position: new Vector2(200, 0), size: new Vector2(300, 300));
        var right = ui.Element("Right", anchor: new Vector2(1, 0.5f), position: new Vector2(-200, 0), size: new Vector2(300, 300));
        var item = ui.Button("Item", left.Transform, size: new Vector2(100, 100));
        ui.Events.Layout();
        var before = item.Transform.Position;
        // Left is centred at x 200 and Right at 1080 - 200 = 880, so keeping the world position
        // leaves the item 680 units left of its new parent.
        item.Transform.SetParent(right.Transform);
        ui.Events.Layout();
        Assert.Equal(before, item.Transform.Position, new Vector3Comparer(0.01f));

        right.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Events.Layout();
        // Read again after the layout because scaling the parent also moves the child: 680 units
        // away becomes 1360.
        var centre = new Vector2(item.Transform.Position.X, item.Transform.Position.Y);
        // The item's half height is 50 and doubles to 100, so a point 90 above the centre is hit
        // only if the scale counts.
        Assert.Same(item.SceneObject, ui.Events.CastRay(ui.Screen(centre + new Vector2(0, 90))));
    }

    [Fact]
    public void Children_of_a_copy_follow_its_rectangle_when_code_changes_it()
    {
        using var ui = new UiFixture(1080, 1920);
        // The card's top right corner is (740, 1060), so Corner, whose pivot is its own top right,
        // sits at (735, 1055). The last assertion expects it still there.
        var card = ui.Element("Card", size: new Vector2(400, 200));
        var corner = ui.Element("Corner", card.Transform, anchor: Vector2.One, pivot: Vector2.One, size: new Vector2(50, 50), position: new Vector2(-5, -5));
        ui.Events.Layout();

        var copy = ui.Game.Clone(card.SceneObject, ui.Canvas.Transform).Get<UiRect>()!;
        // Pivot, size and offset all change before a single Layout. The copy then runs from (40,
        // 1060) to (640, 1360), and its child's top right must follow to (635, 1355).
        copy.Pivot = Vector2.Zero;
        copy.SizeOffset = new Vector2(600, 300);
        copy.AnchorOffset = new Vector2(-500, 100);
        ui.Events.Layout();
        var copyCorner = copy.Transform.GetChild(0).Get<UiRect>()!;
        Assert.Equal(copy.WorldCorners()[2] - new Vector3(5, 5, 0), copyCorner.WorldCorners()[2], new Vector3Comparer(0.01f));
        Assert.Equal(new Vector2(-5, -5), copyCorner.AnchorOffset, new Vector2Comparer(0.01f));

        // The original and its child stay where they were.
        Assert.Equal(new Vector3(735, 1055, 0), corner.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void An_element_made_in_code_sits_at_its_anchors_until_it_is_placed_otherwise()
    {
        using var ui = new UiFixture(1080, 1920);
        // No AnchorOffset is set on the panel or the title, so layout has to derive both places
        // from anchors and pivot alone.
        var panel = ui.Game.CreateObject("Panel", ui.Canvas.Transform).Add<UiRect>();
        panel.SizeOffset = new Vector2(600, 400);
        var title = ui.Game.CreateObject("Title", panel.Transform).Add<UiRect>();
        title.AnchorMin = new Vector2(0, 1);
        // The anchors span the panel's top edge, so the width in SizeOffset is added to the
        // panel's: 600 - 40 = 560.
        title.AnchorMax = new Vector2(1, 1);
        title.Pivot = new Vector2(0.5f, 1);
        title.SizeOffset = new Vector2(-40, 80);
        ui.Events.Layout();
        // The title is centred on 540, so its right edge is 540 + 280 = 820; its top is the
        // panel's, 960 + 200 = 1160.
        Assert.Equal(new Vector3(820, 1160, 0), title.WorldCorners()[2], new Vector3Comparer(0.01f));
        Assert.Equal(Vector2.Zero, title.AnchorOffset, new Vector2Comparer(0.01f));

        // The panel now grows from its lower left corner at (540, 960) to (1340, 1460). The title
        // is 760 wide and centred on 940, so it ends at 1320.
        panel.Pivot = Vector2.Zero;
        panel.SizeOffset = new Vector2(800, 500);
        ui.Events.Layout();
        Assert.Equal(new Vector3(1320, 1460, 0), title.WorldCorners()[2], new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Later_siblings_and_higher_sorting_orders_draw_on_top_and_are_hit_first()
    {
        using var ui = new UiFixture(1080, 1920);
        var under = ui.Button("Under");
        var over = ui.Button("Over");
        var overlay = ui.Game.CreateObject("Overlay").Add<Canvas>();
        overlay.DrawOrder = 5;
        overlay.ReferenceSize = new Vector2(1080, 1920);
        var top = ui.Button("Top", overlay.Transform);
        // Being the first sibling would put Top at the bottom within one canvas; the overlay's
        // higher DrawOrder must still win.
        top.Transform.MoveToFirst();
        ui.Events.Layout();
        // Draw items run from back to front, the reverse of the order in which hits are tried.
        Assert.Equal(["Under", "Over", "Top"], ui.Events.DrawItems.Select(d => d.UiGraphic.Name));
        Assert.Same(top.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(540, 960))));

        // All three buttons share the same centre, so taking away the top one exposes the next
        // below it.
        top.SceneObject.Active = false;
        ui.Events.Layout();
        Assert.Same(over.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(540, 960))));
        // Moving Over to the front of the sibling list draws it first, which leaves Under on top.
        over.Transform.MoveToFirst();
        ui.Events.Layout();
        Assert.Same(under.SceneObject, ui.Events.CastRay(ui.Screen(new Vector2(540, 960))));
    }
}

/// <summary>
/// Treats two points as equal when their straight-line distance is within the tolerance, limit
/// included, rather than comparing X and Y separately.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points within the tolerance count as equal and must share a hash code. A constant is the
    /// simple way to guarantee that, at the price of slow lookups in a hash set.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>
/// The same distance rule in three dimensions, so a stray Z offset fails a position check as well.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
