using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>How content files are parsed: JSON with comments and trailing commas, as people write it by hand.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>The parser's message without its own position suffix (the line is reported separately).</summary>
    public static string Describe(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0)
        {
            message = message[..cut];
        }
        if (e.BytePositionInLine is { } column)
        {
            message += $" (column {column + 1})";
        }
        return message.TrimEnd();
    }
}
