using SkiaSharp;

namespace Engine;

/// <summary>
/// A picture asset that components hold by reference (icons, avatars, captures): a width, a height and its pixels.
/// Pixel (0, 0) is the lower left corner, as with screen points. A texture made by name only has no pixels until one
/// is loaded into it.
/// </summary>
public class Texture2D : EngineObject
{
    /// <summary>The largest picture a decode accepts, side and area: a damaged or hostile header cannot make it allocate more.</summary>
    public const int MaxDecodeSide = 8192;
    public const int MaxDecodePixels = 4096 * 4096;

    /// <summary>Red, green, blue, alpha (not premultiplied), the top row first.</summary>
    private byte[] m_Rgba = [];
    private SKImage? m_Image;

    public Texture2D(string name) => this.name = name;

    /// <summary>A texture of that size, every pixel transparent black.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.name = name;
        this.width = width;
        this.height = height;
        m_Rgba = new byte[checked(width * height * 4)];
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>True when the texture holds pixels.</summary>
    public bool hasPixels => width > 0 && height > 0;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width}x{height} texture.");
        return ((height - 1 - y) * width + x) * 4;
    }

    /// <summary>The pixel at (x, y), y counted from the bottom row.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return new Color32(m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2], m_Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        int i = Offset(x, y);
        m_Rgba[i] = color.r;
        m_Rgba[i + 1] = color.g;
        m_Rgba[i + 2] = color.b;
        m_Rgba[i + 3] = color.a;
        InvalidateImage();
    }

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> into this texture (as reading a captured frame into it does): a
    /// source of another size gives this texture that size.
    /// </summary>
    public void CopyPixels(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.width == width && source.height == height)
        {
            source.m_Rgba.AsSpan().CopyTo(m_Rgba);
            InvalidateImage();
        }
        else
        {
            SetPixels(source.width, source.height, (byte[])source.m_Rgba.Clone());
        }
    }

    /// <summary>Every pixel, row by row from the bottom row, each row from the left.</summary>
    public Color32[] GetPixels32()
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++)
            {
                int i = row + x * 4;
                pixels[y * width + x] = new Color32(m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2], m_Rgba[i + 3]);
            }
        }
        return pixels;
    }

    /// <summary>The texture as a PNG file's bytes; an empty texture gives no bytes.</summary>
    public byte[] EncodeToPNG()
    {
        if (!hasPixels) return [];
        using var image = CreateImage();
        using var pixels = image.PeekPixels();
        return PngEncoding.Encode(pixels);
    }

    /// <summary>
    /// Replaces size and pixels with the PNG or JPEG picture in <paramref name="data"/>. A picture that does not decode
    /// whole (damaged, truncated, another format, larger than <see cref="MaxDecodeSide"/> or <see cref="MaxDecodePixels"/>)
    /// leaves the texture as it was and gives false.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (!TryDecode(data, out int w, out int h, out var rgba, out string? reason))
        {
            Log.Warning($"Texture {name}: the picture does not decode ({reason}).");
            return false;
        }
        SetPixels(w, h, rgba);
        return true;
    }

    private static bool TryDecode(ReadOnlySpan<byte> data, out int w, out int h, out byte[] rgba, out string? reason)
    {
        w = h = 0;
        rgba = [];
        if (data.IsEmpty)
        {
            reason = "no bytes";
            return false;
        }
        using var bytes = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(bytes);
        if (codec is null)
        {
            reason = "not a picture";
            return false;
        }
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            reason = "neither PNG nor JPEG";
            return false;
        }
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxDecodeSide || size.Height > MaxDecodeSide || (long)size.Width * size.Height > MaxDecodePixels)
        {
            reason = $"size {size.Width}x{size.Height}";
            return false;
        }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var result = codec.GetPixels(info, pixels);
        if (result != SKCodecResult.Success)
        {
            reason = result.ToString();
            return false;
        }
        w = size.Width;
        h = size.Height;
        rgba = pixels;
        reason = null;
        return true;
    }

    /// <summary>Takes over <paramref name="rgba"/> (top row first, not premultiplied) as the texture's pixels.</summary>
    internal void SetPixels(int w, int h, byte[] rgba)
    {
        width = w;
        height = h;
        m_Rgba = rgba;
        InvalidateImage();
    }

    private SKImage CreateImage()
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, m_Rgba, width * 4);
    }

    /// <summary>The pixels as a drawable image, made once until they change; null without pixels.</summary>
    internal SKImage? Image => hasPixels ? m_Image ??= CreateImage() : null;

    private void InvalidateImage()
    {
        m_Image?.Dispose();
        m_Image = null;
    }
}
