namespace Engine;

/// <summary>
/// The engine's global random generator (xorshift128), seedable. Integer ranges exclude their maximum;
/// float ranges and <see cref="value"/> include both ends.
/// </summary>
public sealed class EngineRandomState
{
    private uint m_X, m_Y, m_Z, m_W;

    public EngineRandomState(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Spread the seed over the four words with the multiplier of the MT19937 initialiser.
        m_X = (uint)seed;
        m_Y = m_X * 1812433253u + 1u;
        m_Z = m_Y * 1812433253u + 1u;
        m_W = m_Z * 1812433253u + 1u;
    }

    public uint NextUInt()
    {
        uint t = m_X ^ (m_X << 11);
        m_X = m_Y; m_Y = m_Z; m_Z = m_W;
        m_W = m_W ^ (m_W >> 19) ^ t ^ (t >> 8);
        return m_W;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); when max is not above min, min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;
}

/// <summary>The current world's global random generator.</summary>
public static class EngineRandom
{
    private static EngineRandomState State => World.Current.Random;
    public static void InitState(int seed) => State.InitState(seed);
    public static float value => State.value;
    public static int Range(int minInclusive, int maxExclusive) => State.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => State.Range(minInclusive, maxInclusive);
}
