using System.Globalization;

namespace Game.Tests.Support;

/// <summary>Checks of many seeded random picks against the shares a test works out on its own from the designer's figures.</summary>
internal static class Frequencies
{
    /// <summary>
    /// Each outcome's count lies within five standard deviations and three draws of what its share of the draws gives,
    /// and no outcome without a share comes at all. For the tables and draws of these tests (a few dozen outcomes,
    /// sixty draws or more) a pick by the shares falls outside that in fewer than one run of 50,000, whatever the
    /// seed (the exact binomial tails, summed), while a pick that favours an outcome or never gives one falls far outside.
    /// </summary>
    public static void AssertFollow<T>(IReadOnlyDictionary<T, int> counts, IReadOnlyDictionary<T, double> shares, string what)
        where T : notnull
    {
        int draws = counts.Values.Sum();
        string table = string.Join(", ", counts.OrderByDescending(c => c.Value).Select(c => c.Key + ": " + c.Value.ToString(CultureInfo.InvariantCulture)));
        foreach (var outcome in counts.Keys) Assert.True(shares.ContainsKey(outcome), what + " " + outcome + " has no share; counts " + table);
        foreach (var (outcome, share) in shares)
        {
            double expected = draws * share, spread = 5 * Math.Sqrt(expected * (1 - share)) + 3;
            int count = counts.GetValueOrDefault(outcome);
            Assert.True(Math.Abs(count - expected) <= spread,
                FormattableString.Invariant($"{what} {outcome}: {count} of {draws} draws, expected {expected:F1} ± {spread:F1}; counts {table}"));
        }
    }

    /// <summary>The counts of each value in <paramref name="draws"/>.</summary>
    public static Dictionary<T, int> Count<T>(IEnumerable<T> draws)
        where T : notnull
    {
        var counts = new Dictionary<T, int>();
        foreach (var draw in draws) counts[draw] = counts.GetValueOrDefault(draw) + 1;
        return counts;
    }
}
