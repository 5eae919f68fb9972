#pragma warning disable SYSLIB0050 // [Serializable] marks designer records; no formatter is involved

using System.Reflection;
using System.Text.Json;
using Hookline.Engine.Animation;

namespace Hookline.Engine.Content;

/// <summary>
/// [Serializable] records and component bodies: <c>{ "name": value, ... }</c> read member by member, each
/// by the reader of its type. An unknown name gets a "did you mean".
/// </summary>
internal static class RecordReader
{
    /// <summary>Whether values of <paramref name="type"/> are written as an object of its fields.</summary>
    public static bool IsRecord(Type type) => s_engineRecords.Contains(type) || (!type.IsPrimitive && !type.IsEnum && type != typeof(string)
        && (type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>The engine's plain data records inside animator controllers and clips.</summary>
    private static readonly HashSet<Type> s_engineRecords =
    [
        typeof(AnimatorParameter), typeof(AnimatorState), typeof(AnimatorTransition), typeof(AnimatorCondition),
        typeof(AnimationCurve), typeof(ClipKey),
    ];

    /// <summary>Reads the fields of a record or component body <c>{ "name": value, ... }</c> into member assignments.</summary>
    public static List<(DesignerMember Member, ValuePlan Value)>? ReadMembers(JsonElement body, Type type, ReadScope scope, string fieldPrefix, int depth)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            scope.Error(fieldPrefix, $"expected an object of fields, found {ValueText.Kind(body)}");
            return null;
        }
        var members = DesignerMembers.Of(type);
        var result = new List<(DesignerMember, ValuePlan)>();
        var ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in body.EnumerateObject())
        {
            var label = fieldPrefix.Length == 0 ? property.Name : $"{fieldPrefix}.{property.Name}";
            if (!seen.Add(property.Name))
            {
                scope.Error(label, "is given twice; only one value can win");
                ok = false;
                continue;
            }
            if (!members.TryGetValue(property.Name, out var member))
            {
                var hint = Suggest.ClosestKey(property.Name, [.. members.Keys]);
                scope.Error(label, $"{type.Name} has no designer-set field '{property.Name}'" + (hint is null ? "" : $" (did you mean '{hint}'?)"));
                ok = false;
                continue;
            }
            var value = ValueReader.Read(property.Value, member.Type, scope, label, depth + 1);
            if (value is null)
            {
                ok = false;
                continue;
            }
            result.Add((member, value));
        }
        return ok ? result : null;
    }

    public static ValuePlan? ReadRecord(JsonElement json, Type type, ReadScope scope, string field, int depth)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            scope.Error(field, $"{ValueText.Describe(type)} is abstract and cannot be made from a file");
            return null;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            return ValueText.Wrong(scope, field, type, json);
        }
        var members = ReadMembers(json, type, scope, field, depth);
        return members is null ? null : new RecordPlan(type, [.. members]);
    }
}
