using System.Globalization;

namespace Zorvane;

/// <summary>
/// The checks a bounded data asset (<see cref="IBoundedAsset"/>) makes of its values: each answers null when the value
/// lies within its bounds, or says which value lies outside which bounds.
/// </summary>
public static class AssetBounds
{
    /// <summary>Null when <paramref name="value"/> lies from <paramref name="min"/> to <paramref name="max"/> (NaN never does).</summary>
    public static string? Outside(string name, float value, float min, float max) =>
        value >= min && value <= max ? null : FormattableString.Invariant($"{name} {value} lies outside {min} to {max}");

    /// <inheritdoc cref="Outside(string, float, float, float)"/>
    public static string? Outside(string name, int value, int min, int max) =>
        value >= min && value <= max ? null : FormattableString.Invariant($"{name} {value} lies outside {min} to {max}");

    /// <summary>Null when every element lies from <paramref name="min"/> to <paramref name="max"/>; a missing list holds nothing out of them.</summary>
    public static string? Outside(string name, int[]? values, int min, int max)
    {
        if (values is null) return null;
        for (int i = 0; i < values.Length; i++)
        {
            if (Outside(name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", values[i], min, max) is { } outside) return outside;
        }
        return null;
    }

    /// <summary>Null when <paramref name="value"/> is one of the values its enumeration names (a number read for it may be any).</summary>
    public static string? Outside<T>(string name, T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? null : FormattableString.Invariant($"{name} {value} is none of {string.Join(", ", Enum.GetNames<T>())}");
}
