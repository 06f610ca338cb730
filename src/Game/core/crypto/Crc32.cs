using System.Buffers.Binary;

namespace Zorvane;

/// <summary>
/// The standard CRC-32 (reflected polynomial 0xEDB88320, initial value and final complement 0xFFFFFFFF), the one
/// checked against downloaded data and used to seed the per-game key. The bytes are checksummed by the platform
/// library's vectorised implementation.
/// </summary>
public sealed class Crc32
{
    public uint ComputeChecksum(byte[] bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);

    /// <summary>The checksum as four bytes, least significant first.</summary>
    public byte[] ComputeChecksumBytes(byte[] bytes)
    {
        var result = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(result, ComputeChecksum(bytes));
        return result;
    }
}
