/*
 * Checks that a dictionary using the enum comparer tells keys apart for enums stored as byte,
 * short, int and long.
 */
namespace Engine.Tests.Core;

public sealed class EnumKeysTests
{
    private enum Small : byte { A = 1, B = 255 }

    private enum Short : short { A = -1, B = 1 }

    /// <summary>
    /// Both values have the same low 32 bits, 1, so a comparer that cut keys to an int would mix
    /// them up.
    /// </summary>
    private enum Long : long { A = 1, B = (1L << 40) + 1 }

    private enum Plain { A = -7, B = 7, C = 8 }

    /// <summary>A table keyed by each size of enumeration finds each key, and only that key, by its number.</summary>
    [Fact]
    public void A_table_with_the_comparer_finds_each_key_by_its_number()
    {
        Check(Small.A, Small.B);
        Check(Short.A, Short.B);
        Check(Long.A, Long.B);
        Check(Plain.A, Plain.B, Plain.C);
    }

    private static void Check<T>(params T[] keys)
        where T : unmanaged, Enum
    {
        var table = new Dictionary<T, int>(EnumKeys<T>.Comparer);
        for (int i = 0; i < keys.Length; i++) table.Add(keys[i], i);

        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, table[keys[i]]);
        // Zero is not a value of any enum above, so the default key must be missing.
        Assert.False(table.ContainsKey(default));
        Assert.Equal(keys, table.Keys);
    }
}
