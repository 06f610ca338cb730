/*
 * Builds small pictures in memory and feeds them to Texture2D.LoadImage, checking size and colours
 * after a good decode and an unchanged texture after a refused one. Pattern supplies the source
 * for the PNG round trip, the bytes that are cut in half, and the texture a refused load must
 * leave alone. PngHeader uses Crc and BigEndian to make a header that is well formed for any size,
 * so a refusal cannot be put down to a wrong checksum.
 */
using SkiaSharp;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class TextureDecodingTests : WorldTest
{
    /// <summary>
    /// Red and alpha change with x and green with y, so swapped rows, columns or channels would
    /// show: the pixel at (2, 1) is (160, 200, 30, 135).
    /// </summary>
    private static Texture2D Pattern()
    {
        var texture = new Texture2D(3, 2);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
                texture.SetPixel(x, y, new Color32((byte)(80 * x), (byte)(200 * y), 30, (byte)(255 - 60 * x)));
        }
        return texture;
    }

    [Fact]
    public void A_png_decodes_into_its_size_and_pixels()
    {
        var original = Pattern();

        var decoded = new Texture2D("avatar");
        Assert.True(decoded.LoadImage(original.EncodeToPNG()));

        Assert.Equal(3, decoded.width);
        Assert.Equal(2, decoded.height);
        Assert.Equal(original.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void A_jpeg_decodes_into_its_size_and_colours()
    {
        using var bitmap = new SKBitmap(16, 8);
        bitmap.Erase(new SKColor(200, 40, 90));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);

        var decoded = new Texture2D("avatar");
        Assert.True(decoded.LoadImage(data.ToArray()));

        Assert.Equal(16, decoded.width);
        Assert.Equal(8, decoded.height);
        var pixel = decoded.GetPixel(4, 4);
        // JPEG is lossy, so each channel may differ by up to 10 from the 200, 40 and 90 that were
        // drawn.
        Assert.InRange(pixel.r, 190, 210);
        Assert.InRange(pixel.g, 30, 50);
        Assert.InRange(pixel.b, 80, 100);
    }

    /// <summary>A PNG signature and header chunk declaring the given size, with the header's CRC right.</summary>
    private static byte[] PngHeader(uint width, uint height)
    {
        var chunk = new List<byte>("IHDR"u8.ToArray());
        chunk.AddRange(BigEndian(width));
        chunk.AddRange(BigEndian(height));
        chunk.AddRange([8, 6, 0, 0, 0]);
        var bytes = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The length counts only the chunk's data, 4 + 4 + 5 = 13 bytes, while the CRC below also
        // covers the four type letters; hence chunk starts with them.
        bytes.AddRange(BigEndian(13));
        bytes.AddRange(chunk);
        bytes.AddRange(BigEndian(Crc(chunk)));
        return bytes.ToArray();
    }

    private static uint Crc(List<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // Takes one bit at a time, lowest first: the value shifts right, and the polynomial is
            // mixed in when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>
    /// The two header rows carry no image data. The huge one claims 3.6 billion pixels, 14.4
    /// billion bytes at four bytes each, from an array of a few dozen bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures()
    {
        var png = Pattern().EncodeToPNG();
        return new()
        {
            { "no bytes", [] },
            { "text", "not a picture at all"u8.ToArray() },
            { "cut in half", png[..(png.Length / 2)] },
            { "only a header", PngHeader(4, 4) },
            { "a header claiming a huge size", PngHeader(60000, 60000) },
            { "a GIF", Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACH5BAEAAAAALAAAAAABAAEAAAICRAEAOw==") },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_does_not_decode_is_refused_and_the_texture_kept(string description, byte[] bytes)
    {
        var texture = Pattern();
        var before = texture.GetPixels32();

        Assert.False(texture.LoadImage(bytes), description);

        Assert.Equal(3, texture.width);
        Assert.Equal(before, texture.GetPixels32());
        Assert.True(m_World.Log.Contains(LogType.Warning, "does not decode"));
    }
}
