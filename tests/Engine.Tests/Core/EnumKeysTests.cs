namespace Engine.Tests.Core;

public sealed class EnumKeysTests
{
    private enum eSmall : byte { A = 1, B = 255 }

    private enum eShort : short { A = -1, B = 1 }

    private enum eLong : long { A = 1, B = (1L << 40) + 1 }

    private enum ePlain { A = -7, B = 7, C = 8 }

    /// <summary>A table keyed by each size of enumeration finds each key, and only that key, by its number.</summary>
    [Fact]
    public void A_table_with_the_comparer_finds_each_key_by_its_number()
    {
        Check(eSmall.A, eSmall.B);
        Check(eShort.A, eShort.B);
        Check(eLong.A, eLong.B);
        Check(ePlain.A, ePlain.B, ePlain.C);
    }

    private static void Check<T>(params T[] keys)
        where T : unmanaged, Enum
    {
        var table = new Dictionary<T, int>(EnumKeys<T>.Comparer);
        for (int i = 0; i < keys.Length; i++) table.Add(keys[i], i);

        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, table[keys[i]]);
        Assert.False(table.ContainsKey(default));
        Assert.Equal(keys, table.Keys);
    }
}
