using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>
/// The one set of PNG encoder settings every picture and texture is written with. Pictures are written for speed:
/// one row filter (each row against the one above, which suits flat-shaded boxes and screen-wide fills) and a low
/// deflate level, instead of trying every filter on every row at the highest level, which took about four times as
/// long for files about half the size. The bytes are still a function of the pixels alone: the same frame gives the
/// same file.
/// </summary>
internal static class PngEncoding
{
    private static readonly SKPngEncoderOptions s_Options = new(SKPngEncoderFilterFlags.Up, zLibLevel: 3);

    /// <summary>The pixels as a PNG file's bytes; none (and an error logged) when the encoder refuses them.</summary>
    public static byte[] Encode(SKPixmap pixels)
    {
        using var data = pixels.Encode(s_Options);
        if (data is not null) return data.ToArray();
        Log.Error($"A picture of {pixels.Width}x{pixels.Height} pixels could not be encoded as PNG.");
        return [];
    }

    /// <summary>
    /// A drawn picture (red, green, blue, alpha premultiplied, the top row first, rows without padding) as a PNG
    /// file's bytes. A file holds unpremultiplied pixels, so the encoder divides every pixel by its alpha on the way
    /// in, which takes most of the encoding's time; where every alpha is 255 that division changes nothing, and the
    /// pixels are handed over as unpremultiplied: the same file, in less than half the time.
    /// </summary>
    public static unsafe byte[] EncodePicture(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var alpha = IsOpaque(rgba) ? SKAlphaType.Unpremul : SKAlphaType.Premul;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        fixed (byte* pixels = rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels, info.RowBytes);
            return Encode(pixmap);
        }
    }

    /// <summary>
    /// Whether every pixel's alpha (the fourth byte of each four) is 255: the bitwise and of all alphas is 255 exactly
    /// then. The pixels are and-ed a vector at a time, so that every fourth byte of a vector gathers alphas only, in
    /// four separate chains so that no and waits on the one before it.
    /// </summary>
    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        ref byte start = ref MemoryMarshal.GetReference(rgba);
        int step = Vector<byte>.Count, at = 0;
        var first = Vector<byte>.AllBitsSet;
        var second = first;
        var third = first;
        var fourth = first;
        for (; at <= rgba.Length - 4 * step; at += 4 * step)
        {
            first &= Vector.LoadUnsafe(ref start, (nuint)at);
            second &= Vector.LoadUnsafe(ref start, (nuint)(at + step));
            third &= Vector.LoadUnsafe(ref start, (nuint)(at + 2 * step));
            fourth &= Vector.LoadUnsafe(ref start, (nuint)(at + 3 * step));
        }
        for (; at <= rgba.Length - step; at += step) first &= Vector.LoadUnsafe(ref start, (nuint)at);
        var gathered = first & second & third & fourth;
        byte alphas = 0xFF;
        for (int i = 3; i < step; i += 4) alphas &= gathered[i];
        for (int i = at + 3; i < rgba.Length; i += 4) alphas &= rgba[i];
        return alphas == 0xFF;
    }
}
