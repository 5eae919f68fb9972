using System.Collections.Concurrent;
using System.Reflection;

namespace Hookline.Engine.Saving;

/// <summary>What a saved record's field holds, and so how it is written and read.</summary>
internal enum FieldKind
{
    Primitive,
    String,
    /// <summary>A value type written inline through its surrogate.</summary>
    Surrogate,
    /// <summary>A <c>List&lt;T&gt;</c> of a primitive, as the system class record the format gives it.</summary>
    List,
    /// <summary>A one-dimensional array of a primitive.</summary>
    PrimitiveArray,
    /// <summary>Another record (a class marked serializable), by reference.</summary>
    Record,
}

/// <summary>
/// The fields of a record type as the format sees them: every instance field, public or not, in
/// declaration order, except those marked <see cref="NonSerializedAttribute"/>. A record is a class
/// marked serializable; its class record is named after the type's own name, without its namespace.
/// </summary>
internal static class RecordShape
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static readonly Dictionary<Type, NrbfPrimitive> s_primitives = new()
    {
        [typeof(bool)] = NrbfPrimitive.Boolean,
        [typeof(byte)] = NrbfPrimitive.Byte,
        [typeof(char)] = NrbfPrimitive.Char,
        [typeof(double)] = NrbfPrimitive.Double,
        [typeof(short)] = NrbfPrimitive.Int16,
        [typeof(int)] = NrbfPrimitive.Int32,
        [typeof(long)] = NrbfPrimitive.Int64,
        [typeof(sbyte)] = NrbfPrimitive.SByte,
        [typeof(float)] = NrbfPrimitive.Single,
        [typeof(ushort)] = NrbfPrimitive.UInt16,
        [typeof(uint)] = NrbfPrimitive.UInt32,
        [typeof(ulong)] = NrbfPrimitive.UInt64,
    };

    public static bool IsRecord(Type type)
        => type.IsClass && !type.IsArray && type.IsDefined(typeof(SerializableAttribute), inherit: false) && type != typeof(string)
           && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    public static FieldInfo[] Fields(Type type) => s_fields.GetOrAdd(type, static t =>
        [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .OrderBy(f => f.MetadataToken)]);

    public static bool TryPrimitive(Type type, out NrbfPrimitive primitive) => s_primitives.TryGetValue(type, out primitive);

    /// <summary>How <paramref name="field"/> of <paramref name="owner"/> is saved; an unsupported type is an error naming both.</summary>
    public static FieldKind KindOf(Type owner, FieldInfo field, SurrogateTable surrogates, out Type element)
    {
        var type = field.FieldType;
        element = type;
        if (TryPrimitive(type, out _))
        {
            return FieldKind.Primitive;
        }
        if (type == typeof(string))
        {
            return FieldKind.String;
        }
        if (surrogates.TryGetSurrogate(type, out _))
        {
            return FieldKind.Surrogate;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && TryPrimitive(type.GetGenericArguments()[0], out _))
        {
            element = type.GetGenericArguments()[0];
            return FieldKind.List;
        }
        if (type.IsSZArray && TryPrimitive(type.GetElementType()!, out _))
        {
            element = type.GetElementType()!;
            return FieldKind.PrimitiveArray;
        }
        if (IsRecord(type))
        {
            return FieldKind.Record;
        }
        throw new SavedDataException($"{owner.Name}.{field.Name}: a {type.Name} cannot be saved (no surrogate, not a record marked serializable)");
    }

    /// <summary>The system class name the format gives <c>List&lt;T&gt;</c>, with the element type in mscorlib.</summary>
    public static string ListClassName(Type element)
        => $"System.Collections.Generic.List`1[[{element.FullName}, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
}
