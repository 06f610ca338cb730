namespace Zorvane;

/// <summary>
/// Sums of the game's counts (gems, levels, experience, runs): a count stops at the limit of its type rather than
/// wrapping round to a negative number, so a player at the limit keeps the most the count can hold.
/// </summary>
public static class Counts
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, held within the range of an int.</summary>
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
}
