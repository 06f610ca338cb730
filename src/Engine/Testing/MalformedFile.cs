using System.Text;

namespace Engine.Testing;

/// <summary>
/// The hostile forms a persistent file can take on a device, placed at a file's name for a test: cut short, empty,
/// random bytes, a file of another kind, one that declares far more than it holds, one nested without end, a folder
/// in its place, and a file the game may not read. Tests run as root, where permission bits do not stop a read, so
/// "no permission" makes the read fail through <see cref="StoredFile.ReadFault"/> as the system would.
/// </summary>
public static class MalformedFile
{
    public const string Truncated = "truncated";
    public const string Empty = "empty";
    public const string RandomBytes = "random bytes";
    public const string AnotherKind = "another record type";
    public const string HugeDeclaredLength = "huge declared length";
    public const string DeepNesting = "deep nesting";
    public const string Directory = "a directory";
    public const string NoPermission = "no permission";

    public static readonly string[] Kinds = [Truncated, Empty, RandomBytes, AnotherKind, HugeDeclaredLength, DeepNesting, Directory, NoPermission];

    /// <summary>A well-formed file of the kind, one of another kind, one declaring huge lengths and one deeply nested.</summary>
    public sealed record Samples(byte[] Valid, byte[] OtherKind, byte[] HugeDeclared, byte[] Deep);

    /// <summary>Whether the kind is one the game cannot read at all (kept in place) rather than one that does not parse (set aside).</summary>
    public static bool IsUnreadable(string kind) => kind is Directory or NoPermission;

    /// <summary>Puts the kind at <paramref name="path"/>; returns the bytes of the file placed, or null for a folder.</summary>
    public static byte[]? Place(string path, string kind, Samples samples)
    {
        var full = Path.GetFullPath(path);
        byte[] bytes;
        switch (kind)
        {
            case Truncated: bytes = samples.Valid[..(samples.Valid.Length / 2)]; break;
            case Empty: bytes = []; break;
            case RandomBytes:
                bytes = new byte[777];
                new Random(20260115).NextBytes(bytes);
                break;
            case AnotherKind: bytes = samples.OtherKind; break;
            case HugeDeclaredLength: bytes = samples.HugeDeclared; break;
            case DeepNesting: bytes = samples.Deep; break;
            case Directory:
                System.IO.Directory.CreateDirectory(full);
                return null;
            case NoPermission:
                bytes = samples.Valid;
                StoredFile.ReadFault = p => p == full ? new UnauthorizedAccessException("Access to the path '" + p + "' is denied.") : null;
                break;
            default: throw new ArgumentException("Unknown kind " + kind, nameof(kind));
        }
        File.WriteAllBytes(full, bytes);
        return bytes;
    }

    /// <summary>JSON nested <paramref name="depth"/> arrays deep inside one member.</summary>
    public static byte[] DeepJson(string member, int depth) =>
        Encoding.UTF8.GetBytes("{\"" + member + "\":" + new string('[', depth) + new string(']', depth) + "}");

    /// <summary>
    /// A binary object graph (the format of the save records) of <paramref name="depth"/> single-item object arrays, each
    /// holding the next: 9 bytes a level, nested without end.
    /// </summary>
    public static byte[] DeepObjectGraph(int depth)
    {
        using var buffer = new MemoryStream();
        using var writer = new BinaryWriter(buffer);
        writer.Write((byte)0); // stream header: root 1, header -1, version 1.0
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        for (int id = 1; id <= depth; id++)
        {
            writer.Write((byte)16); // an object array of one item, the next record
            writer.Write(id);
            writer.Write(1);
        }
        writer.Write((byte)10); // null
        writer.Write((byte)11); // end
        return buffer.ToArray();
    }

    /// <summary>The bytes set aside for <paramref name="path"/>, or null when nothing was.</summary>
    public static byte[]? SetAside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var aside = System.IO.Directory.GetFiles(folder, Path.GetFileName(path) + ".damaged-*");
        return aside.Length == 1 ? File.ReadAllBytes(aside[0]) : aside.Length == 0 ? null : throw new InvalidOperationException("More than one file set aside for " + path);
    }
}
