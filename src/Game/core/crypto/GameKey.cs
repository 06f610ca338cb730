using System.Text;

namespace Zorvane;

/// <summary>
/// The run-time key of the save files and remote caches: 32 bytes drawn from the Mersenne Twister seeded with the
/// CRC-32 of the application identifier, as Base64. The game builds it at run time and the build step that enciphers
/// the shipped fallback copies builds it the same way, so both always agree.
/// </summary>
internal static class GameKey
{
    /// <summary>Bits of each generator output that form one key byte. Every build that reads the same files must agree on it.</summary>
    private const int KeyByteShift = 8;

    /// <summary>The key as Base64 text.</summary>
    public static string Build(string identifier) => Convert.ToBase64String(BuildBytes(identifier));

    /// <summary>The key's 32 bytes, as the ciphers take them.</summary>
    public static byte[] BuildBytes(string identifier)
    {
        uint seed = new Crc32().ComputeChecksum(Encoding.ASCII.GetBytes(identifier));
        var generator = new cRandomNumberGenerator(unchecked((int)seed));
        var key = new byte[32];
        for (int i = 0; i < key.Length; i++) key[i] = (byte)(generator.Random() >> KeyByteShift);
        return key;
    }
}
