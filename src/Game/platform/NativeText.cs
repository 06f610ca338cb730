using System.Runtime.InteropServices;
using System.Text;

namespace Zorvane.Platform;

/// <summary>
/// Texts across a C boundary: NUL-terminated UTF-8 in unmanaged memory. A missing text is a null pointer, an
/// empty one a single NUL. The memory is not managed, so converting an argument leaves no garbage behind.
/// </summary>
public static unsafe class NativeText
{
    /// <summary>Copies <paramref name="text"/> into new unmanaged memory; release it with <see cref="Free"/>.</summary>
    public static byte* Allocate(string? text)
    {
        if (text is null) return null;
        int count = Encoding.UTF8.GetByteCount(text);
        var bytes = (byte*)NativeMemory.Alloc((nuint)count + 1);
        fixed (char* chars = text)
        {
            Encoding.UTF8.GetBytes(chars, text.Length, bytes, count);
        }
        bytes[count] = 0;
        return bytes;
    }

    /// <summary>Releases memory from <see cref="Allocate"/>; null is ignored.</summary>
    public static void Free(byte* text)
    {
        if (text != null) NativeMemory.Free(text);
    }

    /// <summary>Copies a NUL-terminated UTF-8 text into a string; null for a null pointer. The memory stays its owner's.</summary>
    public static string? Read(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);
}
