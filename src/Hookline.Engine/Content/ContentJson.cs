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
        // A key written twice is a mistake (which one was meant?), not a choice of the last.
        AllowDuplicateProperties = false,
    };

    /// <summary>The parser's message without its own position suffix (the line is reported separately).</summary>
    public static string Describe(JsonException e)
    {
        var message = e.Message;
        if (DuplicateKey(e) is { } key)
        {
            return $"the key '{key}' is given twice in one object";
        }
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

    /// <summary>The key of a "given twice" refusal of the parser, else null.</summary>
    public static string? DuplicateKey(JsonException e)
    {
        const string start = "Duplicate property '";
        var message = e.Message;
        if (!message.StartsWith(start, StringComparison.Ordinal))
        {
            return null;
        }
        var end = message.IndexOf("' encountered", start.Length, StringComparison.Ordinal);
        return end > start.Length ? message[start.Length..end] : null;
    }

    /// <summary>Reports every key of <paramref name="json"/> that is not one of <paramref name="known"/>, with the nearest known key; false if there was one.</summary>
    public static bool CheckKeys(JsonElement json, string[] known, ReadScope scope, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return true;
        }
        var ok = true;
        foreach (var p in json.EnumerateObject())
        {
            if (!known.Contains(p.Name, StringComparer.Ordinal))
            {
                var hint = Suggest.Closest(p.Name, known);
                scope.Error(field.Length == 0 ? p.Name : $"{field}.{p.Name}",
                    $"unknown key '{p.Name}'" + (hint is null ? $" (expected one of {string.Join(", ", known)})" : $" (did you mean '{hint}'?)"));
                ok = false;
            }
        }
        return ok;
    }
}
