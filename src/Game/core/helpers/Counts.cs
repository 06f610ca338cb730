namespace Zorvane;

/// <summary>
/// Sums and products of the game's counts (gems, levels, experience, runs, challenges, launches): a count stops at the limit of its type rather than
/// wrapping round to a negative number, so a player at the limit keeps the most the count can hold.
/// </summary>
public static class Counts
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, held within the range of an int.</summary>
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);

    /// <summary><paramref name="count"/> × <paramref name="factor"/>, held within the range of an int.</summary>
    public static int Multiply(int count, int factor) => (int)Math.Clamp((long)count * factor, int.MinValue, int.MaxValue);
}
