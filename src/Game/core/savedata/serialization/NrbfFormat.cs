namespace Zorvane.SaveData;

/// <summary>Record, member-type and primitive codes of the binary object-graph format, and the system names it uses.</summary>
internal static class NrbfFormat
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleString = 17;

    // Member types.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    /// <summary>The system library that the format names for the base types and the generic list.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SystemLibraryName = "mscorlib";
    public const string ListTypeName = "System.Collections.Generic.List`1";

    /// <summary>
    /// Whether a simple library name is the core library of some runtime: the desktop framework's, the newer runtimes'
    /// own, or the standard facade. Their writers name the system types of a record under any of them.
    /// </summary>
    public static bool IsCoreLibrary(string name) => name is SystemLibraryName or "System.Private.CoreLib" or "netstandard";

    /// <summary>Primitive code and system type name of a primitive CLR type; code 0 when the format has no such primitive.</summary>
    public static (byte Code, string Name) Primitive(Type type)
    {
        if (type == typeof(bool)) return (1, "System.Boolean");
        if (type == typeof(byte)) return (2, "System.Byte");
        if (type == typeof(char)) return (3, "System.Char");
        if (type == typeof(double)) return (6, "System.Double");
        if (type == typeof(short)) return (7, "System.Int16");
        if (type == typeof(int)) return (8, "System.Int32");
        if (type == typeof(long)) return (9, "System.Int64");
        if (type == typeof(sbyte)) return (10, "System.SByte");
        if (type == typeof(float)) return (11, "System.Single");
        if (type == typeof(ushort)) return (14, "System.UInt16");
        if (type == typeof(uint)) return (15, "System.UInt32");
        if (type == typeof(ulong)) return (16, "System.UInt64");
        return (0, "");
    }
}
