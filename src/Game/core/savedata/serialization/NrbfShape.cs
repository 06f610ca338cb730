using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;

namespace Zorvane.SaveData;

/// <summary>The kinds of stored fields.</summary>
internal enum NrbfKind : byte
{
    Primitive,
    String,
    Enum,
    Record,
    Array,
    List,
}

/// <summary>How a class record declares one member: its member type and the extra type information that goes with it.</summary>
internal readonly record struct NrbfMemberType(byte BinaryType, byte Code = 0, string? ClassName = null, string? Library = null);

/// <summary>The class metadata written at the first object of a type: name, library (none for system classes) and members.</summary>
internal sealed class NrbfLayout
{
    public NrbfLayout(string typeName, string? library, string[] memberNames, NrbfMemberType[] memberTypes)
    {
        TypeName = typeName;
        Library = library;
        MemberNames = memberNames;
        MemberTypes = memberTypes;
        var libraries = new List<string>();
        if (library is not null) libraries.Add(library);
        foreach (var member in memberTypes)
        {
            if (member.Library is not null && !libraries.Contains(member.Library)) libraries.Add(member.Library);
        }
        Libraries = [.. libraries];
    }

    public string TypeName { get; }
    public string? Library { get; }
    public string[] MemberNames { get; }
    public NrbfMemberType[] MemberTypes { get; }

    /// <summary>Every library the class record refers to, which must be declared before it.</summary>
    public string[] Libraries { get; }
}

/// <summary>
/// A single-dimension array of one element kind, as a field of its own or as the item store of a list. Nothing here is
/// generic over the element type, so writing a save compiles no code per element type; the typed reading helpers are
/// reached only when a file is read.
/// </summary>
internal sealed class NrbfArrayInfo
{
    public required NrbfKind ElementKind { get; init; }
    public required Type ElementType { get; init; }

    /// <summary>Primitive elements: their primitive code.</summary>
    public byte Code { get; init; }

    /// <summary>Stored name and library of the element type, as a list's generic argument names them.</summary>
    public required string ElementName { get; init; }
    public required string ElementLibrary { get; init; }

    /// <summary>How a member holding such an array is declared.</summary>
    public required NrbfMemberType MemberType { get; init; }

    /// <summary>Writes the array record for an array object (id given).</summary>
    public void WriteArray(NrbfRecordWriter writer, object items, int id)
    {
        switch (ElementKind)
        {
            case NrbfKind.Primitive: writer.WritePrimitiveArray(id, Code, (Array)items); break;
            case NrbfKind.String: writer.WriteStringArray(id, (IList)items); break;
            default: writer.WriteRecordArray(id, this, (IList)items); break;
        }
    }

    /// <summary>Writes the array record for the items of a list object (id given): an array of exactly its items.</summary>
    public void WriteListItems(NrbfRecordWriter writer, object list, int id)
    {
        if (ElementKind != NrbfKind.Primitive)
        {
            WriteArray(writer, list, id);
            return;
        }
        var items = (ICollection)list;
        var array = Array.CreateInstance(ElementType, items.Count);
        items.CopyTo(array, 0);
        writer.WritePrimitiveArray(id, Code, array);
    }

    /// <summary>Whether <see cref="ReadItems"/> reads this array; record arrays are mapped by the reader itself.</summary>
    public bool ReadsItems => ElementKind != NrbfKind.Record;

    /// <summary>Reads a decoded primitive or text array into a CLR array.</summary>
    public Array ReadItems(ArrayRecord record) => ElementKind == NrbfKind.String ? Items<string>(record) : Code switch
    {
        1 => Items<bool>(record),
        2 => Items<byte>(record),
        3 => Items<char>(record),
        6 => Items<double>(record),
        7 => Items<short>(record),
        8 => Items<int>(record),
        9 => Items<long>(record),
        10 => Items<sbyte>(record),
        11 => Items<float>(record),
        14 => Items<ushort>(record),
        15 => Items<uint>(record),
        _ => Items<ulong>(record),
    };

    private Type? m_RecordListType;

    /// <summary>Makes the CLR list from the first <c>size</c> items.</summary>
    public object ToList(Array items, int size)
    {
        if (ElementKind == NrbfKind.Record)
        {
            // The list type's parameterless constructor and its own IList.Add: no code is made for the element type.
            m_RecordListType ??= typeof(List<>).MakeGenericType(ElementType);
            var records = (IList)Activator.CreateInstance(m_RecordListType)!;
            for (int i = 0; i < size; i++) records.Add(items.GetValue(i));
            return records;
        }
        if (ElementKind == NrbfKind.String) return ListOf<string>(items, size);
        return Code switch
        {
            1 => ListOf<bool>(items, size),
            2 => ListOf<byte>(items, size),
            3 => ListOf<char>(items, size),
            6 => ListOf<double>(items, size),
            7 => ListOf<short>(items, size),
            8 => ListOf<int>(items, size),
            9 => ListOf<long>(items, size),
            10 => ListOf<sbyte>(items, size),
            11 => ListOf<float>(items, size),
            14 => ListOf<ushort>(items, size),
            15 => ListOf<uint>(items, size),
            _ => ListOf<ulong>(items, size),
        };
    }

    private static T?[] Items<T>(ArrayRecord record) => record is SZArrayRecord<T> items
        ? items.GetArray()
        : throw new NrbfRecordException($"An array of {typeof(T)} was expected, the data holds {record.TypeName.FullName}.");

    private static List<T> ListOf<T>(Array items, int size) => new(new ArraySegment<T>((T[])items, 0, size));
}

/// <summary>One stored field of a record type.</summary>
internal sealed class NrbfMember
{
    public NrbfMember(FieldInfo field, NrbfKind kind, NrbfMemberType memberType)
    {
        Field = field;
        Kind = kind;
        MemberType = memberType;
    }

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public Type FieldType => Field.FieldType;
    public NrbfKind Kind { get; }
    public NrbfMemberType MemberType { get; }

    /// <summary>Arrays and lists: the array (or item store).</summary>
    public NrbfArrayInfo? Array { get; init; }

    /// <summary>Lists: the class metadata of the list type.</summary>
    public NrbfLayout? ListLayout { get; init; }

    /// <summary>Reads this field from its owner and writes the member value (compiled once, no boxing).</summary>
    public Action<NrbfRecordWriter, object> Write { get; set; } = static (_, _) => { };
}

/// <summary>The cached layout of one registered record class or enumeration.</summary>
internal sealed class NrbfShape
{
    private NrbfShape(Type type, NrbfLayout layout, NrbfMember[] members, byte enumCode)
    {
        Type = type;
        Layout = layout;
        Members = members;
        EnumCode = enumCode;
    }

    public Type Type { get; }
    public NrbfLayout Layout { get; }
    public NrbfMember[] Members { get; }
    public bool IsEnum => Type.IsEnum;

    /// <summary>Enumerations: the primitive code of the underlying type (the member "value__").</summary>
    public byte EnumCode { get; }

    /// <summary>The fields a record stores: its own instance fields, not marked non-serialised, in declaration order.</summary>
    public static FieldInfo[] StoredFields(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        var stored = new List<FieldInfo>(fields.Length);
        foreach (var field in fields)
        {
            if (!field.IsDefined(typeof(NonSerializedAttribute), false)) stored.Add(field);
        }
        stored.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return [.. stored];
    }

    /// <summary>The element type of an array or list type, or the type itself.</summary>
    public static Type ElementOf(Type type)
    {
        if (type.IsArray) return type.GetElementType()!;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return type;
    }

    public static NrbfShape Build(NrbfRecordMap map, Type type, string typeName, string library)
    {
        if (type.IsEnum)
        {
            var code = NrbfFormat.Primitive(Enum.GetUnderlyingType(type)).Code;
            var layout = new NrbfLayout(typeName, library, ["value__"], [new NrbfMemberType(NrbfFormat.TypePrimitive, code)]);
            return new NrbfShape(type, layout, [], code);
        }
        for (var parent = type.BaseType; parent is not null && parent != typeof(object); parent = parent.BaseType)
        {
            if (StoredFields(parent).Length != 0)
            {
                throw new NrbfRecordException($"{type} inherits stored fields from {parent}; record bases must have no fields.");
            }
        }
        var fields = StoredFields(type);
        var members = new NrbfMember[fields.Length];
        var names = new string[fields.Length];
        var types = new NrbfMemberType[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            members[i] = BuildMember(map, fields[i]);
            names[i] = members[i].Name;
            types[i] = members[i].MemberType;
        }
        return new NrbfShape(type, new NrbfLayout(typeName, library, names, types), members, 0);
    }

    private static NrbfMember BuildMember(NrbfRecordMap map, FieldInfo field)
    {
        var type = field.FieldType;
        NrbfMember member;

        var code = NrbfFormat.Primitive(type).Code;
        if (code != 0)
        {
            member = new NrbfMember(field, NrbfKind.Primitive, new NrbfMemberType(NrbfFormat.TypePrimitive, code));
            member.Write = PrimitiveWriter(field, code);
        }
        else if (type == typeof(string))
        {
            member = new NrbfMember(field, NrbfKind.String, new NrbfMemberType(NrbfFormat.TypeString));
            member.Write = (w, owner) => w.WriteString((string?)field.GetValue(owner));
        }
        else
        {
            if (type.IsEnum)
            {
                var (name, library) = Named(map, type, field);
                member = new NrbfMember(field, NrbfKind.Enum, new NrbfMemberType(NrbfFormat.TypeClass, 0, name, library));
            }
            else if (type.IsArray && type == type.GetElementType()!.MakeArrayType())
            {
                var array = ArrayOf(map, type.GetElementType()!, field);
                member = new NrbfMember(field, NrbfKind.Array, array.MemberType) { Array = array };
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var array = ArrayOf(map, type.GetGenericArguments()[0], field);
                var listName = $"{NrbfFormat.ListTypeName}[[{array.ElementName}, {array.ElementLibrary}]]";
                var sizeType = new NrbfMemberType(NrbfFormat.TypePrimitive, NrbfFormat.Primitive(typeof(int)).Code);
                member = new NrbfMember(field, NrbfKind.List, new NrbfMemberType(NrbfFormat.TypeSystemClass, 0, listName))
                {
                    Array = array,
                    ListLayout = new NrbfLayout(listName, null, ["_items", "_size", "_version"], [array.MemberType, sizeType, sizeType]),
                };
            }
            else if (type.IsClass)
            {
                var (name, library) = Named(map, type, field);
                member = new NrbfMember(field, NrbfKind.Record, new NrbfMemberType(NrbfFormat.TypeClass, 0, name, library));
            }
            else
            {
                throw Unstorable(field);
            }
            var self = member;
            member.Write = member.Kind == NrbfKind.Enum
                ? (w, owner) => w.WriteEnum(self, EnumValue(field.GetValue(owner)!))
                : (w, owner) => w.WriteReference(self, field.GetValue(owner));
        }
        return member;
    }

    /// <summary>
    /// Writes a primitive field in the format's encoding. Fields are read through reflection, which needs no code
    /// made at run time: a save reads a few dozen fields, so building an accessor per member would cost more than it
    /// saves.
    /// </summary>
    private static Action<NrbfRecordWriter, object> PrimitiveWriter(FieldInfo field, byte code) => code switch
    {
        1 => (w, owner) => w.Out.Write((bool)field.GetValue(owner)!),
        2 => (w, owner) => w.Out.Write((byte)field.GetValue(owner)!),
        3 => (w, owner) => w.Out.Write((char)field.GetValue(owner)!),
        6 => (w, owner) => w.Out.Write((double)field.GetValue(owner)!),
        7 => (w, owner) => w.Out.Write((short)field.GetValue(owner)!),
        8 => (w, owner) => w.Out.Write((int)field.GetValue(owner)!),
        9 => (w, owner) => w.Out.Write((long)field.GetValue(owner)!),
        10 => (w, owner) => w.Out.Write((sbyte)field.GetValue(owner)!),
        11 => (w, owner) => w.Out.Write((float)field.GetValue(owner)!),
        14 => (w, owner) => w.Out.Write((ushort)field.GetValue(owner)!),
        15 => (w, owner) => w.Out.Write((uint)field.GetValue(owner)!),
        16 => (w, owner) => w.Out.Write((ulong)field.GetValue(owner)!),
        _ => throw Unstorable(field),
    };

    /// <summary>An enumeration value as a 64-bit integer, its bits kept whatever its underlying type.</summary>
    private static long EnumValue(object value) => Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((long)(ulong)value),
        TypeCode.UInt32 => (uint)value,
        TypeCode.UInt16 => (ushort)value,
        TypeCode.Byte => (byte)value,
        _ => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
    };

    private static NrbfArrayInfo ArrayOf(NrbfRecordMap map, Type element, FieldInfo field)
    {
        var (code, systemName) = NrbfFormat.Primitive(element);
        if (code != 0)
        {
            return new NrbfArrayInfo
            {
                ElementKind = NrbfKind.Primitive,
                ElementType = element,
                Code = code,
                ElementName = systemName,
                ElementLibrary = NrbfFormat.SystemLibrary,
                MemberType = new NrbfMemberType(NrbfFormat.TypePrimitiveArray, code),
            };
        }
        if (element == typeof(string))
        {
            return new NrbfArrayInfo
            {
                ElementKind = NrbfKind.String,
                ElementType = element,
                ElementName = "System.String",
                ElementLibrary = NrbfFormat.SystemLibrary,
                MemberType = new NrbfMemberType(NrbfFormat.TypeStringArray),
            };
        }
        if (element.IsClass && !element.IsArray && !element.IsGenericType)
        {
            var (name, library) = Named(map, element, field);
            return new NrbfArrayInfo
            {
                ElementKind = NrbfKind.Record,
                ElementType = element,
                ElementName = name,
                ElementLibrary = library,
                MemberType = new NrbfMemberType(NrbfFormat.TypeClass, 0, name + "[]", library),
            };
        }
        throw Unstorable(field);
    }

    private static (string Name, string Library) Named(NrbfRecordMap map, Type type, FieldInfo field)
    {
        if (map.TryGetName(type, out var name, out var library)) return (name, library);
        throw new NrbfRecordException($"{field.DeclaringType}.{field.Name} uses {type}, which is not a registered record type.");
    }

    private static NrbfRecordException Unstorable(FieldInfo field) =>
        new($"{field.DeclaringType}.{field.Name} of type {field.FieldType} cannot be stored in a save record.");
}
