using System.Globalization;

namespace Zorvane.Screenshots;

/// <summary>
/// A size to capture: its name (the folder its captures go into), width and height in pixels, and whether it is used.
/// Its text form is width "x" height whatever the name; two values are equal when name, width and height are.
/// </summary>
[Serializable]
public struct Resolution : IEquatable<Resolution>
{
    public string Name;
    public int Width;
    public int Height;
    public bool Use;

    public Resolution(int width, int height, string name)
    {
        Name = name;
        Width = width;
        Height = height;
        Use = true;
    }

    /// <summary>A resolution named by its size, such as "1920x1080".</summary>
    public Resolution(int width, int height) : this(width, height, SizeText(width, height)) { }

    private static string SizeText(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");

    public override readonly string ToString() => SizeText(Width, Height);

    public readonly bool Equals(Resolution other) =>
        Width == other.Width && Height == other.Height && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is Resolution other && Equals(other);
    public override readonly int GetHashCode() => Width ^ Height ^ (Name?.GetHashCode(StringComparison.Ordinal) ?? 0);
    public static bool operator ==(Resolution a, Resolution b) => a.Equals(b);
    public static bool operator !=(Resolution a, Resolution b) => !a.Equals(b);
}
