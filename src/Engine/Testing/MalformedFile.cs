using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Testing;

/// <summary>
/// The hostile forms a persistent file can take on a device, placed at a file's name for a test: cut short, empty,
/// random bytes, a file of another kind, one that declares far more than it holds, one nested without end, one larger
/// than its reader accepts, a folder or a named pipe in its place, and a file the game may not read. Tests run as
/// root, where permission bits do not stop a read, so "no permission" makes the read fail through
/// <see cref="StoredFile.ReadFault"/> as the system would. A named pipe is only placed on Linux.
/// </summary>
public static partial class MalformedFile
{
    public const string Truncated = "truncated";
    public const string Empty = "empty";
    public const string RandomBytes = "random bytes";
    public const string AnotherKind = "another record type";
    public const string HugeDeclaredLength = "huge declared length";
    public const string DeepNesting = "deep nesting";
    public const string Directory = "a directory";
    public const string NoPermission = "no permission";
    public const string Oversized = "larger than its reader accepts";
    public const string NamedPipe = "a named pipe";

    /// <summary>Whether named pipes are made here: on Linux, where the file system also tells one apart without opening it.</summary>
    public static readonly bool NamedPipesSupported = OperatingSystem.IsLinux();

    public static readonly string[] Kinds =
        [Truncated, Empty, RandomBytes, AnotherKind, HugeDeclaredLength, DeepNesting, Oversized, Directory, NoPermission, .. NamedPipesSupported ? [NamedPipe] : Array.Empty<string>()];

    /// <summary>
    /// A well-formed file of the kind, one of another kind, one declaring huge lengths, one deeply nested, and the most
    /// bytes its reader accepts.
    /// </summary>
    public sealed record Samples(byte[] Valid, byte[] OtherKind, byte[] HugeDeclared, byte[] Deep, long MaxBytes);

    /// <summary>Whether the kind is one the game cannot read at all (kept in place) rather than one that does not parse (set aside).</summary>
    public static bool IsUnreadable(string kind) => kind is Directory or NoPermission or NamedPipe;

    /// <summary>Whether what <see cref="Place"/> put at <paramref name="path"/> is still there as it was, checked without opening a pipe.</summary>
    public static bool IsKept(string path, string kind, byte[]? placed) => kind switch
    {
        Directory => System.IO.Directory.Exists(path),
        NamedPipe => StoredFile.KindOf(path) == StoredFileKind.Special,
        _ => File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(placed),
    };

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
            case Oversized:
                // The valid file padded with spaces past the limit: still well-formed where the format allows it, so
                // only the size refuses it.
                bytes = new byte[Math.Max(samples.MaxBytes + 1, samples.Valid.Length)];
                samples.Valid.CopyTo(bytes, 0);
                bytes.AsSpan(samples.Valid.Length).Fill((byte)' ');
                break;
            case NamedPipe:
                MakeNamedPipe(full);
                return null;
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

    /// <summary>
    /// Makes a named pipe at <paramref name="path"/>. Should a fault make the game open it after all, a guard opens it
    /// from the other side after a while, so the blocked open returns an empty read and the test fails rather than hangs.
    /// </summary>
    public static void MakeNamedPipe(string path)
    {
        if (MakeFifo(path, 0b110_110_110) != 0) throw new IOException("mkfifo " + path + " failed: error " + Marshal.GetLastPInvokeError());
        lock (s_PipeGuards) s_PipeGuards.Add(new Timer(static state => UnblockPipe((string)state!), path, 20_000, Timeout.Infinite));
    }

    private static readonly List<Timer> s_PipeGuards = [];

    private static void UnblockPipe(string path)
    {
        try
        {
            // Opening a pipe for reading and writing at once never waits, and counts as both a reader and a writer; a
            // file that has taken the pipe's place is opened and closed unchanged.
            File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);

    /// <summary>
    /// The UTF-8 bytes of <paramref name="text"/> with each <c>\xFF</c> in it (a backslash, x and two hexadecimal digits,
    /// which no JSON text holds) written as that one byte: a byte no UTF-8 text holds where it stands.
    /// </summary>
    public static byte[] Utf8WithRawBytes(string text)
    {
        var parts = text.Split("\\x");
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(parts[0]));
        foreach (var part in parts.AsSpan(1))
        {
            bytes.Add(Convert.ToByte(part[..2], 16));
            bytes.AddRange(Encoding.UTF8.GetBytes(part[2..]));
        }
        return [.. bytes];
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
        if (aside.Length == 1 && StoredFile.KindOf(aside[0]) == StoredFileKind.Special) throw new InvalidOperationException("A named pipe was set aside for " + path);
        return aside.Length == 1 ? File.ReadAllBytes(aside[0]) : aside.Length == 0 ? null : throw new InvalidOperationException("More than one file set aside for " + path);
    }
}
