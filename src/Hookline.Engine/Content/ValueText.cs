/*
 * Builds the wording of content errors and keeps no state. Describe names the type a field wants,
 * Kind names the JSON value that was found, and Wrong joins the two into one reported error. Other
 * readers also call Describe and Kind directly to word their own messages.
 */
using System.Numerics;
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>How values and types are named in messages: "the string \"x\"", "a whole number (Int32)".</summary>
internal static class ValueText
{
    /// <summary>Reports a value of the wrong kind for <paramref name="type"/>; always null.</summary>
    internal static ValuePlan? Wrong(ReadScope scope, string field, Type type, JsonElement json)
    {
        // For a bool field given 3 this reads "expected a bool (true or false), found the number
        // 3".
        scope.Error(field, $"expected {Describe(type)}, found {Kind(json)}");
        // The null return lets a caller report and give up in one conditional expression.
        return null;
    }

    /// <summary>
    /// Numbers are quoted as raw text, so 1e3 appears as it was written; strings are shortened
    /// first.
    /// </summary>
    internal static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the bool {json.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// 41 characters become 37 plus three dots, so the result never exceeds 40.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    internal static string Describe(Type type)
    {
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
        {
            return $"a whole number ({type.Name})";
        }
        if (type == typeof(bool))
        {
            return "a bool (true or false)";
        }
        if (type == typeof(string))
        {
            return "a string";
        }
        // Must come before the fallback, which would say "a Quaternion" and hide that three angles
        // are expected.
        if (type == typeof(Quaternion))
        {
            return "a rotation (Euler angles [x, y, z] in degrees)";
        }
        if (type.IsArray)
        {
            return $"an array of {type.GetElementType()!.Name}";
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return $"a list of {type.GetGenericArguments()[0].Name}";
        }
        return $"a {type.Name}";
    }
}
