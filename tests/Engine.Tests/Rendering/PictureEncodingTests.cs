using SkiaSharp;

namespace Engine.Tests.Rendering;

public sealed class PictureEncodingTests
{
    private const int Width = 13, Height = 7;

    /// <summary>Stored premultiplied: a third of (60, 120, 255) at a third of full alpha, which un-premultiplies exactly.</summary>
    private static readonly Color32 s_SeeThroughStored = new(20, 40, 85, 85);
    private static readonly Color32 s_SeeThrough = new(60, 120, 255, 85);

    private static Color32 OpaqueAt(int x, int row) => new((byte)(19 * x), (byte)(37 * row), 200, 255);

    /// <summary>
    /// A drawn picture's pixels, premultiplied as drawing leaves them: opaque colours that differ pixel to pixel, and
    /// the see-through pixel at index <paramref name="seeThroughAt"/> (top row first) unless that is -1.
    /// </summary>
    private static SKBitmap Drawn(int seeThroughAt)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var bytes = bitmap.GetPixelSpan();
        for (int i = 0; i < Width * Height; i++)
        {
            var c = i == seeThroughAt ? s_SeeThroughStored : OpaqueAt(i % Width, i / Width);
            bytes[4 * i] = c.r;
            bytes[4 * i + 1] = c.g;
            bytes[4 * i + 2] = c.b;
            bytes[4 * i + 3] = c.a;
        }
        bitmap.NotifyPixelsChanged();
        return bitmap;
    }

    // The picture's last pixel lies past the last whole vector of its bytes at every vector width.
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(Width * Height - 1)]
    public void A_picture_file_decodes_into_the_pixels_drawn(int seeThroughAt)
    {
        using var drawn = Drawn(seeThroughAt);
        var copy = new PicturePixels();
        copy.CopyFrom(drawn);

        var decoded = new Texture2D("decoded");
        Assert.True(decoded.LoadImage(copy.EncodeToPNG()));

        var expected = new Color32[Width * Height];
        for (int i = 0; i < expected.Length; i++)
        {
            int x = i % Width, row = i / Width;
            expected[(Height - 1 - row) * Width + x] = i == seeThroughAt ? s_SeeThrough : OpaqueAt(x, row);
        }
        Assert.Equal(expected, decoded.GetPixels32());
    }

    [Fact]
    public void An_opaque_picture_gives_the_file_its_premultiplied_pixels_give()
    {
        using var drawn = Drawn(seeThroughAt: -1);
        var copy = new PicturePixels();
        copy.CopyFrom(drawn);
        using var premultiplied = drawn.PeekPixels();

        Assert.Equal(PngEncoding.Encode(premultiplied), copy.EncodeToPNG());
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 0)]
    [InlineData(91, -1)]
    [InlineData(91, 0)]
    [InlineData(91, 28)]
    [InlineData(91, 45)]
    [InlineData(91, 70)]
    [InlineData(91, 90)]
    [InlineData(1000, -1)]
    [InlineData(1000, 500)]
    [InlineData(1000, 999)]
    public void Pixels_are_opaque_exactly_when_every_alpha_is_255(int pixels, int lowAlphaAt)
    {
        var rgba = new byte[pixels * 4];
        for (int i = 0; i < pixels; i++)
        {
            rgba[4 * i] = (byte)i;
            rgba[4 * i + 1] = 0;
            rgba[4 * i + 2] = 254;
            rgba[4 * i + 3] = i == lowAlphaAt ? (byte)254 : (byte)255;
        }

        Assert.Equal(lowAlphaAt < 0, PngEncoding.IsOpaque(rgba));
    }
}
