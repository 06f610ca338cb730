using SkiaSharp;

namespace Engine;

/// <summary>
/// A drawn picture's pixels copied out of the world's picture, so that it can be encoded and written on another
/// thread while the frames go on. One copy is reused picture after picture; its memory is kept for the next.
/// </summary>
public sealed class PicturePixels
{
    /// <summary>Red, green, blue, alpha (premultiplied), the top row first, as the picture was drawn.</summary>
    private byte[] m_Pixels = [];

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Takes the bitmap's pixels, growing the memory only when a larger picture comes.</summary>
    internal void CopyFrom(SKBitmap bitmap)
    {
        var source = bitmap.GetPixelSpan();
        if (m_Pixels.Length < source.Length) m_Pixels = GC.AllocateUninitializedArray<byte>(source.Length);
        source.CopyTo(m_Pixels);
        width = bitmap.Width;
        height = bitmap.Height;
    }

    /// <summary>
    /// The pixels as a PNG file's bytes, exactly as the world's own picture of that frame encodes; none when nothing
    /// was copied or the encoder refuses them. Safe on any thread while nothing copies into this one.
    /// </summary>
    public byte[] EncodeToPNG() =>
        width <= 0 || height <= 0 ? [] : PngEncoding.EncodePicture(m_Pixels.AsSpan(0, width * height * 4), width, height);
}
