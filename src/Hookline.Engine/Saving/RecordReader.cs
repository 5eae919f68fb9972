/*
 * Rebuilds live objects from decoded records by reflection. Read decodes the whole stream, then
 * Map creates an object and fills its fields with what ReadMember returns; ReadMember goes back to
 * Map for a nested record and to ReadList for a list, so the graph is walked recursively.
 * RecordShape supplies the same field list and field kinds that RecordWriter works from, which
 * keeps both sides in step. Nothing is kept between calls: the surrogate table and the depth
 * travel as arguments.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;

namespace Hookline.Engine.Saving;

/// <summary>
/// Reads one record back from an MS-NRBF stream with the safe decoder of System.Formats.Nrbf, which
/// parses records and never loads a type named in the data. The stream must hold exactly one record
/// of the type asked for: its class record named after the type (any library), every field present
/// with the kind it is saved as, list sizes within their items, nothing after the end record.
/// Anything else is a <see cref="SavedDataException"/> that says what is wrong, never a zero read in.
/// </summary>
public static class RecordReader
{
    /// <summary>How deep records may hold records; a deeper (or circular) file is refused.</summary>
    public const int MaxDepth = 32;

    public static T Read<T>(Stream input, SurrogateTable surrogates) where T : class, new()
        => (T)Read(typeof(T), input, surrogates);

    /// <summary>
    /// Decodes first and maps second, so no object of the record type is created until the stream
    /// has parsed. The stream stays open for the caller, who owns it.
    /// </summary>
    public static object Read(Type type, Stream input, SurrogateTable surrogates)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(surrogates);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(input, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SavedDataException($"not a readable MS-NRBF stream ({e.GetType().Name}: {e.Message})", e);
        }
        // Only a seekable stream can show leftover bytes; for other streams this check is skipped.
        if (input.CanSeek && input.Position != input.Length)
        {
            throw new SavedDataException($"{input.Length - input.Position} bytes follow the end record");
        }
        if (root is not ClassRecord record)
        {
            throw new SavedDataException($"holds a {root.RecordType} record, not a {type.Name}");
        }
        // A SavedDataException passes through unwrapped, so the precise message from deeper down
        // reaches the caller.
        try
        {
            return Map(type, record, surrogates, depth: 0);
        }
        catch (Exception e) when (e is not SavedDataException and not OutOfMemoryException)
        {
            // Whatever else the records' contents make fail is still a file that is not the record.
            throw new SavedDataException($"not a readable '{type.Name}' ({e.GetType().Name}: {e.Message})", e);
        }
    }

    /// <summary>
    /// Creates a new object for each reference it follows and keeps no table of ids, so two fields
    /// that shared one record when written come back as two separate objects.
    /// </summary>
    private static object Map(Type type, ClassRecord record, SurrogateTable surrogates, int depth)
    {
        // The root is depth 0, so a chain of 33 records (depths 0 to 32) is accepted and the next
        // one is refused. This is also what ends the recursion when records refer to each other in
        // a circle.
        if (depth > MaxDepth)
        {
            throw new SavedDataException($"records nested more than {MaxDepth} deep");
        }
        if (record.TypeName.FullName != type.Name)
        {
            throw new SavedDataException($"holds a '{record.TypeName.FullName}' record, not a '{type.Name}'");
        }
        // The parameterless constructor runs, even a private one, so fields marked NonSerialized
        // keep the values it gives them; the others are overwritten below.
        var result = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in RecordShape.Fields(type))
        {
            if (!record.HasMember(field.Name))
            {
                throw new SavedDataException($"'{type.Name}' has no member '{field.Name}'");
            }
            try
            {
                field.SetValue(result, ReadMember(type, field, record, surrogates, depth));
            }
            catch (Exception e) when (e is not SavedDataException and not OutOfMemoryException)
            {
                throw new SavedDataException($"'{type.Name}.{field.Name}': {e.Message}", e);
            }
        }
        return result;
    }

    /// <summary>
    /// A null string, list, array or nested record is read as null, but a null surrogate value is
    /// an error because a value type has no null to hold.
    /// </summary>
    private static object? ReadMember(Type owner, FieldInfo field, ClassRecord record, SurrogateTable surrogates, int depth)
    {
        var name = field.Name;
        var kind = RecordShape.KindOf(owner, field, surrogates, out var element);
        switch (kind)
        {
            case FieldKind.Primitive:
                return ReadPrimitive(record, name, element);
            case FieldKind.String:
                return record.GetString(name);
            case FieldKind.Surrogate:
            {
                var value = record.GetClassRecord(name) ?? throw new SavedDataException($"'{owner.Name}.{name}' is null");
                // The result needs no check: KindOf returns Surrogate only after finding this type
                // in the same table.
                surrogates.TryGetSurrogate(element, out var surrogate);
                return surrogate!.SetObjectData(Activator.CreateInstance(element)!, new SurrogateValues(value));
            }
            case FieldKind.List:
                return record.GetClassRecord(name) is { } list ? ReadList(owner, name, field.FieldType, element, list) : null;
            case FieldKind.PrimitiveArray:
                return record.GetArrayRecord(name)?.GetArray(field.FieldType);
            default:
                return record.GetClassRecord(name) is { } inner ? Map(element, inner, surrogates, depth + 1) : null;
        }
    }

    /// <summary>
    /// The branches plus the final char cover the types in RecordShape's primitive table. A type
    /// added there needs a branch here, or it would fall through to GetChar.
    /// </summary>
    private static object ReadPrimitive(ClassRecord record, string name, Type type)
    {
        if (type == typeof(int)) return record.GetInt32(name);
        if (type == typeof(float)) return record.GetSingle(name);
        if (type == typeof(bool)) return record.GetBoolean(name);
        if (type == typeof(long)) return record.GetInt64(name);
        if (type == typeof(double)) return record.GetDouble(name);
        if (type == typeof(byte)) return record.GetByte(name);
        if (type == typeof(sbyte)) return record.GetSByte(name);
        if (type == typeof(short)) return record.GetInt16(name);
        if (type == typeof(ushort)) return record.GetUInt16(name);
        if (type == typeof(uint)) return record.GetUInt32(name);
        if (type == typeof(ulong)) return record.GetUInt64(name);
        return record.GetChar(name);
    }

    private static IList ReadList(Type owner, string name, Type listType, Type element, ClassRecord list)
    {
        if (!list.TypeNameMatches(listType))
        {
            throw new SavedDataException($"'{owner.Name}.{name}' holds a '{list.TypeName.FullName}', not a list of {element.Name}");
        }
        // The value of _version is not used, but its absence still marks the record as something
        // other than a saved list.
        foreach (var member in (string[])["_items", "_size", "_version"])
        {
            if (!list.HasMember(member))
            {
                throw new SavedDataException($"the list '{owner.Name}.{name}' has no member '{member}'");
            }
        }
        var items = list.GetArrayRecord("_items")?.GetArray(element.MakeArrayType())
            ?? throw new SavedDataException($"the list '{owner.Name}.{name}' has no items array");
        var size = list.GetInt32("_size");
        // The array may be longer than the list, because spare capacity is saved too. With 4
        // slots, a size of 3 is accepted and the last slot ignored, while a size of 5 is refused.
        if (size < 0 || size > items.Length)
        {
            throw new SavedDataException($"the list '{owner.Name}.{name}' claims {size} items in an array of {items.Length}");
        }
        // The new list's capacity is its item count, not the length of the saved array, so writing
        // it again can give a shorter array.
        var result = (IList)Activator.CreateInstance(listType, size)!;
        for (var i = 0; i < size; i++)
        {
            result.Add(items.GetValue(i));
        }
        return result;
    }
}
