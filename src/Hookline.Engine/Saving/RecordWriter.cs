/*
 * Walks an object graph breadth-first and turns it into one flat sequence of records. Write checks
 * the root and hands it to a Session, which lives for a single stream and holds the id counter,
 * the types already described and the queue of objects still to write. Run drains that queue.
 * Writing one object may enqueue others, so nested objects never recurse, and only surrogate
 * values are written in place. For each type the first instance carries the member layout, and
 * later instances point back to it by id.
 */
using System.Collections;

namespace Hookline.Engine.Saving;

/// <summary>
/// Writes one record and everything it holds as an MS-NRBF stream that other readers of the format
/// load: one id counter for objects and libraries (the root is 1, its library 2), each library before
/// the first record that uses it, primitives raw, surrogate values inline as class records of the
/// root's library with negative ids, lists, arrays and other records as member references whose
/// records follow the current one in first-reference order, and the end record last.
/// </summary>
public static class RecordWriter
{
    public static void Write(Stream output, object root, SurrogateTable surrogates)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(surrogates);
        // Refused before any output starts. A string, an array or a List<T> fails here as a root,
        // though each can be saved as a field.
        if (!RecordShape.IsRecord(root.GetType()))
        {
            throw new SavedDataException($"{root.GetType().Name} is not a record marked serializable");
        }
        using var session = new Session(output, surrogates);
        session.Run(root);
    }

    private sealed class Session(Stream output, SurrogateTable surrogates) : IDisposable
    {
        private readonly NrbfWriter _w = new(output);

        public void Dispose() => _w.Dispose();
        private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a type to the id of the first record written with its layout. Records, lists and
        /// surrogate types share it, so an id here may be negative.
        /// </summary>
        private readonly Dictionary<Type, int> _described = [];
        /// <summary>
        /// Compared by identity, so two distinct records that override Equals and compare equal
        /// keep separate ids.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(int Id, object Value)> _pending = new();
        private int _lastId;
        private int _rootLibrary;

        public void Run(object root)
        {
            _w.Header(rootId: 1);
            // Must be the first id taken, because the header has already named 1 as the root.
            var id = Next();
            // Registered before its fields are visited, so a child pointing back at the root gets
            // a reference to 1 and not a second copy.
            _ids[root] = id;
            // Set before WriteRecord, since describing a surrogate field reads it.
            _rootLibrary = Library(root.GetType());
            WriteRecord(id, root);
            while (_pending.TryDequeue(out var next))
            {
                WriteReferenced(next.Id, next.Value);
            }
            _w.MessageEnd();
        }

        private int Next() => ++_lastId;

        private int Library(Type type)
        {
            // Keyed by the full assembly name, so types from one assembly share a library record.
            var name = type.Assembly.FullName!;
            if (!_libraries.TryGetValue(name, out var id))
            {
                id = Next();
                _libraries[name] = id;
                _w.Library(id, name);
            }
            return id;
        }

        private void WriteReferenced(int id, object value)
        {
            var type = value.GetType();
            if (type.IsSZArray)
            {
                // The result can be ignored: KindOf lets through only arrays of primitives, and a
                // list's items array has a primitive element too.
                RecordShape.TryPrimitive(type.GetElementType()!, out var p);
                _w.PrimitiveArray(id, p, (Array)value);
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                WriteList(id, (IList)value, type);
            }
            else
            {
                WriteRecord(id, value);
            }
        }

        private void WriteRecord(int id, object record)
        {
            var type = record.GetType();
            var fields = RecordShape.Fields(type);
            if (_described.TryGetValue(type, out var metadata))
            {
                // Carries no member names, so the values below must come in the order of the first
                // instance; Fields returns the same cached array each time.
                _w.ClassWithId(id, metadata);
            }
            else
            {
                var members = new NrbfMember[fields.Length];
                for (var i = 0; i < fields.Length; i++)
                {
                    members[i] = Describe(type, fields[i]);
                }
                // Library records may come between records, never inside one: those of the referenced
                // record types were written by Describe above, before this class record starts.
                var library = Library(type);
                _w.ClassWithMembersAndTypes(id, type.Name, members, library);
                _described[type] = id;
            }
            foreach (var field in fields)
            {
                WriteValue(type, field, field.GetValue(record));
            }
        }

        private NrbfMember Describe(Type owner, System.Reflection.FieldInfo field)
        {
            var kind = RecordShape.KindOf(owner, field, surrogates, out var element);
            // Meaningful only for primitive, list and array kinds, where element is a primitive
            // type; the other kinds ignore it.
            RecordShape.TryPrimitive(element, out var primitive);
            return kind switch
            {
                FieldKind.Primitive => new NrbfMember(field.Name, NrbfMemberKind.Primitive, primitive),
                FieldKind.String => new NrbfMember(field.Name, NrbfMemberKind.String),
                FieldKind.Surrogate => new NrbfMember(field.Name, NrbfMemberKind.Class, ClassName: element.Name, LibraryId: _rootLibrary),
                FieldKind.List => new NrbfMember(field.Name, NrbfMemberKind.SystemClass, ClassName: RecordShape.ListClassName(element)),
                FieldKind.PrimitiveArray => new NrbfMember(field.Name, NrbfMemberKind.PrimitiveArray, primitive),
                _ => new NrbfMember(field.Name, NrbfMemberKind.Class, ClassName: element.Name, LibraryId: Library(element)),
            };
        }

        private void WriteValue(Type owner, System.Reflection.FieldInfo field, object? value)
        {
            var kind = RecordShape.KindOf(owner, field, surrogates, out var element);
            switch (kind)
            {
                case FieldKind.Primitive:
                    RecordShape.TryPrimitive(element, out var primitive);
                    _w.Primitive(primitive, value!);
                    break;
                case FieldKind.String:
                    if (value is null)
                    {
                        _w.Null();
                    }
                    else
                    {
                        // Strings skip the identity table: one string held by two fields is
                        // written twice, under two ids.
                        _w.String(Next(), (string)value);
                    }
                    break;
                case FieldKind.Surrogate:
                    WriteInline(element, value!);
                    break;
                default:
                    // Lists, primitive arrays and records land here and may be null.
                    Reference(value);
                    break;
            }
        }

        private void Reference(object? value)
        {
            if (value is null)
            {
                _w.Null();
                return;
            }
            if (!_ids.TryGetValue(value, out var id))
            {
                id = Next();
                // Stored when first referenced, not when written, so cycles end and shared objects
                // are queued once.
                _ids[value] = id;
                _pending.Enqueue((id, value));
            }
            _w.MemberReference(id);
        }

        private void WriteInline(Type type, object value)
        {
            surrogates.TryGetSurrogate(type, out var surrogate);
            var members = new SurrogateMembers();
            surrogate!.GetObjectData(value, members);
            // Draws on the common counter: if the last id was 4, this value becomes -5 and the
            // next object 6.
            var id = -Next();
            if (_described.TryGetValue(type, out var metadata))
            {
                _w.ClassWithId(id, metadata);
            }
            else
            {
                // Every surrogate member is written as a Single. The names come from the first
                // value of the type, so a surrogate must give the same members in the same order
                // for each later value.
                var described = members.Members.Select(m => new NrbfMember(m.Name, NrbfMemberKind.Primitive, NrbfPrimitive.Single)).ToArray();
                // Name and library match what Describe declared for the field, and the root's
                // library is already in the stream, so no library record is needed mid-record.
                _w.ClassWithMembersAndTypes(id, type.Name, described, _rootLibrary);
                _described[type] = id;
            }
            foreach (var (_, v) in members.Members)
            {
                _w.Primitive(NrbfPrimitive.Single, v);
            }
        }

        private void WriteList(int id, IList list, Type listType)
        {
            var element = listType.GetGenericArguments()[0];
            RecordShape.TryPrimitive(element, out var primitive);
            if (_described.TryGetValue(listType, out var metadata))
            {
                _w.ClassWithId(id, metadata);
            }
            else
            {
                _w.SystemClassWithMembersAndTypes(id, RecordShape.ListClassName(element),
                [
                    new NrbfMember("_items", NrbfMemberKind.PrimitiveArray, primitive),
                    new NrbfMember("_size", NrbfMemberKind.Primitive, NrbfPrimitive.Int32),
                    new NrbfMember("_version", NrbfMemberKind.Primitive, NrbfPrimitive.Int32),
                ]);
                _described[listType] = id;
            }
            // The items array is as long as the list's capacity, as the list itself keeps it.
            var capacity = (int)listType.GetProperty(nameof(List<int>.Capacity))!.GetValue(list)!;
            var items = Array.CreateInstance(element, capacity);
            // Slots past Count keep the element's default: three items with capacity 4 give a
            // four-element array and a size of 3.
            list.CopyTo(items, 0);
            var itemsId = Next();
            // The three values follow the member order declared above: _items, _size, _version.
            _w.MemberReference(itemsId);
            // Queued directly, bypassing the identity table, because this array was just created
            // and nothing else can refer to it.
            _pending.Enqueue((itemsId, items));
            _w.Primitive(NrbfPrimitive.Int32, list.Count);
            _w.Primitive(NrbfPrimitive.Int32, 0);
        }
    }
}
