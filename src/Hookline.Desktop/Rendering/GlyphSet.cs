using System.Buffers;
using System.Text;

namespace Hookline.Desktop.Rendering;

/// <summary>
/// The codepoints the font atlas holds. It starts with what the game's texts commonly use and grows
/// when a text asks for a character it has not seen, up to a limit that keeps the atlas texture a
/// sane size; characters past the limit draw as the font's fallback.
/// </summary>
internal sealed class GlyphSet
{
    /// <summary>Enough for a few scripts' worth of names without an atlas past 4096 texels a side at the base size.</summary>
    public const int DefaultLimit = 640;

    private readonly HashSet<int> _codepoints = [];
    private readonly int _limit;
    private int[]? _sorted;

    public GlyphSet(int limit = DefaultLimit)
    {
        _limit = limit;
        foreach (var cp in Common())
        {
            Include(cp);
        }
    }

    public int Count => _codepoints.Count;

    /// <summary>Whether some text asked for a codepoint that did not fit under the limit.</summary>
    public bool Full { get; private set; }

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Takes in the printable codepoints of <paramref name="text"/>; true when any were new.</summary>
    public bool Add(string text)
    {
        var added = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Printable ASCII and Latin-1 are always held; this keeps the per-draw scan cheap.
            if (c < 0x100)
            {
                continue;
            }
            int cp = c;
            if (char.IsSurrogate(c))
            {
                if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != OperationStatus.Done)
                {
                    continue; // a lone surrogate has nothing to draw
                }
                cp = rune.Value;
                i += used - 1;
            }
            if (!_codepoints.Contains(cp) && Printable(cp))
            {
                if (_codepoints.Count >= _limit)
                {
                    Full = true;
                    continue;
                }
                Include(cp);
                added = true;
            }
        }
        return added;
    }

    /// <summary>The held codepoints in ascending order (the order the atlas is built in).</summary>
    public int[] ToArray()
    {
        if (_sorted is null)
        {
            _sorted = [.. _codepoints];
            Array.Sort(_sorted);
        }
        return _sorted;
    }

    private void Include(int codepoint)
    {
        if (_codepoints.Add(codepoint))
        {
            _sorted = null;
        }
    }

    private static bool Printable(int cp) => Rune.IsValid(cp) && Rune.GetUnicodeCategory(new Rune(cp)) switch
    {
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
            or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
            or System.Globalization.UnicodeCategory.OtherNotAssigned => false,
        _ => true,
    };

    // Printable ASCII and Latin-1 (accented letters, ×, ·, °), Latin Extended-A (ł, ő, š, œ), the
    // typographic punctuation of written text (dashes, quotes, bullet, ellipsis), the euro sign and arrows.
    private static IEnumerable<int> Common() =>
        Enumerable.Range(0x20, 0x5F)
            .Concat(Enumerable.Range(0xA0, 0x60))
            .Concat(Enumerable.Range(0x100, 0x80))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122])
            .Concat(Enumerable.Range(0x2190, 4));
}
