using System.Text;

namespace Hookline.Engine.Saving;

/// <summary>The kinds of member an MS-NRBF class record declares (BinaryTypeEnumeration).</summary>
internal enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Primitive types of MS-NRBF (PrimitiveTypeEnumeration); only the ones our records use.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>One member of a class record: its name, kind, and the extra type information the kind needs.</summary>
internal readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive = 0, string? ClassName = null, int LibraryId = 0);

/// <summary>
/// Writes the records of the MS-NRBF binary format one by one, little-endian, strings as
/// length-prefixed UTF-8. It checks nothing about the order of records: <see cref="RecordWriter"/>
/// knows which records a whole object graph needs. Disposing it flushes what it wrote and leaves the
/// stream open.
/// </summary>
internal sealed class NrbfWriter(Stream output) : IDisposable
{
    private readonly BinaryWriter _out = new(output, Encoding.UTF8, leaveOpen: true);

    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    public void Dispose() => _out.Dispose();

    public void Header(int rootId)
    {
        Record(RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version
    }

    public void Library(int id, string name)
    {
        Record(RecordType.BinaryLibrary);
        _out.Write(id);
        _out.Write(name);
    }

    /// <summary>A class of a library written earlier, with its member names and types.</summary>
    public void ClassWithMembersAndTypes(int id, string name, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        Record(RecordType.ClassWithMembersAndTypes);
        ClassInfo(id, name, members);
        _out.Write(libraryId);
    }

    /// <summary>A class of the system library (mscorlib), with its member names and types.</summary>
    public void SystemClassWithMembersAndTypes(int id, string name, IReadOnlyList<NrbfMember> members)
    {
        Record(RecordType.SystemClassWithMembersAndTypes);
        ClassInfo(id, name, members);
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        Record(RecordType.ClassWithId);
        _out.Write(id);
        _out.Write(metadataId);
    }

    public void String(int id, string value)
    {
        Record(RecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }

    public void MemberReference(int id)
    {
        Record(RecordType.MemberReference);
        _out.Write(id);
    }

    public void Null() => Record(RecordType.ObjectNull);

    /// <summary>A one-dimensional array of primitives with its <paramref name="values"/>.</summary>
    public void PrimitiveArray(int id, NrbfPrimitive type, Array values)
    {
        Record(RecordType.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(values.Length);
        _out.Write((byte)type);
        foreach (var value in values)
        {
            Primitive(type, value!);
        }
    }

    public void Primitive(NrbfPrimitive type, object value)
    {
        switch (type)
        {
            case NrbfPrimitive.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitive.Byte: _out.Write((byte)value); break;
            case NrbfPrimitive.Char: _out.Write((char)value); break;
            case NrbfPrimitive.Double: _out.Write((double)value); break;
            case NrbfPrimitive.Int16: _out.Write((short)value); break;
            case NrbfPrimitive.Int32: _out.Write((int)value); break;
            case NrbfPrimitive.Int64: _out.Write((long)value); break;
            case NrbfPrimitive.SByte: _out.Write((sbyte)value); break;
            case NrbfPrimitive.Single: _out.Write((float)value); break;
            case NrbfPrimitive.UInt16: _out.Write((ushort)value); break;
            case NrbfPrimitive.UInt32: _out.Write((uint)value); break;
            case NrbfPrimitive.UInt64: _out.Write((ulong)value); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not a primitive our records use");
        }
    }

    public void MessageEnd()
    {
        Record(RecordType.MessageEnd);
        _out.Flush();
    }

    private void Record(RecordType type) => _out.Write((byte)type);

    private void ClassInfo(int id, string name, IReadOnlyList<NrbfMember> members)
    {
        _out.Write(id);
        _out.Write(name);
        _out.Write(members.Count);
        foreach (var m in members)
        {
            _out.Write(m.Name);
        }
        foreach (var m in members)
        {
            _out.Write((byte)m.Kind);
        }
        foreach (var m in members)
        {
            switch (m.Kind)
            {
                case NrbfMemberKind.Primitive or NrbfMemberKind.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case NrbfMemberKind.SystemClass:
                    _out.Write(m.ClassName!);
                    break;
                case NrbfMemberKind.Class:
                    _out.Write(m.ClassName!);
                    _out.Write(m.LibraryId);
                    break;
            }
        }
    }
}
