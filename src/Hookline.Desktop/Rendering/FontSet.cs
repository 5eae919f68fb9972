using System.Numerics;
using Raylib_cs;

namespace Hookline.Desktop.Rendering;

/// <summary>The embedded UI font (DejaVu Sans Bold), loaded once the window exists.</summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 96;
    private const string Resource = "Hookline.Desktop.Fonts.DejaVuSans-Bold.ttf";

    public FontSet()
    {
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The font resource '{Resource}' is missing from the program.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // ASCII and Latin-1: enough for every text of the game and the odd accented name.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        Font = Raylib.LoadFontFromMemory(".ttf", ms.ToArray(), BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public Font Font;

    /// <summary>Spacing between glyphs at a size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
        => Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    public void Dispose() => Raylib.UnloadFont(Font);
}
