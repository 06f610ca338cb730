using System.Formats.Nrbf;
using System.Runtime.CompilerServices;

namespace Zorvane.SaveData;

/// <summary>
/// Reads a save record from a binary object graph. The graph is decoded without loading any type; then only the
/// registered record types (and the arrays and lists of them that their fields declare) are built, field by field by
/// name. As the format's readers do, no constructor runs: members missing from the file keep their zero value (0,
/// false, null), members the type no longer has are ignored. Any other type, a member of the wrong kind, or short or
/// damaged data fails with <see cref="NrbfRecordException"/>, and nothing else escapes.
/// </summary>
/// <remarks>
/// The format lets a few bytes declare an array of any length (a run of nulls is one record), so every array is
/// measured before it is built: all the array items of one graph together may not outnumber
/// <see cref="ItemsPerByte"/> items for each byte of the input (plus a little slack for the spare capacity of short
/// lists). Spare list capacity written as runs of nulls stays well within that, and what reading allocates stays a
/// bounded multiple of the input's size. The system types are accepted under the core-library name of any runtime.
/// </remarks>
public sealed class NrbfRecordReader
{
    /// <summary>Nesting of records within records beyond this is refused rather than risking the stack.</summary>
    private const int MaxDepth = 64;

    private static readonly PayloadOptions Options = new();

    /// <summary>
    /// Array items allowed per input byte. Writers store a list's spare capacity as runs of nulls, up to 255 of them in
    /// two bytes, so items may outnumber bytes; a list's capacity is a small multiple of its count, and each real item
    /// takes bytes of its own.
    /// </summary>
    private const long ItemsPerByte = 16;

    /// <summary>Input bytes added to the budget: spare list capacity in the smallest files.</summary>
    private const long ItemSlack = 64;

    /// <summary>The objects built so far from one graph, and how many array items it may still build.</summary>
    private sealed class Graph(long itemBudget)
    {
        public Dictionary<SerializationRecord, object> Made { get; } = new(ReferenceEqualityComparer.Instance);

        public void Spend(ArrayRecord array)
        {
            long items = 1;
            foreach (var length in array.Lengths) items *= length;
            itemBudget -= items;
            if (itemBudget < 0) throw new NrbfRecordException("The data declares more array items than it can hold.");
        }
    }

    private readonly NrbfRecordMap _map;

    public NrbfRecordReader(NrbfRecordMap map) => _map = map;

    /// <summary>Reads one record graph from <paramref name="stream"/>, which stays open.</summary>
    public object Read(Stream stream)
    {
        if (!stream.CanSeek)
        {
            // The input's size bounds what is built from it, so a stream of unknown length is taken into memory first.
            var buffer = new MemoryStream();
            try
            {
                stream.CopyTo(buffer);
            }
            catch (Exception e) when (e is not IOException || e is EndOfStreamException)
            {
                throw new NrbfRecordException("The data is not a readable object graph.", e);
            }
            buffer.Position = 0;
            return Read(buffer);
        }
        var graph = new Graph((Math.Max(0, stream.Length - stream.Position) + ItemSlack) * ItemsPerByte);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        }
        catch (Exception e)
        {
            throw new NrbfRecordException("The data is not a readable object graph.", e);
        }
        if (root is not ClassRecord record)
        {
            throw new NrbfRecordException($"The data holds {root.RecordType}, not a record.");
        }
        try
        {
            return ReadRecord(record, typeof(object), graph, 0);
        }
        catch (NrbfRecordException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new NrbfRecordException("The record graph does not match the record types.", e);
        }
    }

    private object ReadRecord(ClassRecord record, Type expected, Graph graph, int depth)
    {
        if (graph.Made.TryGetValue(record, out var known)) return Expect(known, expected);
        if (depth > MaxDepth) throw new NrbfRecordException("The records are nested too deeply.");
        if (!_map.TryResolve(record.TypeName, out var type) || type.IsEnum || !expected.IsAssignableFrom(type))
        {
            throw new NrbfRecordException($"\"{record.TypeName.AssemblyQualifiedName}\" is not a record type that may be read here.");
        }
        var shape = _map.Shape(type);
        var target = RuntimeHelpers.GetUninitializedObject(type);
        graph.Made.Add(record, target);
        foreach (var member in shape.Members)
        {
            if (record.HasMember(member.Name)) member.Field.SetValue(target, ReadMember(record, member, graph, depth));
        }
        return target;
    }

    private object? ReadMember(ClassRecord record, NrbfMember member, Graph graph, int depth)
    {
        var name = member.Name;
        switch (member.Kind)
        {
            case NrbfKind.Primitive:
                var value = record.GetRawValue(name);
                return value is not null && value.GetType() == member.FieldType ? value : throw Mismatch(member);
            case NrbfKind.String:
                return record.GetString(name);
            case NrbfKind.Enum:
                return ReadEnum(record.GetClassRecord(name) ?? throw Mismatch(member), member);
            case NrbfKind.Record:
                var nested = record.GetClassRecord(name);
                return nested is null ? null : ReadRecord(nested, member.FieldType, graph, depth + 1);
            case NrbfKind.Array:
                var array = record.GetArrayRecord(name);
                return array is null ? null : ReadArray(array, member.Array!, graph, depth);
            default:
                var list = record.GetClassRecord(name);
                return list is null ? null : ReadList(list, member, graph, depth);
        }
    }

    private object ReadEnum(ClassRecord record, NrbfMember member)
    {
        if (!_map.TryResolve(record.TypeName, out var type) || type != member.FieldType) throw Mismatch(member);
        var value = record.GetRawValue("value__");
        if (value is null || value.GetType() != Enum.GetUnderlyingType(type)) throw Mismatch(member);
        return Enum.ToObject(type, value);
    }

    private object ReadList(ClassRecord record, NrbfMember member, Graph graph, int depth)
    {
        if (graph.Made.TryGetValue(record, out var known)) return Expect(known, member.FieldType);
        var array = member.Array!;
        var name = record.TypeName;
        if (!name.IsConstructedGenericType
            || name.GetGenericTypeDefinition().FullName != NrbfFormat.ListTypeName
            || name.GetGenericArguments() is not [var element]
            || element.FullName != array.ElementName
            || !IsLibrary(element, array))
        {
            throw Mismatch(member);
        }
        var items = ReadArray(record.GetArrayRecord("_items") ?? throw Mismatch(member), array, graph, depth);
        var size = record.GetInt32("_size");
        if (size < 0 || size > items.Length) throw Mismatch(member);
        var list = array.ToList(items, size);
        graph.Made.Add(record, list);
        return list;
    }

    private static bool IsLibrary(System.Reflection.Metadata.TypeName element, NrbfArrayInfo array)
    {
        var library = element.AssemblyName?.Name;
        return array.ElementKind == NrbfKind.Record
            ? library == System.Reflection.Metadata.AssemblyNameInfo.Parse(array.ElementLibrary).Name
            : library is null || NrbfFormat.IsCoreLibrary(library);
    }

    private Array ReadArray(ArrayRecord record, NrbfArrayInfo array, Graph graph, int depth)
    {
        if (graph.Made.TryGetValue(record, out var known)) return (Array)Expect(known, array.ElementType.MakeArrayType());
        graph.Spend(record);
        Array result;
        if (array.ReadsItems)
        {
            result = array.ReadItems(record);
        }
        else
        {
            var items = record is SZArrayRecord<SerializationRecord> records
                ? records.GetArray()
                : throw new NrbfRecordException($"An array of records was expected, the data holds {record.TypeName.FullName}.");
            result = Array.CreateInstance(array.ElementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                result.SetValue(items[i] switch
                {
                    null => null,
                    ClassRecord item => ReadRecord(item, array.ElementType, graph, depth + 1),
                    var other => throw new NrbfRecordException($"An array of records holds {other.RecordType}."),
                }, i);
            }
        }
        graph.Made.Add(record, result);
        return result;
    }

    private static object Expect(object known, Type expected) =>
        expected.IsInstanceOfType(known) ? known : throw new NrbfRecordException($"A shared object is not a {expected}.");

    private static NrbfRecordException Mismatch(NrbfMember member) =>
        new($"The member \"{member.Name}\" does not hold a {member.FieldType}.");
}
