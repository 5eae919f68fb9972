using System.Numerics;
using Hookline.Engine.Logging;
using Raylib_cs;

namespace Hookline.Desktop.Rendering;

/// <summary>
/// The embedded UI font (DejaVu Sans Bold), loaded once the window exists. Its atlas holds the
/// codepoints of <see cref="GlyphSet"/> and is built again when a text brings a new one, so any
/// character the font has draws as itself rather than as the fallback.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 96;
    private const string Resource = "Hookline.Desktop.Fonts.DejaVuSans-Bold.ttf";

    private readonly byte[] _file;
    private readonly GlyphSet _glyphs = new();
    private bool _stale;
    private bool _warnedFull;

    public FontSet()
    {
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The font resource '{Resource}' is missing from the program.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        _file = ms.ToArray();
        Font = Load();
    }

    public Font Font;

    /// <summary>Where rebuilds, and a text that wants more characters than the atlas may hold (once), are reported.</summary>
    public Logger? Log { get; set; }

    /// <summary>Atlas size in texels, for the log and the performance notes.</summary>
    public Vector2 AtlasSize => new(Font.Texture.Width, Font.Texture.Height);

    /// <summary>Spacing between glyphs at a size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>
    /// Notes the characters of a text about to be drawn; the atlas is rebuilt at the next
    /// <see cref="Refresh"/>, so that a page of new texts costs one rebuild, not one a text.
    /// </summary>
    public void Require(string text)
    {
        if (_glyphs.Add(text))
        {
            _stale = true;
        }
        if (_glyphs.Full && !_warnedFull)
        {
            _warnedFull = true;
            Log?.Warning($"The UI font atlas holds its limit of {GlyphSet.DefaultLimit} characters; further new characters draw as '?'.");
        }
    }

    /// <summary>Rebuilds the atlas if a required character is missing from it.</summary>
    public void Refresh()
    {
        if (!_stale)
        {
            return;
        }
        _stale = false;
        // Glyphs already batched refer to the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        var old = Font;
        Font = Load();
        Raylib.UnloadFont(old);
        Log?.Debug($"UI font atlas rebuilt for {_glyphs.Count} characters ({Font.Texture.Width}×{Font.Texture.Height} texels).");
    }

    public Vector2 Measure(string text, float size)
    {
        Require(text);
        Refresh();
        return Raylib.MeasureTextEx(Font, text, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Require(text);
        Refresh();
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);
    }

    public void Dispose() => Raylib.UnloadFont(Font);

    private Font Load()
    {
        var codepoints = _glyphs.ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", _file, BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
