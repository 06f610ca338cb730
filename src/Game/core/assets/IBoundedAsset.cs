namespace Zorvane;

/// <summary>
/// A data asset that knows the bounds of the values it can use. A remote override that leaves one of its values out of
/// bounds is refused whole, as one with a value that does not fit its member is.
/// </summary>
public interface IBoundedAsset
{
    /// <summary>The first value out of its bounds, named with the bounds it lies outside; null when every value is within them.</summary>
    string? FindValueOutOfBounds();
}
