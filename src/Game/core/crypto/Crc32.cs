using System.Buffers.Binary;

namespace Zorvane;

/// <summary>
/// The standard CRC-32 (reflected polynomial 0xEDB88320, initial value and final complement 0xFFFFFFFF), the one
/// checked against downloaded data and used to seed the per-game key. The bytes are checksummed by the platform
/// library's vectorised implementation; continuing an earlier checksum combines the two in logarithmic time.
/// </summary>
public sealed class Crc32
{
    private const uint Polynomial = 0xEDB88320u;

    public uint ComputeChecksum(byte[] bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);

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
        uint tail = System.IO.Hashing.Crc32.HashToUInt32(data);
        return crc == 0u ? tail : Combine(crc, tail, data.Length);
    }

    /// <summary>
    /// The checksum of A followed by B from the checksums of A and B and the length of B: A's checksum is carried
    /// over B's length in zero bits by repeated squaring of the one-zero-bit operator over GF(2).
    /// </summary>
    private static uint Combine(uint first, uint second, long secondLength)
    {
        if (secondLength <= 0) return first;
        Span<uint> odd = stackalloc uint[32];
        Span<uint> even = stackalloc uint[32];
        odd[0] = Polynomial;
        uint row = 1;
        for (int n = 1; n < 32; n++)
        {
            odd[n] = row;
            row <<= 1;
        }
        Square(even, odd); // two zero bits
        Square(odd, even); // four zero bits
        do
        {
            // Each round doubles the operator from one zero byte on; it applies where the length has a one bit.
            Square(even, odd);
            if ((secondLength & 1) != 0) first = Times(even, first);
            secondLength >>= 1;
            if (secondLength == 0) break;
            Square(odd, even);
            if ((secondLength & 1) != 0) first = Times(odd, first);
            secondLength >>= 1;
        } while (secondLength != 0);
        return first ^ second;
    }

    private static uint Times(ReadOnlySpan<uint> matrix, uint vector)
    {
        uint sum = 0;
        for (int i = 0; vector != 0; i++, vector >>= 1)
        {
            if ((vector & 1) != 0) sum ^= matrix[i];
        }
        return sum;
    }

    private static void Square(Span<uint> square, ReadOnlySpan<uint> matrix)
    {
        for (int n = 0; n < 32; n++) square[n] = Times(matrix, matrix[n]);
    }
}
