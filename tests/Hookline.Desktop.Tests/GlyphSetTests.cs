/*
 * Checks the set of characters a font is to hold: what it starts with, how text adds to it, and
 * where it stops. Add returns true only when the text brought in something new, and the tests lean
 * on that result together with Count and ToArray.
 */
using Hookline.Desktop.Rendering;

namespace Hookline.Desktop.Tests;

public class GlyphSetTests
{
    [Theory]
    [InlineData("PLAY")]
    [InlineData("Hold… let go — fly ×2")]
    [InlineData("“Café” ‘naïve’ • 5 € → Łódź, Œuvre, ß")]
    [InlineData("line one\nline two\ttab")]
    public void Common_text_is_held_from_the_start(string text)
    {
        var glyphs = new GlyphSet();
        Assert.False(glyphs.Add(text));
        foreach (var rune in text.EnumerateRunes())
        {
            // Control characters such as newline and tab draw nothing, so they need not be in the
            // set.
            Assert.True(rune.Value < 0x20 || glyphs.Contains(rune.Value), $"U+{rune.Value:X4} is missing");
        }
    }

    [Fact]
    public void New_characters_are_added_once_in_codepoint_order()
    {
        var glyphs = new GlyphSet();
        var before = glyphs.Count;
        Assert.True(glyphs.Add("Ω ✓ Ω"));
        Assert.False(glyphs.Add("✓Ω"));
        // Ω appears twice but counts once, and the space is already held, so two are added.
        Assert.Equal(before + 2, glyphs.Count);
        var all = glyphs.ToArray();
        Assert.Equal(all.Order().Distinct(), all);
        Assert.Contains(0x03A9, all);
        Assert.Contains(0x2713, all);
    }

    [Theory]
    [InlineData("🎉", 0x1F389)]          // a pair of surrogates is one character
    [InlineData("a|b", null)]            // a lone surrogate (written '|': attribute data cannot carry one) draws nothing
    [InlineData("zero\u200Bwidth", null)] // an invisible format character needs no glyph
    [InlineData("\u2028", null)]
    public void Characters_are_read_as_codepoints(string text, int? added)
    {
        // Turns the placeholder into the first half of a surrogate pair with no second half.
        text = text.Replace('|', '\uD83C');
        var glyphs = new GlyphSet();
        var before = glyphs.ToArray();
        Assert.Equal(added is not null, glyphs.Add(text));
        Assert.Equal(added is { } cp ? [cp] : [], glyphs.ToArray().Except(before));
    }

    [Fact]
    public void Past_the_limit_new_characters_are_refused_and_the_set_reports_it()
    {
        var probe = new GlyphSet();
        // Leaves room for one more: Ω takes it and Ψ is refused, yet Add returns true because
        // something got in.
        var glyphs = new GlyphSet(limit: probe.Count + 1);
        Assert.False(glyphs.Full);
        Assert.True(glyphs.Add("ΩΨ"));
        Assert.True(glyphs.Contains('Ω'));
        Assert.False(glyphs.Contains('Ψ'));
        Assert.True(glyphs.Full);
        Assert.False(glyphs.Add("Ψ"));
        Assert.Equal(probe.Count + 1, glyphs.Count);
    }
}
