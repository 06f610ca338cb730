using Engine.UI;

namespace VelvetComet;

/// <summary>Number texts of the pages, written through a page's own builder so that an update allocates nothing.</summary>
internal static class ScreenText
{
    /// <summary>Writes <paramref name="value"/> in decimal into <paramref name="text"/>.</summary>
    public static void SetNumber(Text text, cSpeedString digits, int value)
    {
        digits.Clear();
        digits.Append(value);
        text.SetText(digits.string_base, digits.Length);
    }
}
