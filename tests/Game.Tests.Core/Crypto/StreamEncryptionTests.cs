/*
 * Checks StreamEncryption, whose output is a 16-byte vector followed by padded cipher blocks. It
 * has a stream form, which Seal and Open run from end to end, and a form that takes the whole
 * payload at once; each must open what the other made. The failure tests cover input too short for
 * the vector, a cut envelope and a wrong key.
 */
using System.Security.Cryptography;
using Zorvane;

namespace Game.Tests.Core.Crypto;

public sealed class StreamEncryptionTests
{
    /// <summary>
    /// The cast keeps the low eight bits, so the twentieth byte is 260 - 256 = 4.
    /// </summary>
    private static readonly byte[] s_Key = Enumerable.Range(1, 32).Select(i => (byte)(i * 13)).ToArray();

    private static byte[] Payload(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 5)).ToArray();

    private static byte[] Seal(byte[] payload)
    {
        var file = new MemoryStream();
        // Disposing the stream writes the final padded block, so it must happen before the bytes
        // are taken. It closes the MemoryStream too, but ToArray still works on a closed one.
        using (var stream = StreamEncryption.CreateEncryptionStream(s_Key, file)) stream.Write(payload);
        return file.ToArray();
    }

    private static byte[] Open(Stream source, byte[]? key = null)
    {
        using var stream = StreamEncryption.CreateDecryptionStream(key ?? s_Key, source);
        var plain = new MemoryStream();
        stream.CopyTo(plain);
        return plain.ToArray();
    }

    /// <summary>A stream that hands out at most one byte per read, as slow or chunked sources do.</summary>
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// Both overloads are limited, so a reader gets single bytes whichever it calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 1)]);
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, so a payload that fills its blocks gains a whole one: 15 gives
    /// 16 + 16 = 32, but 16 gives 16 + 32 = 48. For 4099 it is 16 + 4112 = 4128.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(1, 32)]
    [InlineData(15, 32)]
    [InlineData(16, 48)]
    [InlineData(17, 48)]
    [InlineData(4099, 4128)]
    public void The_envelope_is_the_vector_then_padded_blocks_and_opens_again(int length, int fileLength)
    {
        var payload = Payload(length);
        var file = Seal(payload);
        var whole = StreamEncryption.Encrypt(s_Key, payload);

        Assert.Equal(fileLength, file.Length);
        Assert.Equal(payload, Open(new MemoryStream(file)));
        Assert.Equal(payload, Open(new TrickleStream(file)));
        // The whole-payload forms speak the stream's envelope both ways.
        Assert.Equal(fileLength, whole.Length);
        Assert.Equal(payload, Open(new MemoryStream(whole)));
        Assert.Equal(payload, StreamEncryption.Decrypt(s_Key, file));
    }

    [Fact]
    public void Every_vector_is_fresh_and_free_of_zero_bytes()
    {
        var vectors = new HashSet<string>();
        for (int i = 0; i < 2000; i++)
        {
            // Takes one vector from each form, so 2000 rounds give 4000. The set drops repeats,
            // and a single duplicate would lower the final count.
            foreach (var vector in new[] { Seal([])[..16], StreamEncryption.Encrypt(s_Key, [])[..16] })
            {
                Assert.DoesNotContain((byte)0, vector);
                vectors.Add(Convert.ToHexString(vector));
            }
        }
        Assert.Equal(4000, vectors.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    public void A_stream_shorter_than_the_vector_fails(int length)
    {
        // The vector is read when the stream is created, so the failure comes there and not at the
        // first read.
        var error = Assert.Throws<InvalidDataException>(() => StreamEncryption.CreateDecryptionStream(s_Key, new TrickleStream(new byte[length])));
        Assert.Equal("Failed to read IV from stream.", error.Message);
        error = Assert.Throws<InvalidDataException>(() => StreamEncryption.Decrypt(s_Key, new byte[length]));
        Assert.Equal("Failed to read IV from stream.", error.Message);
    }

    [Fact]
    public void Closing_the_writer_closes_the_output()
    {
        var file = new MemoryStream();
        // The output is closed along with the writer, so a caller cannot append to it afterwards.
        StreamEncryption.CreateEncryptionStream(s_Key, file).Dispose();
        Assert.False(file.CanWrite);
    }

    [Fact]
    public void A_wrong_key_or_a_cut_envelope_does_not_yield_the_payload()
    {
        var payload = Payload(100);
        var file = Seal(payload);
        var wrongKey = (byte[])s_Key.Clone();
        // Flips a single bit, the smallest possible difference between two keys.
        wrongKey[0] ^= 1;

        byte[]? opened = null;
        var error = Record.Exception(() => opened = Open(new MemoryStream(file), wrongKey));
        // A wrong key normally fails on the padding, but now and then the garbled last block ends
        // in valid padding and bytes come out without an exception. Either result passes, as long
        // as the bytes are not the payload.
        Assert.True(error is CryptographicException || !payload.AsSpan().SequenceEqual(opened), "a wrong key gave back the payload");
        // The 100 bytes make an envelope of 16 + 112 = 128. Cutting 3 leaves 109 cipher bytes,
        // which is not a whole number of blocks, so this must throw.
        Assert.ThrowsAny<CryptographicException>(() => Open(new MemoryStream(file[..^3])));
        Assert.ThrowsAny<CryptographicException>(() => StreamEncryption.Decrypt(s_Key, file.AsSpan(..^3)));
        error = Record.Exception(() => opened = StreamEncryption.Decrypt(wrongKey, file));
        Assert.True(error is CryptographicException || !payload.AsSpan().SequenceEqual(opened), "a wrong key gave back the payload");
    }
}
