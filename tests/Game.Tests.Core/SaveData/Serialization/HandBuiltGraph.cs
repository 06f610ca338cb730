using System.Text;

namespace Game.Tests.Core.SaveData.Serialization;

/// <summary>
/// Lays out a binary object graph record by record, as another program's writer might: the tests choose the ids, the
/// order of the records, how runs of nulls are written and how long a list's item array is.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A test fixture over an in-memory stream.")]
internal sealed class HandBuiltGraph
{
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Member types and primitive codes of the format.
    public const byte PrimitiveType = 0, StringType = 1, ObjectType = 2, SystemClassType = 3, ClassType = 4, StringArrayType = 6, PrimitiveArrayType = 7;
    public const byte Int32Code = 8;

    private readonly MemoryStream m_Bytes = new();
    private readonly BinaryWriter m_Out;

    /// <summary>One declared member: its name, member type and the extra type information (primitive code or class name and library id).</summary>
    public readonly record struct Member(string Name, byte Type, byte Code = 0, string? ClassName = null, int Library = 0);

    public HandBuiltGraph(int rootId = 1)
    {
        m_Out = new BinaryWriter(m_Bytes, new UTF8Encoding(false));
        m_Out.Write((byte)0);
        m_Out.Write(rootId);
        m_Out.Write(-1);
        m_Out.Write(1);
        m_Out.Write(0);
    }

    public HandBuiltGraph Library(int id, string name)
    {
        m_Out.Write((byte)12);
        m_Out.Write(id);
        m_Out.Write(name);
        return this;
    }

    /// <summary>A class record with its metadata; the member values follow with the value methods.</summary>
    public HandBuiltGraph Class(int id, string name, int library, params Member[] members)
    {
        m_Out.Write(library == 0 ? (byte)4 : (byte)5);
        m_Out.Write(id);
        m_Out.Write(name);
        m_Out.Write(members.Length);
        foreach (var member in members) m_Out.Write(member.Name);
        foreach (var member in members) m_Out.Write(member.Type);
        foreach (var member in members)
        {
            if (member.Type is PrimitiveType or PrimitiveArrayType)
            {
                m_Out.Write(member.Code);
            }
            else if (member.Type == SystemClassType)
            {
                m_Out.Write(member.ClassName!);
            }
            else if (member.Type == ClassType)
            {
                m_Out.Write(member.ClassName!);
                m_Out.Write(member.Library);
            }
        }
        if (library != 0) m_Out.Write(library);
        return this;
    }

    /// <summary>A further object of a class whose metadata an earlier record carried.</summary>
    public HandBuiltGraph SameClass(int id, int metadataId)
    {
        m_Out.Write((byte)1);
        m_Out.Write(id);
        m_Out.Write(metadataId);
        return this;
    }

    public HandBuiltGraph Int(int value)
    {
        m_Out.Write(value);
        return this;
    }

    public HandBuiltGraph Reference(int id)
    {
        m_Out.Write((byte)9);
        m_Out.Write(id);
        return this;
    }

    public HandBuiltGraph Text(int id, string text)
    {
        m_Out.Write((byte)6);
        m_Out.Write(id);
        m_Out.Write(text);
        return this;
    }

    public HandBuiltGraph Null()
    {
        m_Out.Write((byte)10);
        return this;
    }

    /// <summary>A run of nulls inside an array: the short form (count in one byte) or the long form (count in four).</summary>
    public HandBuiltGraph Nulls(int count, bool shortForm)
    {
        if (shortForm)
        {
            m_Out.Write((byte)13);
            m_Out.Write(checked((byte)count));
        }
        else
        {
            m_Out.Write((byte)14);
            m_Out.Write(count);
        }
        return this;
    }

    public HandBuiltGraph IntArray(int id, params int[] items)
    {
        m_Out.Write((byte)15);
        m_Out.Write(id);
        m_Out.Write(items.Length);
        m_Out.Write(Int32Code);
        foreach (var item in items) m_Out.Write(item);
        return this;
    }

    /// <summary>The head of a text array; its items follow.</summary>
    public HandBuiltGraph StringArray(int id, int length)
    {
        m_Out.Write((byte)17);
        m_Out.Write(id);
        m_Out.Write(length);
        return this;
    }

    /// <summary>The head of a single-dimension array of records of one class; its items follow.</summary>
    public HandBuiltGraph RecordArray(int id, int length, string className, int library)
    {
        m_Out.Write((byte)7);
        m_Out.Write(id);
        m_Out.Write((byte)0);
        m_Out.Write(1);
        m_Out.Write(length);
        m_Out.Write(ClassType);
        m_Out.Write(className);
        m_Out.Write(library);
        return this;
    }

    public byte[] End()
    {
        m_Out.Write((byte)11);
        m_Out.Flush();
        return m_Bytes.ToArray();
    }
}
