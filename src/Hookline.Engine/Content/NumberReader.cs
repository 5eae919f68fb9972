using System.Globalization;
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>
/// Numbers: floats and doubles within their range, decimals, and whole numbers that are neither fractions
/// nor out of range for their type (never rounded or wrapped).
/// </summary>
internal static class NumberReader
{
    public static bool Handles(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)
        || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>A JSON number as a 32-bit float; one beyond its range (which would read as infinity) is an error.</summary>
    public static bool TrySingle(JsonElement json, ReadScope scope, string field, out float value)
    {
        if (!json.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
        {
            scope.Error(field, $"{json.GetRawText()} is too large for a float");
            value = 0;
            return false;
        }
        value = (float)d;
        return true;
    }

    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            return ValueText.Wrong(scope, field, type, json);
        }
        if (type == typeof(float))
        {
            return TrySingle(json, scope, field, out var f) ? new ConstPlan(f) : null;
        }
        if (type == typeof(double))
        {
            if (!json.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                scope.Error(field, $"{json.GetRawText()} is too large for a double");
                return null;
            }
            return new ConstPlan(d);
        }
        if (type == typeof(decimal))
        {
            return json.TryGetDecimal(out var m) ? new ConstPlan(m) : ValueText.Wrong(scope, field, type, json);
        }
        // Integers: a fraction or a value out of range is a mistake, never rounded or wrapped.
        if (!json.TryGetInt64(out var l) && !(type == typeof(ulong) && json.TryGetUInt64(out _)))
        {
            scope.Error(field, $"expected {ValueText.Describe(type)}, found {json.GetRawText()}");
            return null;
        }
        try
        {
            var value = type == typeof(ulong) ? json.GetUInt64() : Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return new ConstPlan(value);
        }
        catch (OverflowException)
        {
            scope.Error(field, $"{json.GetRawText()} is out of range for {ValueText.Describe(type)}");
            return null;
        }
    }
}
