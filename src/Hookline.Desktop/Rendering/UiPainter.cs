/*
 * Draws a frame's UI items in list order through Raylib's low-level batch. Paint makes two passes
 * over the list: the first gathers the characters needed by visible texts so the font atlas is
 * ready, the second sends each visible item to PaintImage or PaintText. Both take positions from
 * item space through the canvas to window pixels. PaintFocus stands apart: it is static and
 * expects corners already in the space being drawn to.
 */
using System.Numerics;
using Hookline.Engine.UI;
using Raylib_cs;
using Image = Hookline.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Hookline.Desktop.Rendering;

/// <summary>Paints the event system's draw list: images as textured triangles, texts with the embedded font.</summary>
internal sealed class UiPainter(FontSet fonts, GpuTextures textures)
{
    // Raylib's batch keeps its texture only across draws of one mode, and its own textured drawing
    // uses quads; triangles go in as quads whose last corner repeats.
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Shared by all PaintImage calls and read straight after BuildGeometry fills it, so one
    /// painter cannot paint two images at once.
    /// </summary>
    private readonly List<UiVertex> _geometry = [];

    public void Paint(IReadOnlyList<UiDrawItem> items, Vector2 screen)
    {
        // Every text of the frame first, so that new characters cost at most one atlas rebuild.
        foreach (var item in items)
        {
            if (item.UiGraphic is Text { Visible: true } t)
            {
                fonts.Require(t.Value);
            }
        }
        fonts.Refresh();
        // Vertices queued earlier are drawn now, while the culling state they were queued under
        // still holds.
        Rlgl.DrawRenderBatchActive();
        // UI triangles come in either winding once mirrored to window pixels.
        Rlgl.DisableBackfaceCulling();
        foreach (var item in items)
        {
            if (!item.UiGraphic.Visible)
            {
                continue;
            }
            var color = item.UiGraphic.DrawColor(item.Alpha);
            // 0.002 is about half of one 8-bit alpha step (0.002 × 255 = 0.51), so what is skipped
            // would hardly show.
            if (color.A <= 0.002f)
            {
                continue;
            }
            switch (item.UiGraphic)
            {
                case Image image:
                    PaintImage(image, item, color.ToRaylib(), screen);
                    break;
                case Text text:
                    PaintText(text, item, color.ToRaylib(), screen);
                    break;
            }
        }
        // The queued triangles reach the GPU only at this flush; turning culling on before it
        // would drop those of one winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The focus ring: a thick bright outline a little outside the focused control.</summary>
    public static void PaintFocus(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var centre = (a + b + c + d) / 4;
        // Moves a corner 8 units away from the centre along its diagonal: for a square from (0,0)
        // to (100,100), (0,0) becomes about (-5.7,-5.7). The corners must come in order around the
        // outline, or the lines cross.
        Vector2 Out(Vector2 p) => p + Vector2.Normalize(p - centre) * 8f;
        var ring = new RColor(255, 225, 77, 255);
        var (p0, p1, p2, p3) = (Out(a), Out(b), Out(c), Out(d));
        Raylib.DrawLineEx(p0, p1, 5f, ring);
        Raylib.DrawLineEx(p1, p2, 5f, ring);
        Raylib.DrawLineEx(p2, p3, 5f, ring);
        Raylib.DrawLineEx(p3, p0, 5f, ring);
    }

    private void PaintImage(Image image, UiDrawItem item, RColor color, Vector2 screen)
    {
        image.BuildGeometry(item.Rect, _geometry);
        if (_geometry.Count == 0)
        {
            return;
        }
        var sprite = image.Sprite;
        Vector2 uvMin = Vector2.Zero, uvSize = Vector2.One;
        if (sprite is not null)
        {
            // Turns the sprite's texel rectangle into a 0 to 1 range. Origin (64,0) and size 32×32
            // in a 128×64 texture give uvMin (0.5,0) and uvSize (0.25,0.5). Without a sprite the
            // vertex coordinates pass unchanged.
            var size = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
            uvMin = new Vector2(sprite.Rect.X, sprite.Rect.Y) / size;
            uvSize = new Vector2(sprite.Rect.Z, sprite.Rect.W) / size;
        }
        Rlgl.SetTexture(textures.Get(sprite?.Texture));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Three vertices make a triangle; an incomplete group at the end is left out, so 7
        // vertices paint two triangles.
        for (var i = 0; i + 2 < _geometry.Count; i += 3)
        {
            Corner(_geometry[i], item, screen, uvMin, uvSize);
            Corner(_geometry[i + 1], item, screen, uvMin, uvSize);
            Corner(_geometry[i + 2], item, screen, uvMin, uvSize);
            Corner(_geometry[i + 2], item, screen, uvMin, uvSize);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(UiVertex v, UiDrawItem item, Vector2 screen, Vector2 uvMin, Vector2 uvSize)
    {
        var world = Vector3.Transform(new Vector3(v.Position, 0), item.LocalToCanvas);
        var p = item.Canvas.CanvasToScreen(new Vector2(world.X, world.Y), screen);
        var uv = uvMin + v.Uv * uvSize;
        // The texture coordinate goes first because Vertex2f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void PaintText(Text text, UiDrawItem item, RColor color, Vector2 screen)
    {
        if (text.Value.Length == 0)
        {
            return;
        }
        var m = item.LocalToCanvas;
        // The lengths of the matrix's first two rows are the axis scales, whatever the rotation.
        var scale = new Vector2(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
        var pixels = item.Canvas.ScaleFactor;
        // Size in window pixels: font size 20, scale 1.5 and canvas factor 2 give 60. Measuring,
        // wrapping and drawing below all use this unit.
        var size = text.FontSize * scale.Y * pixels;
        if (size < 2f)
        {
            return;
        }
        // The rectangle in window pixels (rotation is not applied to text).
        var min = Vector3.Transform(new Vector3(item.Rect.Min, 0), m);
        var max = Vector3.Transform(new Vector3(item.Rect.Max, 0), m);
        // Canvas Y grows upwards and window Y downwards, so the top-left corner has the smallest X
        // and the largest Y. Min and Max keep that true when a negative scale swaps the corners.
        var topLeft = item.Canvas.CanvasToScreen(new Vector2(Math.Min(min.X, max.X), Math.Max(min.Y, max.Y)), screen);
        var box = new Vector2(Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y)) * pixels;
        var lines = TextLayout.Wrap(text.Value, text.Wrap ? box.X : 0, s => fonts.Measure(s, size).X);
        var lineHeight = size * text.LineSpacing;
        // The first line takes the bare size and each further one a line height: size 20, spacing
        // 1.2 and three lines give 20 + 2 × 24 = 68.
        var blockHeight = size + lineHeight * (lines.Count - 1);
        // The factor shares out the space left over. It is negative when the text is taller than
        // its box, and the block then starts above the top for a factor over 0.
        var y = topLeft.Y + (box.Y - blockHeight) * TextLayout.VerticalFactor(text.Alignment);
        var h = TextLayout.HorizontalFactor(text.Alignment);
        foreach (var line in lines)
        {
            var w = fonts.Measure(line, size).X;
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over many lines.
            fonts.Draw(line, new Vector2(MathF.Round(topLeft.X + (box.X - w) * h), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }
}
