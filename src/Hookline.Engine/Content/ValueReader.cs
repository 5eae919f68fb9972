#pragma warning disable SYSLIB0050 // [Serializable] marks designer records; no formatter is involved

using System.Globalization;
using System.Numerics;
using System.Reflection;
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

    public string ObjectPath { get; set; } = "";

    public void Error(string field, string message) => Errors.Add(File, ObjectPath, field, message);
}

/// <summary>
/// Reads a JSON value as a value of a field's type: numbers, bools, strings, enums by member name,
/// vectors, colours, rotations as Euler angles, arrays and lists, [Serializable] records, references to
/// objects and components of the same file, templates and assets. Every problem is reported with the
/// field's name; the result is null when the value cannot be used.
/// </summary>
internal static class ValueReader
{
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
                scope.Error(field, $"null is not a {Describe(type)}");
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
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstPlan(json.GetBoolean()) : Wrong(scope, field, type, json);
        }
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? new ConstPlan(json.GetString()) : Wrong(scope, field, type, json);
        }
        if (IsNumber(type))
        {
            return ReadNumber(json, type, scope, field);
        }
        if (type.IsEnum)
        {
            return ReadEnum(json, type, scope, field);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!TryFloats(json, n, n, out var f, scope, field, type))
            {
                return null;
            }
            object v = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
            return new ConstPlan(v);
        }
        if (type == typeof(Quaternion))
        {
            // Rotations are written as Euler angles in degrees, as the transform's "rotation" key.
            return TryFloats(json, 3, 3, out var e, scope, field, type) ? new ConstPlan(Euler.ToQuaternion(e[0], e[1], e[2])) : null;
        }
        if (type == typeof(Color))
        {
            return ReadColor(json, scope, field) is { } c ? new ConstPlan(c) : null;
        }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
            {
                scope.Error(field, $"{Describe(type)} cannot be set from a file (only one-dimensional arrays)");
                return null;
            }
            var items = ReadItems(json, type.GetElementType()!, scope, field, depth);
            return items is null ? null : new ArrayPlan(type.GetElementType()!, items);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadItems(json, type.GetGenericArguments()[0], scope, field, depth);
            return items is null ? null : new ListPlan(type, items);
        }
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object) || (type.IsInterface && !type.IsGenericType))
        {
            // An interface-typed field (a click handler, say) takes the first component that implements it.
            return ReadReference(json, type, scope, field);
        }
        if (AssetStore.IsAssetType(type))
        {
            return ReadAsset(json, type, scope, field);
        }
        if (type == typeof(ClipKey) && json.ValueKind == JsonValueKind.Array)
        {
            // [time, value] for alpha curves, [time, x, y, z] for scale and offsets.
            if (!TryFloats(json, 2, 4, out var k, scope, field, type) || k.Length == 3)
            {
                if (k.Length == 3)
                {
                    scope.Error(field, "a key is [time, value] or [time, x, y, z]");
                }
                return null;
            }
            return new ConstPlan(k.Length == 2 ? new ClipKey(k[0], k[1]) : new ClipKey(k[0], new Vector3(k[1], k[2], k[3])));
        }
        if (IsRecord(type))
        {
            if (json.ValueKind == JsonValueKind.String && (scope.Context.Registry.IsDataType(type) || typeof(DataAsset).IsAssignableFrom(type)))
            {
                return ReadAsset(json, type, scope, field);
            }
            return ReadRecord(json, type, scope, field, depth);
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ReadAsset(json, type, scope, field);
        }
        scope.Error(field, $"{Describe(type)} cannot be set from a file");
        return null;
    }

    /// <summary>Reads the fields of a record or component body <c>{ "name": value, ... }</c> into member assignments.</summary>
    public static List<(DesignerMember Member, ValuePlan Value)>? ReadMembers(JsonElement body, Type type, ReadScope scope, string fieldPrefix, int depth)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            scope.Error(fieldPrefix, $"expected an object of fields, found {Kind(body)}");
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
            var value = Read(property.Value, member.Type, scope, label, depth + 1);
            if (value is null)
            {
                ok = false;
                continue;
            }
            result.Add((member, value));
        }
        return ok ? result : null;
    }

    internal static ValuePlan? ReadRecord(JsonElement json, Type type, ReadScope scope, string field, int depth)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            scope.Error(field, $"{Describe(type)} is abstract and cannot be made from a file");
            return null;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Wrong(scope, field, type, json);
        }
        var members = ReadMembers(json, type, scope, field, depth);
        return members is null ? null : new RecordPlan(type, [.. members]);
    }

    private static ValuePlan[]? ReadItems(JsonElement json, Type elementType, ReadScope scope, string field, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            scope.Error(field, $"expected an array of {Describe(elementType)}, found {Kind(json)}");
            return null;
        }
        var items = new ValuePlan[json.GetArrayLength()];
        var i = 0;
        var ok = true;
        foreach (var item in json.EnumerateArray())
        {
            var v = Read(item, elementType, scope, $"{field}[{i}]", depth + 1);
            ok &= v is not null;
            items[i++] = v ?? ConstPlan.Null;
        }
        return ok ? items : null;
    }

    // ---- numbers, enums, colours -----------------------------------------------------------------

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)
        || t == typeof(sbyte) || t == typeof(decimal);

    /// <summary>A JSON number as a 32-bit float; one beyond its range (which would read as infinity) is an error.</summary>
    internal static bool TrySingle(JsonElement json, ReadScope scope, string field, out float value)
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

    private static ValuePlan? ReadNumber(JsonElement json, Type type, ReadScope scope, string field)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Wrong(scope, field, type, json);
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
            return json.TryGetDecimal(out var m) ? new ConstPlan(m) : Wrong(scope, field, type, json);
        }
        // Integers: a fraction or a value out of range is a mistake, never rounded or wrapped.
        if (!json.TryGetInt64(out var l) && !(type == typeof(ulong) && json.TryGetUInt64(out _)))
        {
            scope.Error(field, $"expected {Describe(type)}, found {json.GetRawText()}");
            return null;
        }
        try
        {
            var value = type == typeof(ulong) ? json.GetUInt64() : Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            return new ConstPlan(value);
        }
        catch (OverflowException)
        {
            scope.Error(field, $"{json.GetRawText()} is out of range for {Describe(type)}");
            return null;
        }
    }

    private static ValuePlan? ReadEnum(JsonElement json, Type type, ReadScope scope, string field)
    {
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute));
        IEnumerable<string> parts;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        }
        else if (flags && json.ValueKind == JsonValueKind.Array && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
        {
            parts = json.EnumerateArray().Select(e => e.GetString()!).ToArray();
        }
        else
        {
            scope.Error(field, $"expected a member name of {type.Name} ({string.Join(", ", names)}), found {Kind(json)}");
            return null;
        }
        ulong bits = 0;
        foreach (var part in parts)
        {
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
        if (f.Any(x => x is < 0f or > 1f))
        {
            scope.Error(field, $"colour channels are 0..1, found [{string.Join(", ", f.Select(x => x.ToString(CultureInfo.InvariantCulture)))}] (for 0..255 values write \"#rrggbb\")");
            return null;
        }
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>An array of <paramref name="min"/>..<paramref name="max"/> numbers, or an object with x, y, z, w.</summary>
    internal static bool TryFloats(JsonElement json, int min, int max, out float[] values, ReadScope scope, string field, Type type)
    {
        values = [];
        string[] axes = ["x", "y", "z", "w"];
        var list = new List<float>();
        if (json.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in json.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number)
                {
                    scope.Error(field, $"{Describe(type)} needs numbers, found {Kind(e)}");
                    return false;
                }
                if (!TrySingle(e, scope, field, out var f))
                {
                    return false;
                }
                list.Add(f);
            }
        }
        else if (json.ValueKind == JsonValueKind.Object && type != typeof(Color))
        {
            foreach (var p in json.EnumerateObject())
            {
                var axis = Array.IndexOf(axes, p.Name);
                if (axis < 0 || axis >= max || p.Value.ValueKind != JsonValueKind.Number)
                {
                    scope.Error(field, $"'{p.Name}' is not a number axis of {Describe(type)}");
                    return false;
                }
            }
            for (var i = 0; i < max; i++)
            {
                var f = 0f;
                if (json.TryGetProperty(axes[i], out var a) && !TrySingle(a, scope, field, out f))
                {
                    return false;
                }
                list.Add(f);
            }
        }
        else
        {
            scope.Error(field, $"expected {Describe(type)} as an array of {(min == max ? $"{min}" : $"{min} or {max}")} numbers, found {Kind(json)}");
            return false;
        }
        if (list.Count < min || list.Count > max)
        {
            scope.Error(field, $"{Describe(type)} needs {(min == max ? $"{min}" : $"{min} or {max}")} numbers, found {list.Count}");
            return false;
        }
        if (list.Any(x => !float.IsFinite(x)))
        {
            scope.Error(field, $"{Describe(type)} has a number out of range");
            return false;
        }
        values = [.. list];
        return true;
    }

    // ---- references ------------------------------------------------------------------------------

    private static ValuePlan? ReadReference(JsonElement json, Type type, ReadScope scope, string field)
    {
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String && json.EnumerateObject().Count() == 1)
            {
                if (scope.Document is null)
                {
                    scope.Error(field, "templates cannot be referred to here");
                    return null;
                }
                return ReadTemplateReference(t.GetString()!, type, scope, field);
            }
            scope.Error(field, "a reference is a path (\"Canvas/Menu\"), an id (\"#menu\") or { \"template\": \"templates/x.json\" }");
            return null;
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            return Wrong(scope, field, type, json);
        }
        var text = json.GetString()!;
        if (scope.Document is not { } doc)
        {
            scope.Error(field, $"'{text}': references to scene objects are not allowed here");
            return null;
        }
        if (!TryResolve(doc, text, out var node, out var component, out var error))
        {
            scope.Error(field, error!);
            return null;
        }
        return PickComponent(doc.Nodes[node], component, type, text, scope, field) is { } index ? new NodeRefPlan(node, index) : null;
    }

    /// <summary>Which component a reference to an object means for a field of <paramref name="type"/> (-1: the object).</summary>
    private static int? PickComponent(NodePlan node, int component, Type type, string text, ReadScope scope, string field)
    {
        if (component >= 0)
        {
            if (type.IsAssignableFrom(node.ComponentTypes[component]))
            {
                return component;
            }
            scope.Error(field, $"'{text}' is a {node.ComponentTypes[component].Name}, not a {Describe(type)}");
            return null;
        }
        if (type.IsAssignableFrom(typeof(SceneObject)))
        {
            return -1;
        }
        var index = node.ComponentTypes.FindIndex(type.IsAssignableFrom);
        if (index < 0)
        {
            scope.Error(field, $"'{text}' (object '{node.Path}') has no {Describe(type)} component");
            return null;
        }
        return index;
    }

    /// <summary>Resolves "#id" or a path of names from the top of the file ("Canvas/Menu/Play").</summary>
    internal static bool TryResolve(ContentDocument doc, string text, out int node, out int component, out string? error)
    {
        node = -1;
        component = -1;
        error = null;
        if (text.StartsWith('#'))
        {
            if (doc.Ids.TryGetValue(text[1..], out var hit))
            {
                (node, component) = hit;
                return true;
            }
            var hint = Suggest.Closest(text[1..], doc.Ids.Keys);
            error = $"no object or component has the id '{text[1..]}'" + (hint is null ? "" : $" (did you mean '#{hint}'?)");
            return false;
        }
        var parts = text.Split('/');
        IReadOnlyList<NodePlan> level = doc.Roots;
        NodePlan? found = null;
        var walked = "";
        foreach (var part in parts)
        {
            var matches = level.Where(n => string.Equals(n.Name, part, StringComparison.Ordinal)).ToList();
            if (matches.Count == 0 && found is { Broken: true })
            {
                error = $"'{text}' lies inside '{found.Path}', whose template has errors";
                return false;
            }
            if (matches.Count == 0)
            {
                var hint = Suggest.Closest(part, level.Select(n => n.Name));
                error = $"no object '{part}' " + (walked.Length == 0 ? "at the top of the file" : $"under '{walked}'")
                    + (hint is null ? "" : $" (did you mean '{hint}'?)") + $", so '{text}' does not resolve";
                return false;
            }
            if (matches.Count > 1)
            {
                error = $"'{(walked.Length == 0 ? part : walked + "/" + part)}' names {matches.Count} objects: give the one meant an id and refer to it as '#id'";
                return false;
            }
            found = matches[0];
            walked = found.Path;
            level = found.Children;
        }
        node = found!.Ordinal;
        return true;
    }

    private static ValuePlan? ReadTemplateReference(string path, Type type, ReadScope scope, string field)
    {
        var template = scope.Context.Templates.ReadFor(path, scope, field);
        if (template is null)
        {
            return null;
        }
        scope.Files.UnionWith(template.Files);
        var root = template.Roots[0];
        return PickComponent(root, -1, type, path, scope, field) is { } index ? new TemplateRefPlan(template, index) : null;
    }

    // ---- assets ----------------------------------------------------------------------------------

    private static ValuePlan? ReadAsset(JsonElement json, Type type, ReadScope scope, string field)
    {
        var asset = scope.Context.Assets.Read(json, type, scope, field);
        return asset is null ? null : new ConstPlan(asset);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    internal static bool IsRecord(Type type) => s_engineRecords.Contains(type) || (!type.IsPrimitive && !type.IsEnum && type != typeof(string)
        && (type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>The engine's plain data records inside animator controllers and clips.</summary>
    private static readonly HashSet<Type> s_engineRecords =
    [
        typeof(AnimatorParameter), typeof(AnimatorState), typeof(AnimatorTransition), typeof(AnimatorCondition),
        typeof(AnimationCurve), typeof(ClipKey),
    ];

    private static ValuePlan? Wrong(ReadScope scope, string field, Type type, JsonElement json)
    {
        scope.Error(field, $"expected {Describe(type)}, found {Kind(json)}");
        return null;
    }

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
