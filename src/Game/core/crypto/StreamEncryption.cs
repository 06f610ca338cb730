using System.Security.Cryptography;

namespace Zorvane;

/// <summary>
/// The envelope of encrypted saves and caches: a 16-byte initialisation vector of random non-zero bytes, then the
/// AES-256-CBC ciphertext of the payload with PKCS7 padding. It has no header, length or checksum of its own.
/// </summary>
public static class StreamEncryption
{
    public const int keySize = 256;
    public const int ivSize = 16;

    /// <summary>
    /// Writes a fresh vector to <paramref name="outputStream"/> and returns a stream that encrypts what is written to it
    /// into <paramref name="outputStream"/>. Closing it writes the final padded block and closes the output.
    /// </summary>
    public static Stream CreateEncryptionStream(byte[] key, Stream outputStream)
    {
        var iv = FreshVector();
        outputStream.Write(iv, 0, iv.Length);
        using var aes = AesCbc.Create(key, iv);
        return new CryptoStream(outputStream, aes.CreateEncryptor(), CryptoStreamMode.Write);
    }

    /// <summary>
    /// The envelope of a whole payload at once, byte for byte what <see cref="CreateEncryptionStream"/> writes for it: a
    /// fresh vector, then the ciphertext. Used where the payload is in memory already (saves, cached copies), which
    /// spares the stream's set-up.
    /// </summary>
    public static byte[] Encrypt(byte[] key, ReadOnlySpan<byte> payload)
    {
        var iv = FreshVector();
        using var aes = AesCbc.Create(key, iv);
        var envelope = new byte[ivSize + aes.GetCiphertextLengthCbc(payload.Length)];
        iv.CopyTo(envelope, 0);
        aes.EncryptCbc(payload, iv, envelope.AsSpan(ivSize));
        return envelope;
    }

    /// <summary>
    /// The payload of a whole envelope: an envelope shorter than the vector fails as the stream does; a wrong key or
    /// damaged ciphertext fails the padding check with <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] key, ReadOnlySpan<byte> envelope)
    {
        if (envelope.Length < ivSize) throw new InvalidDataException("Failed to read IV from stream.");
        var iv = envelope[..ivSize].ToArray();
        using var aes = AesCbc.Create(key, iv);
        return aes.DecryptCbc(envelope[ivSize..], iv);
    }

    /// <summary>
    /// Reads the vector from <paramref name="inputStream"/> and returns a stream of the decrypted payload. The vector is
    /// read across as many reads as the stream needs; only a stream that ends before 16 bytes fails.
    /// </summary>
    public static Stream CreateDecryptionStream(byte[] key, Stream inputStream)
    {
        var iv = new byte[ivSize];
        if (inputStream.ReadAtLeast(iv, ivSize, throwOnEndOfStream: false) < ivSize)
            throw new InvalidDataException("Failed to read IV from stream.");
        using var aes = AesCbc.Create(key, iv);
        return new CryptoStream(inputStream, aes.CreateDecryptor(), CryptoStreamMode.Read);
    }

    private static int s_Prepared;

    /// <summary>
    /// Sets up the platform's cipher library on a worker thread, once a process: the first envelope otherwise waits
    /// several milliseconds while the library is loaded and its random source and AES-CBC are made ready. The worker
    /// enciphers and deciphers an empty payload under a throwaway key and touches nothing else, so the game thread can
    /// go on meanwhile; an envelope asked for before it is done waits only for what is left. A failure is left for the
    /// game thread's own first envelope to meet and report.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref s_Prepared, 1) != 0) return;
        new Thread(Prepare) { IsBackground = true, Name = "Cipher set-up" }.Start();
    }

    private static void Prepare()
    {
        try
        {
            var key = new byte[keySize / 8];
            Decrypt(key, Encrypt(key, ReadOnlySpan<byte>.Empty));
        }
        catch (Exception e) when (e is CryptographicException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or PlatformNotSupportedException)
        {
            // The game thread's first envelope fails the same way and is handled there.
        }
    }

    /// <summary>A vector of random non-zero bytes, fresh for every envelope.</summary>
    private static byte[] FreshVector()
    {
        var iv = new byte[ivSize];
        using (var random = RandomNumberGenerator.Create()) random.GetNonZeroBytes(iv);
        return iv;
    }
}
