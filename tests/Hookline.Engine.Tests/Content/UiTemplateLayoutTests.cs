/*
 * Checks that a UI template placed with an overridden rectangle is laid out from the override, and
 * that its stretched, inset and pinned children follow. The constructor writes the project
 * settings and the button template; the theory writes a scene around one placement, starts the
 * game and lays it out at two window sizes. The expected centre is calculated independently from
 * the same text that went into the scene, and the children are then compared with the button's own
 * corners.
 */
using System.Globalization;
using System.Numerics;
using Hookline.Engine.Tests.UI;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Content;

/// <summary>A placed copy of a UI template lays its children out in the copy's own rectangle.</summary>
public sealed class UiTemplateLayoutTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public UiTemplateLayoutTests()
    {
        // The first window size in the test equals this reference resolution; the second differs
        // in both size and proportions.
        _content.Write("project.json", """{ "uiReferenceResolution": [1080, 1920], "window": [1080, 1920] }""");
        // A button whose label is stretched over it, whose badge sits 10 units inside its top-right corner
        // and whose tag is pinned to its top-left corner by anchors alone (no anchored position given).
        _content.Write("templates/Button.json", """
            { "name": "Button",
              "components": [ { "type": "UiRect", "fields": { "SizeOffset": [640, 200] } }, { "type": "Image" } ],
              "children": [
                { "name": "Label", "components": [
                    { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeOffset": [0, 0], "AnchorOffset": [0, 0] } } ] },
                { "name": "Badge", "components": [
                    { "type": "UiRect", "fields": { "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "SizeOffset": [40, 40], "AnchorOffset": [-10, -10] } } ] },
                { "name": "Tag", "components": [
                    { "type": "UiRect", "fields": { "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "SizeOffset": [60, 30] } } ] } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The arguments are JSON text: they are pasted into the scene as they stand and read back by
    /// Parse, so the file and the expected value cannot drift apart.
    /// </summary>
    [Theory]
    [InlineData("[0.5, 0.5]", "[0.5, 0.5]", "[640, 200]", "[0, 0]")]   // as the template has it
    [InlineData("[0, 0]", "[0, 0]", "[400, 100]", "[100, 50]")]        // pivot at its corner
    [InlineData("[1, 1]", "[1, 0.5]", "[300, 120]", "[-60, 0]")]       // from the right edge, pivot right
    [InlineData("[0, 1]", "[0.5, 0.5]", "[500, 160]", "[300, -200]")]  // from the top-left corner
    public void Children_of_a_placed_copy_follow_its_overridden_rectangle(string anchor, string pivot, string size, string position)
    {
        // With two dollar signs only doubled braces are placeholders, which leaves single braces
        // as JSON. Both anchors get the same value, so nothing stretches and SizeOffset is the
        // full size.
        _content.Write("scenes/S.json", $$"""
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "template": "templates/Button.json", "name": "Play", "overrides": { "UiRect": { "fields": {
                    "AnchorMin": {{anchor}}, "AnchorMax": {{anchor}}, "Pivot": {{pivot}}, "SizeOffset": {{size}}, "AnchorOffset": {{position}} } } } } ] } ] }
            """);
        using var game = _content.Start("scenes/S.json");
        var events = game.Ui;
        var canvas = game.Find("Canvas")!.Get<Canvas>()!;

        foreach (var window in new[] { new Vector2(1080, 1920), new Vector2(1280, 720) })
        {
            events.ScreenSize = window;
            // Must follow the new ScreenSize and come before corners are read, or they would still
            // describe the previous window.
            events.Layout();
            var play = game.Find("Canvas")!.Transform.Find("Play")!.Get<UiRect>()!;
            var corners = play.WorldCorners();
            // Corners 0 and 2 are diagonal opposites, so their midpoint is the centre. Corner 1 is
            // the top left and 2 the top right, as the tag and badge checks rely on.
            var centre = (corners[0] + corners[2]) / 2;
            var label = play.Transform.Find("Label")!.Get<UiRect>()!;
            var badge = play.Transform.Find("Badge")!.Get<UiRect>()!;

            // Anchor point plus offset gives the pivot, and the last term moves from pivot to
            // centre. For the third case on a 1080 by 1920 canvas: (1080, 1920) + (-60, 0) +
            // (-0.5, 0) * (300, 120) = (870, 1920).
            var expected = Parse(anchor) * canvas.Size + Parse(position) + (new Vector2(0.5f) - Parse(pivot)) * Parse(size);
            Assert.Equal(new Vector3(expected, 0), centre, new Vector3Comparer(0.01f));
            Assert.Equal(centre, label.Transform.Position, new Vector3Comparer(0.01f));
            Assert.Equal(play.Size, label.Size, new Vector2Comparer(0.01f));
            // The badge's anchor and pivot are both its top-right corner, so that corner lies
            // exactly the offset of 10 units inside the button's.
            Assert.Equal(corners[2] - new Vector3(10, 10, 0), badge.WorldCorners()[2], new Vector3Comparer(0.01f));
            var tag = play.Transform.Find("Tag")!.Get<UiRect>()!;
            Assert.Equal(corners[1], tag.WorldCorners()[1], new Vector3Comparer(0.01f));
        }
    }

    private static Vector2 Parse(string pair)
    {
        // "[-60, 0]" becomes "-60" and " 0"; float.Parse accepts the leading space. The invariant
        // culture keeps "0.5" readable on machines that use a decimal comma.
        var parts = pair.Trim('[', ']').Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
