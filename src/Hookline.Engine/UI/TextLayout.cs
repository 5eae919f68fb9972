namespace Hookline.Engine.UI;

/// <summary>Line breaking for UI text, independent of how glyphs are measured.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines: at every newline, and (when <paramref name="maxWidth"/> is
    /// positive) at spaces so that no line is wider than it. A single word wider than the limit gets a
    /// line of its own rather than being cut.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Horizontal placement factor of an alignment: 0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFactor(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Vertical placement factor: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float VerticalFactor(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => 1f,
        _ => 0.5f,
    };
}
