using System.Collections;
using System.Runtime.InteropServices;
using System.Text;

namespace Zorvane.SaveData;

/// <summary>
/// Writes a save record as one binary object graph: the stream header, the library records, the root record with its
/// members in declaration order under their field names, then the objects it refers to, and the end marker.
/// </summary>
/// <remarks>
/// The layout follows the format's usual writers: object ids count from 1 (the root) and libraries take the next free
/// id when first needed; the first object of a type carries its class metadata, later ones point back at it; texts
/// are written where they occur; records, arrays and lists are written after the object that refers to them and are
/// referred to by id, so a shared or repeated object is stored once. Enumerations are stored as small inline class
/// records of their type with the single member "value__". A list is stored as the system list class
/// "System.Collections.Generic.List`1[[element, library]]" with the members _items (an array of exactly the list's
/// items), _size and _version (0).
/// One writer serves one thread; it reuses its buffers from save to save.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its buffer and binary writer hold managed memory only; one writer a thread is reused for every save.")]
public sealed class NrbfRecordWriter
{
    private enum Pending : byte
    {
        Record,
        Array,
        List,
        ListItems,
    }

    /// <summary>An object referred to and not yet written. A class, so that the queue's code is the runtime's shared one.</summary>
    private sealed record PendingObject(object Value, int Id, Pending Kind, NrbfMember? Member);

    private readonly NrbfRecordMap _map;
    private readonly MemoryStream _buffer = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> _classes = [];
    private readonly Dictionary<string, int> _libraries = [];
    private readonly Queue<PendingObject> _pending = new();
    private int _lastId;

    /// <summary>The output; the compiled field writers write primitives straight into it.</summary>
    internal readonly BinaryWriter Out;

    public NrbfRecordWriter(NrbfRecordMap map)
    {
        _map = map;
        Out = new BinaryWriter(_buffer, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>
    /// Writes <paramref name="record"/>, an object of a registered record class, to <paramref name="stream"/>.
    /// A type that is not registered or cannot be stored fails with <see cref="NrbfRecordException"/>; failures of
    /// the stream are passed on as they are.
    /// </summary>
    public void Write(Stream stream, object record) => stream.Write(Encode(record));

    /// <summary>
    /// The bytes of <paramref name="record"/> as <see cref="Write"/> writes them, in this writer's own buffer: valid
    /// until its next write.
    /// </summary>
    internal ReadOnlySpan<byte> Encode(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _buffer.SetLength(0);
        try
        {
            var shape = RecordShape(record.GetType());
            var rootId = NewId(record);
            Out.Write(NrbfFormat.SerializedStreamHeader);
            Out.Write(rootId);
            Out.Write(-1);
            Out.Write(1);
            Out.Write(0);
            WriteRecord(record, rootId, shape);
            while (_pending.TryDequeue(out var next))
            {
                switch (next.Kind)
                {
                    case Pending.Record: WriteRecord(next.Value, next.Id, RecordShape(next.Value.GetType())); break;
                    case Pending.Array: next.Member!.Array!.WriteArray(this, next.Value, next.Id); break;
                    case Pending.List: WriteList(next.Value, next.Id, next.Member!); break;
                    case Pending.ListItems: next.Member!.Array!.WriteListItems(this, next.Value, next.Id); break;
                }
            }
            Out.Write(NrbfFormat.MessageEnd);
            Out.Flush();
            return _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);
        }
        finally
        {
            _ids.Clear();
            _classes.Clear();
            _libraries.Clear();
            _pending.Clear();
            _lastId = 0;
        }
    }

    private NrbfShape RecordShape(Type type)
    {
        var shape = _map.Shape(type);
        if (shape.IsEnum) throw new NrbfRecordException($"{type} is an enumeration, not a record.");
        return shape;
    }

    private int NewId(object value)
    {
        var id = ++_lastId;
        _ids.Add(value, id);
        return id;
    }

    private void WriteRecord(object record, int id, NrbfShape shape)
    {
        WriteClass(shape.Type, id, shape.Layout);
        foreach (var member in shape.Members) member.Write(this, record);
    }

    private void WriteList(object list, int id, NrbfMember member)
    {
        WriteClass(member.FieldType, id, member.ListLayout!);
        var itemsId = ++_lastId;
        Out.Write(NrbfFormat.MemberReference);
        Out.Write(itemsId);
        _pending.Enqueue(new PendingObject(list, itemsId, Pending.ListItems, member));
        Out.Write(((ICollection)list).Count);
        Out.Write(0);
    }

    /// <summary>The class metadata of the first object of a type, or a pointer back to it for the later ones.</summary>
    private void WriteClass(Type type, int id, NrbfLayout layout)
    {
        foreach (var library in layout.Libraries) LibraryId(library);
        if (_classes.TryGetValue(type, out var metadataId))
        {
            Out.Write(NrbfFormat.ClassWithId);
            Out.Write(id);
            Out.Write(metadataId);
            return;
        }
        _classes.Add(type, id);
        Out.Write(layout.Library is null ? NrbfFormat.SystemClassWithMembersAndTypes : NrbfFormat.ClassWithMembersAndTypes);
        Out.Write(id);
        Out.Write(layout.TypeName);
        Out.Write(layout.MemberNames.Length);
        foreach (var name in layout.MemberNames) Out.Write(name);
        foreach (var member in layout.MemberTypes) Out.Write(member.BinaryType);
        foreach (var member in layout.MemberTypes)
        {
            switch (member.BinaryType)
            {
                case NrbfFormat.TypePrimitive or NrbfFormat.TypePrimitiveArray:
                    Out.Write(member.Code);
                    break;
                case NrbfFormat.TypeSystemClass:
                    Out.Write(member.ClassName!);
                    break;
                case NrbfFormat.TypeClass:
                    Out.Write(member.ClassName!);
                    Out.Write(LibraryId(member.Library!));
                    break;
            }
        }
        if (layout.Library is not null) Out.Write(LibraryId(layout.Library));
    }

    /// <summary>The id of a library, declaring it first when this file has not named it yet.</summary>
    private int LibraryId(string library)
    {
        if (_libraries.TryGetValue(library, out var id)) return id;
        id = ++_lastId;
        _libraries.Add(library, id);
        Out.Write(NrbfFormat.BinaryLibrary);
        Out.Write(id);
        Out.Write(library);
        return id;
    }

    internal void WriteString(string? text)
    {
        if (text is null)
        {
            Out.Write(NrbfFormat.ObjectNull);
        }
        else if (_ids.TryGetValue(text, out var id))
        {
            Out.Write(NrbfFormat.MemberReference);
            Out.Write(id);
        }
        else
        {
            Out.Write(NrbfFormat.BinaryObjectString);
            Out.Write(NewId(text));
            Out.Write(text);
        }
    }

    /// <summary>A record, array or list member: a reference to the object, which is written later unless it already was.</summary>
    internal void WriteReference(NrbfMember member, object? value)
    {
        if (value is null)
        {
            Out.Write(NrbfFormat.ObjectNull);
            return;
        }
        if (!_ids.TryGetValue(value, out var id))
        {
            id = NewId(value);
            var kind = member.Kind switch { NrbfKind.Array => Pending.Array, NrbfKind.List => Pending.List, _ => Pending.Record };
            _pending.Enqueue(new PendingObject(value, id, kind, member));
        }
        Out.Write(NrbfFormat.MemberReference);
        Out.Write(id);
    }

    /// <summary>An enumeration member: an inline class record of the enumeration's type holding "value__".</summary>
    internal void WriteEnum(NrbfMember member, long value)
    {
        var shape = _map.Shape(member.FieldType);
        WriteClass(shape.Type, ++_lastId, shape.Layout);
        switch (shape.EnumCode)
        {
            case 1 or 2 or 10: Out.Write((byte)value); break;
            case 7 or 14: Out.Write((short)value); break;
            case 8 or 15: Out.Write((int)value); break;
            default: Out.Write(value); break;
        }
    }

    /// <summary>A primitive array's record: its items' bytes as they lie in memory (little-endian, as the format stores them), characters as UTF-8.</summary>
    internal void WritePrimitiveArray(int id, byte code, Array items)
    {
        Out.Write(NrbfFormat.ArraySinglePrimitive);
        Out.Write(id);
        Out.Write(items.Length);
        Out.Write(code);
        if (items is char[] chars)
        {
            // Characters are stored as UTF-8, not as their in-memory UTF-16 units.
            foreach (var c in chars) Out.Write(c);
        }
        else
        {
            Out.Write(MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(items), Buffer.ByteLength(items)));
        }
    }

    internal void WriteStringArray(int id, IList items)
    {
        Out.Write(NrbfFormat.ArraySingleString);
        Out.Write(id);
        Out.Write(items.Count);
        WriteItems(items, records: false);
    }

    internal void WriteRecordArray(int id, NrbfArrayInfo array, IList items)
    {
        LibraryId(array.ElementLibrary);
        Out.Write(NrbfFormat.BinaryArray);
        Out.Write(id);
        Out.Write((byte)0); // single-dimension
        Out.Write(1);
        Out.Write(items.Count);
        Out.Write(NrbfFormat.TypeClass);
        Out.Write(array.ElementName);
        Out.Write(LibraryId(array.ElementLibrary));
        WriteItems(items, records: true);
    }

    /// <summary>The items of a text or record array: texts inline, records by reference, runs of nulls compacted.</summary>
    private void WriteItems(IList items, bool records)
    {
        var nulls = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            if (!records)
            {
                WriteString((string)item);
                continue;
            }
            if (!_ids.TryGetValue(item, out var itemId))
            {
                itemId = NewId(item);
                _pending.Enqueue(new PendingObject(item, itemId, Pending.Record, null));
            }
            Out.Write(NrbfFormat.MemberReference);
            Out.Write(itemId);
        }
        WriteNulls(ref nulls);
    }

    /// <summary>A run of null array items: one null, a short run or a long run.</summary>
    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            Out.Write(NrbfFormat.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            Out.Write(NrbfFormat.ObjectNullMultiple256);
            Out.Write((byte)count);
        }
        else if (count >= 256)
        {
            Out.Write(NrbfFormat.ObjectNullMultiple);
            Out.Write(count);
        }
        count = 0;
    }
}
