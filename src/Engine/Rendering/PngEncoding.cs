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
}
