/*
 * Turns JSON into an enum constant by checking each name against the type's members and joining
 * their bits. An unknown name or JSON of the wrong kind is reported and gives null.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>Enums by member name; a [Flags] enum also takes "A, B" or ["A", "B"].</summary>
internal static class EnumReader
{
    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field)
    {
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute));
        IEnumerable<string> parts;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Without [Flags] the text stays whole, so "A, B" is looked up as one name and
            // refused.
            parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        }
        else if (flags && json.ValueKind == JsonValueKind.Array && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
        {
            parts = json.EnumerateArray().Select(e => e.GetString()!).ToArray();
        }
        else
        {
            scope.Error(field, $"expected a member name of {type.Name} ({string.Join(", ", names)}), found {ValueText.Kind(json)}");
            return null;
        }
        // With A = 1 and B = 4, "A, B" gives 5; an empty flags array leaves 0.
        ulong bits = 0;
        foreach (var part in parts)
        {
            // This check also keeps out number text such as "3", which Enum.Parse would accept.
            if (!names.Contains(part, StringComparer.Ordinal))
            {
                var hint = Suggest.Closest(part, names);
                scope.Error(field, $"'{part}' is not a member of {type.Name}" + (hint is null ? $" ({string.Join(", ", names)})" : $" (did you mean '{hint}'?)"));
                return null;
            }
            bits |= Convert.ToUInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
        }
        return new ConstPlan(Enum.ToObject(type, bits));
    }
}
