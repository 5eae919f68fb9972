/*
 * Checks the parts of UI drawing that can be computed without a renderer: fill clamping, the
 * triangles of filled images, line wrapping and inherited alpha. The geometry tests look at the
 * positions in the triangle list, and only the alpha test needs a fixture and a layout pass.
 */
using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        // NaN needs its own care, since Math.Clamp passes it through; it has to come out as 0, an
        // empty image.
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    // The covered area is the fill's share of the rectangle; a radial fill sweeps an angle, so its
    // area matches the share where the sweep ends on a corner or an edge's middle.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 0f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void Filled_geometry_covers_the_fill_share_of_the_rectangle(FillMethod method, float fill)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillAmount = fill };
        var rect = new Rect(-100, -50, 200, 100);
        var tris = image.BuildGeometry(rect);
        var area = 0f;
        // Three vertices in a row form one triangle; there is no index list.
        for (var i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = tris[i].Position, b = tris[i + 1].Position, c = tris[i + 2].Position;
            // Half the cross product of two edges. Abs makes the sum independent of winding, and
            // overlapping triangles would count twice and break the total.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            // Area alone would accept the right amount in the wrong place, so the corners must
            // also lie within the rectangle.
            Assert.All(new[] { a, b, c }, p => Assert.True(rect.Contains(p), $"{p} outside"));
        }
        // Radial sweeps a square in uv; on a 2:1 rectangle the share of area stays the same.
        Assert.Equal(fill * 200 * 100, area, 1);
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_runs_clockwise()
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.25f };
        var tris = image.BuildGeometry(new Rect(0, 0, 1, 1));
        var points = tris.Select(v => v.Position).ToList();
        Assert.Contains(points, p => Vector2.Distance(p, new Vector2(0.5f, 1f)) < 1e-4f);   // twelve o'clock
        Assert.Contains(points, p => Vector2.Distance(p, new Vector2(1f, 0.5f)) < 1e-4f);   // three o'clock
        // Nothing may lie left of or below the middle, so the quarter is the top right one. The
        // tolerance lets the centre point through.
        Assert.DoesNotContain(points, p => p.X < 0.5f - 1e-4f || p.Y < 0.5f - 1e-4f);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_overlong_words_whole()
    {
        static float Measure(string s) => s.Length * 10f;
        Assert.Equal(["LEVEL 12"], TextLayout.Wrap("LEVEL 12", 100, Measure));
        // At 10 units a character "one two" is exactly 70 and still fits, while "three four" would
        // need 100 and is split.
        Assert.Equal(["one two", "three", "four"], TextLayout.Wrap("one two three four", 70, Measure));
        Assert.Equal(["a", "extraordinarily", "b"], TextLayout.Wrap("a extraordinarily b", 50, Measure));
        // A width of 0 turns wrapping off, so only line breaks split the text. "\r\n" counts as
        // one break and the empty line is kept.
        Assert.Equal(["first", "", "third line"], TextLayout.Wrap("first\r\n\nthird line", 0, Measure));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_hierarchy()
    {
        using var ui = new UiFixture(1080, 1920);
        var page = ui.Element("Page");
        page.SceneObject.Add<UiGroup>().Alpha = 0.5f;
        var inner = ui.Element("Inner", page.Transform);
        inner.SceneObject.Add<UiGroup>().Alpha = 0.5f;
        var image = inner.SceneObject.Add<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        ui.Events.Layout();
        var item = Assert.Single(ui.Events.DrawItems);
        // 0.8 × 0.5 × 0.5 = 0.2: the image's own alpha times both groups. Single holds because the
        // groups themselves draw nothing.
        Assert.Equal(0.2f, item.UiGraphic.DrawColor(item.Alpha).A, 5);
    }
}
