/*
 * Plans an array or List<T> by passing each JSON item to ValueReader with the element type;
 * ReadItems does the shared work and Read wraps its result.
 */
using System.Text.Json;

namespace Hookline.Engine.Content;

/// <summary>One-dimensional arrays and lists: a JSON array whose items are read as the element type.</summary>
internal static class ListReader
{
    public static bool Handles(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Call only for types that Handles accepts: anything that is not an array is taken to have a
    /// generic argument.
    /// </summary>
    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field, int depth)
    {
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
            {
                scope.Error(field, $"{ValueText.Describe(type)} cannot be set from a file (only one-dimensional arrays)");
                return null;
            }
            var items = ReadItems(json, type.GetElementType()!, scope, field, depth);
            return items is null ? null : new ArrayPlan(type.GetElementType()!, items);
        }
        var listItems = ReadItems(json, type.GetGenericArguments()[0], scope, field, depth);
        return listItems is null ? null : new ListPlan(type, listItems);
    }

    private static ValuePlan[]? ReadItems(JsonElement json, Type elementType, ReadScope scope, string field, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            scope.Error(field, $"expected an array of {ValueText.Describe(elementType)}, found {ValueText.Kind(json)}");
            return null;
        }
        var items = new ValuePlan[json.GetArrayLength()];
        var i = 0;
        var ok = true;
        // A failed item does not end the loop, so each bad one is reported under its own index,
        // such as "points[2]". The null plan only fills the slot, since ok then discards the whole
        // array.
        foreach (var item in json.EnumerateArray())
        {
            var v = ValueReader.Read(item, elementType, scope, $"{field}[{i}]", depth + 1);
            ok &= v is not null;
            items[i++] = v ?? ConstPlan.Null;
        }
        return ok ? items : null;
    }
}
