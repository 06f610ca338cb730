using System.Security.Cryptography;
using System.Text;

namespace Zorvane;

/// <summary>
/// Encrypts account ids with AES-256-CBC under the configured key and fixed vector, with Base64 text outside, so the
/// same id always gives the same text. The two transforms are made once and reused.
/// </summary>
public sealed class SimplerAES
{
    private readonly ICryptoTransform? encryptor;
    private readonly ICryptoTransform? decryptor;
    private readonly UTF8Encoding encoder = new();

    /// <summary>A cipher under the key and vector of the running world's security settings.</summary>
    public SimplerAES() : this(SecuritySettings.Load()) { }

    /// <summary>
    /// A cipher under the given settings. Without settings (missing or damaged, already logged) the cipher has no key
    /// and every encryption or decryption fails.
    /// </summary>
    public SimplerAES(SecuritySettings? settings)
    {
        if (settings is null) return;
        using var aes = AesCbc.Create(settings.key, settings.vector);
        encryptor = aes.CreateEncryptor();
        decryptor = aes.CreateDecryptor();
    }

    /// <summary>The Base64 text of the ciphertext of the text's UTF-8 bytes.</summary>
    public string Encrypt(string unencrypted) => Convert.ToBase64String(Encrypt(encoder.GetBytes(unencrypted)));

    /// <summary>The text inside Base64 ciphertext; invalid Base64 or a wrong key or padding throws.</summary>
    public string Decrypt(string encrypted) => encoder.GetString(Decrypt(Convert.FromBase64String(encrypted)));

    public byte[] Encrypt(byte[] buffer) => Transform(encryptor, buffer);

    public byte[] Decrypt(byte[] buffer) => Transform(decryptor, buffer);

    private static byte[] Transform(ICryptoTransform? transform, byte[] buffer)
    {
        if (transform is null) throw new InvalidOperationException("SimplerAES: no key configured.");
        return transform.TransformFinalBlock(buffer, 0, buffer.Length);
    }
}
