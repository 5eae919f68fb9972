/*
 * Turns short runs of JSON numbers into constant plans. Read and ReadKey pass the allowed count to
 * TryFloats, which checks the shape, count and finiteness, then build the value from the floats it
 * returns. Colours take a detour through ReadColor, which also accepts hex text and limits
 * channels to 0..1. A failure is reported to the scope where it is found, so callers just return
 * null.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hookline.Engine.Animation;

namespace Hookline.Engine.Content;

/// <summary>
/// Values written as a few numbers: vectors ([x, y, z] or { "x": ... }), rotations as Euler angles in
/// degrees, colours ("#rrggbb" or [r, g, b, a] in 0..1) and animation keys ([time, value] or [time, x, y, z]).
/// </summary>
internal static class VectorReader
{
    /// <summary>
    /// Read treats any type that is not a rotation, colour, Vector2 or Vector3 as a Vector4, so a
    /// type added here needs its own branch there.
    /// </summary>
    public static bool Handles(Type type) => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Color);

    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field)
    {
        if (type == typeof(Quaternion))
        {
            // Rotations are written as Euler angles in degrees, as the transform's "rotation" key.
            return TryFloats(json, 3, 3, out var e, scope, field, type) ? new ConstPlan(Euler.ToQuaternion(e[0], e[1], e[2])) : null;
        }
        if (type == typeof(Color))
        {
            return ReadColor(json, scope, field) is { } c ? new ConstPlan(c) : null;
        }
        // Passing n as both minimum and maximum demands an exact count: a Vector3 given [1, 2] is
        // an error, not padded.
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!TryFloats(json, n, n, out var f, scope, field, type))
        {
            return null;
        }
        object v = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
        return new ConstPlan(v);
    }

    /// <summary>An animation key written as numbers: [time, value] for alpha curves, [time, x, y, z] for scale and offsets.</summary>
    public static ValuePlan? ReadKey(JsonElement json, ReadScope scope, string field)
    {
        var type = typeof(ClipKey);
        // The range 2..4 also admits three numbers, which fit neither key form, so that count is
        // refused here.
        if (!TryFloats(json, 2, 4, out var k, scope, field, type) || k.Length == 3)
        {
            // TryFloats leaves an empty array when it fails, so a length of 3 means it succeeded
            // and has reported nothing yet. Other failures are already reported and must not be
            // reported twice.
            if (k.Length == 3)
            {
                scope.Error(field, "a key is [time, value] or [time, x, y, z]");
            }
            return null;
        }
        return new ConstPlan(k.Length == 2 ? new ClipKey(k[0], k[1]) : new ClipKey(k[0], new Vector3(k[1], k[2], k[3])));
    }

    private static Color? ReadColor(JsonElement json, ReadScope scope, string field)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c))
            {
                return c;
            }
            scope.Error(field, $"'{text}' is not a colour: write \"#rgb\", \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1");
            return null;
        }
        if (!TryFloats(json, 3, 4, out var f, scope, field, typeof(Color)))
        {
            return null;
        }
        // NaN would pass both comparisons, but TryFloats has already rejected it.
        if (f.Any(x => x is < 0f or > 1f))
        {
            // The invariant culture keeps the decimal point a dot, so it cannot be confused with
            // the commas between channels.
            scope.Error(field, $"colour channels are 0..1, found [{string.Join(", ", f.Select(x => x.ToString(CultureInfo.InvariantCulture)))}] (for 0..255 values write \"#rrggbb\")");
            return null;
        }
        // Three channels give an opaque colour: [1, 0, 0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>An array of <paramref name="min"/>..<paramref name="max"/> numbers, or an object with x, y, z, w.</summary>
    public static bool TryFloats(JsonElement json, int min, int max, out float[] values, ReadScope scope, string field, Type type)
    {
        // Set before any check, so every failing return hands back an empty array; ReadKey relies
        // on this.
        values = [];
        string[] axes = ["x", "y", "z", "w"];
        var list = new List<float>();
        if (json.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in json.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number)
                {
                    scope.Error(field, $"{ValueText.Describe(type)} needs numbers, found {ValueText.Kind(e)}");
                    return false;
                }
                if (!NumberReader.TrySingle(e, scope, field, out var f))
                {
                    return false;
                }
                list.Add(f);
            }
        }
        else if (json.ValueKind == JsonValueKind.Object && type != typeof(Color))
        {
            // Names are checked first, because the loop below looks up only known axes and would
            // silently skip a misspelt one. Matching is case-sensitive, and an axis at or beyond
            // max is refused: "w" has index 3, so a Vector3 rejects it.
            foreach (var p in json.EnumerateObject())
            {
                var axis = Array.IndexOf(axes, p.Name);
                if (axis < 0 || axis >= max || p.Value.ValueKind != JsonValueKind.Number)
                {
                    scope.Error(field, $"'{p.Name}' is not a number axis of {ValueText.Describe(type)}");
                    return false;
                }
            }
            // Goes in axis order, whatever the order in the file. A missing axis stays 0, so {
            // "y": 2 } read as a Vector3 gives [0, 2, 0].
            for (var i = 0; i < max; i++)
            {
                var f = 0f;
                if (json.TryGetProperty(axes[i], out var a) && !NumberReader.TrySingle(a, scope, field, out f))
                {
                    return false;
                }
                list.Add(f);
            }
        }
        else
        {
            scope.Error(field, $"expected {ValueText.Describe(type)} as an array of {(min == max ? $"{min}" : $"{min} or {max}")} numbers, found {ValueText.Kind(json)}");
            return false;
        }
        // Only arrays can fail here, since the object form always adds exactly max numbers.
        if (list.Count < min || list.Count > max)
        {
            scope.Error(field, $"{ValueText.Describe(type)} needs {(min == max ? $"{min}" : $"{min} or {max}")} numbers, found {list.Count}");
            return false;
        }
        // Keeps infinities and NaN out of the values built from these floats.
        if (list.Any(x => !float.IsFinite(x)))
        {
            scope.Error(field, $"{ValueText.Describe(type)} has a number out of range");
            return false;
        }
        values = [.. list];
        return true;
    }
}
