/*
 * Checks Crc32 against fixed checksums and against BitwiseCrc, a slow reference that works one bit
 * at a time, over many lengths and offsets. The tests share one Crc32 instance, so a checksum must
 * not depend on the calls made before it.
 */
using System.Text;
using Zorvane;

namespace Game.Tests.Core.Crypto;

public sealed class Crc32Tests
{
    private static readonly Crc32 s_Crc = new();

    /// <summary>
    /// Since 7 is odd, the bytes 3, 10, 17 and so on pass through all 256 values before they
    /// repeat.
    /// </summary>
    private static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)(i * 7 + 3);
        return bytes;
    }

    /// <summary>The checksum one bit at a time, straight from the polynomial.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        // Starting from all ones and inverting at the end makes empty input give 0, as the first
        // vector expects.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            // Bits leave at the low end, so the polynomial is in its reflected form.
            for (int bit = 0; bit < 8; bit++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
        }
        return ~c;
    }

    public static TheoryData<byte[], uint> Vectors => new()
    {
        { [], 0x00000000u },
        { "a"u8.ToArray(), 0xE8B7BE43u },
        { "abc"u8.ToArray(), 0x352441C2u },
        { "123456789"u8.ToArray(), 0xCBF43926u },
        { "The quick brown fox jumps over the lazy dog"u8.ToArray(), 0x414FA339u },
        { Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 0x29058C73u },
        { new byte[32], 0x190A55ADu },
        { Enumerable.Repeat((byte)0xFF, 32).ToArray(), 0xFF6CAB0Bu },
        { Pattern(1000), 0x17BC2A46u },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Matches_the_standard_checksum(byte[] data, uint expected) => Assert.Equal(expected, s_Crc.ComputeChecksum(data));

    [Fact]
    public void Every_length_and_starting_byte_matches_the_bitwise_definition()
    {
        var data = Pattern(300);
        for (int offset = 0; offset < 8; offset++)
        {
            // The furthest slice ends at 7 + 64 = 71, well within the 300 bytes.
            for (int length = 0; length <= 64; length++)
                Assert.Equal(BitwiseCrc(data.AsSpan(offset, length)), s_Crc.ComputeChecksum(data.AsSpan(offset, length).ToArray()));
        }
        Assert.Equal(BitwiseCrc(data), s_Crc.ComputeChecksum(data));
    }

    /// <summary>
    /// The checksum of this text is 0xCBF43926, so its lowest byte, 0x26, leads.
    /// </summary>
    [Fact]
    public void Checksum_bytes_come_least_significant_first() => Assert.Equal([0x26, 0x39, 0xF4, 0xCB], s_Crc.ComputeChecksumBytes(Encoding.ASCII.GetBytes("123456789")));
}
