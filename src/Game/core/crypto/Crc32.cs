using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zorvane;

/// <summary>
/// The standard CRC-32 (reflected polynomial 0xEDB88320, initial value and final complement 0xFFFFFFFF), the one
/// checked against downloaded data and used to seed the per-game key. Sixteen bytes are folded per step through
/// sixteen tables; the tables are the same for every instance and are built once.
/// </summary>
public sealed class Crc32
{
    private const uint Polynomial = 0xEDB88320u;
    private const int Slices = 16;

    /// <summary>Table k holds the CRC of a byte followed by k zero bytes; table 0 is the classic byte table.</summary>
    private static readonly uint[] s_Tables = BuildTables();

    public uint ComputeChecksum(byte[] bytes) => Append(0u, bytes);

    /// <summary>The checksum as four bytes, least significant first.</summary>
    public byte[] ComputeChecksumBytes(byte[] bytes)
    {
        var result = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(result, ComputeChecksum(bytes));
        return result;
    }

    /// <summary>Continues the checksum <paramref name="crc"/> of earlier bytes over <paramref name="data"/> (0 to start).</summary>
    internal static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        ref uint t = ref MemoryMarshal.GetArrayDataReference(s_Tables);
        ref byte p = ref MemoryMarshal.GetReference(data);
        uint c = ~crc;
        nint length = data.Length;
        nint i = 0;
        for (; length - i >= Slices; i += Slices)
        {
            uint a = Word(ref p, i) ^ c;
            uint b = Word(ref p, i + 4);
            uint d = Word(ref p, i + 8);
            uint e = Word(ref p, i + 12);
            c = Entry(ref t, 15, a & 0xFF) ^ Entry(ref t, 14, (a >> 8) & 0xFF) ^ Entry(ref t, 13, (a >> 16) & 0xFF) ^ Entry(ref t, 12, a >> 24)
              ^ Entry(ref t, 11, b & 0xFF) ^ Entry(ref t, 10, (b >> 8) & 0xFF) ^ Entry(ref t, 9, (b >> 16) & 0xFF) ^ Entry(ref t, 8, b >> 24)
              ^ Entry(ref t, 7, d & 0xFF) ^ Entry(ref t, 6, (d >> 8) & 0xFF) ^ Entry(ref t, 5, (d >> 16) & 0xFF) ^ Entry(ref t, 4, d >> 24)
              ^ Entry(ref t, 3, e & 0xFF) ^ Entry(ref t, 2, (e >> 8) & 0xFF) ^ Entry(ref t, 1, (e >> 16) & 0xFF) ^ Entry(ref t, 0, e >> 24);
        }
        for (; i < length; i++) c = Entry(ref t, 0, (c ^ Unsafe.Add(ref p, i)) & 0xFF) ^ (c >> 8);
        return ~c;
    }

    /// <summary>Four bytes at <paramref name="offset"/> as a little-endian word (the loop above keeps it in range).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Word(ref byte p, nint offset)
    {
        uint word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref p, offset));
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }

    /// <summary>Entry <paramref name="index"/> (0 to 255) of table <paramref name="table"/>, read without a bounds check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Entry(ref uint tables, int table, uint index) => Unsafe.Add(ref tables, (nint)(table * 256) + (nint)index);

    private static uint[] BuildTables()
    {
        var tables = new uint[Slices * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int bit = 0; bit < 8; bit++) c = (c & 1u) != 0 ? (c >> 1) ^ Polynomial : c >> 1;
            tables[i] = c;
        }
        for (int k = 1; k < Slices; k++)
        {
            for (int i = 0; i < 256; i++)
            {
                uint prev = tables[(k - 1) * 256 + i];
                tables[k * 256 + i] = (prev >> 8) ^ tables[prev & 0xFF];
            }
        }
        return tables;
    }
}
