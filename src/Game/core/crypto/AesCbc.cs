using System.Security.Cryptography;

namespace Zorvane;

/// <summary>The one AES set-up of the framework's ciphers: CBC mode, 128-bit blocks, PKCS7 padding.</summary>
internal static class AesCbc
{
    public static Aes Create(byte[] key, byte[] iv)
    {
        var aes = Aes.Create();
        aes.KeySize = StreamEncryption.keySize;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = iv;
        return aes;
    }
}
