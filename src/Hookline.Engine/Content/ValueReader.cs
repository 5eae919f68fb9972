using System.Text.Json;
using Hookline.Engine.Animation;

namespace Hookline.Engine.Content;

/// <summary>Where a value is being read: for messages, and what it may refer to.</summary>
internal sealed class ReadScope
{
    /// <summary>What the value is read against; unused (null) for project settings, which refer to nothing.</summary>
    public required ReadContext Context { get; init; }

    public required ErrorSink Errors { get; init; }

    public required string File { get; init; }

    /// <summary>The document whose objects references resolve in; null where references are not allowed (data assets, bound arguments).</summary>
    public ContentDocument? Document { get; init; }

    /// <summary>Files the value depends on (templates, assets) are added here.</summary>
    public required HashSet<string> Files { get; init; }

    /// <summary>
    /// Unlike the other properties it can change after construction. Error reads it at the moment
    /// of the call, so it has to name the current object before that object's values are read.
    /// </summary>
    public string ObjectPath { get; set; } = "";

    public void Error(string field, string message) => Errors.Add(File, ObjectPath, field, message);
}

/// <summary>
/// Reads a JSON value as a value of a field's type, handing it to the reader of that kind of value:
/// bools and strings here, then <see cref="NumberReader"/>, <see cref="EnumReader"/>, <see cref="VectorReader"/>
/// (vectors, rotations, colours, animation keys), <see cref="ListReader"/>, <see cref="ReferenceReader"/>,
/// the <see cref="AssetStore"/> and <see cref="RecordReader"/>. Every problem is reported with the field's
/// name; the result is null when the value cannot be used.
/// </summary>
internal static class ValueReader
{
    /// <summary>
    /// Bounds the recursion of Read through arrays, lists and records. Depth 32 is still read and
    /// depth 33 is refused.
    /// </summary>
    private const int MaxDepth = 32;

    public static ValuePlan? Read(JsonElement json, Type type, ReadScope scope, string field, int depth = 0)
    {
        if (depth > MaxDepth)
        {
            scope.Error(field, $"values nest deeper than {MaxDepth} levels");
            return null;
        }
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                scope.Error(field, $"null is not a {ValueText.Describe(type)}");
                return null;
            }
            return ConstPlan.Null;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Read(json, underlying, scope, field, depth);
        }
        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstPlan(json.GetBoolean()) : ValueText.Wrong(scope, field, type, json);
        }
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? new ConstPlan(json.GetString()) : ValueText.Wrong(scope, field, type, json);
        }
        if (NumberReader.Handles(type))
        {
            return NumberReader.Read(json, type, scope, field);
        }
        if (type.IsEnum)
        {
            return EnumReader.Read(json, type, scope, field);
        }
        if (VectorReader.Handles(type))
        {
            return VectorReader.Read(json, type, scope, field);
        }
        if (ListReader.Handles(type))
        {
            return ListReader.Read(json, type, scope, field, depth);
        }
        if (ReferenceReader.Handles(type))
        {
            return ReferenceReader.Read(json, type, scope, field);
        }
        if (AssetStore.IsAssetType(type))
        {
            return ReadAsset(json, type, scope, field);
        }
        if (type == typeof(ClipKey) && json.ValueKind == JsonValueKind.Array)
        {
            return VectorReader.ReadKey(json, scope, field);
        }
        if (RecordReader.IsRecord(type))
        {
            if (json.ValueKind == JsonValueKind.String && (scope.Context.Registry.IsDataType(type) || typeof(DataAsset).IsAssignableFrom(type)))
            {
                return ReadAsset(json, type, scope, field);
            }
            return RecordReader.ReadRecord(json, type, scope, field, depth);
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ReadAsset(json, type, scope, field);
        }
        scope.Error(field, $"{ValueText.Describe(type)} cannot be set from a file");
        return null;
    }

    /// <summary>An asset by path (or written in place), read once by the store and shared.</summary>
    private static ValuePlan? ReadAsset(JsonElement json, Type type, ReadScope scope, string field)
    {
        var asset = scope.Context.Assets.Read(json, type, scope, field);
        return asset is null ? null : new ConstPlan(asset);
    }
}
