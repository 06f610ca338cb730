namespace Zorvane;

/// <summary>
/// The 32-bit Mersenne Twister (MT19937) with the reference parameters and seeding, so that a seed always gives the
/// same sequence on every platform; the per-game key derivation depends on that.
/// </summary>
public sealed class cRandomNumberGenerator
{
    public const int N = 624;
    public const int M = 397;
    public const uint UPPER_MASK = 0x80000000u;
    public const uint LOWER_MASK = 0x7FFFFFFFu;
    public const uint TWIST_MATRIX = 0x9908B0DFu;
    public const uint INIT_F = 1812433253u;
    public const int TEMPER_SHIFT_U = 11;
    public const uint TEMPER_MASK_D = 0xFFFFFFFFu;
    public const int TEMPER_SHIFT_S = 7;
    public const uint TEMPER_MASK_B = 0x9D2C5680u;
    public const int TEMPER_SHIFT_T = 15;
    public const uint TEMPER_MASK_C = 0xEFC60000u;
    public const int TEMPER_SHIFT_L = 18;

    private readonly uint[] mt = new uint[N];
    private int mti;

    public cRandomNumberGenerator(int seed)
    {
        mt[0] = (uint)seed;
        for (int i = 1; i < N; i++)
        {
            uint prev = mt[i - 1];
            mt[i] = unchecked(INIT_F * (prev ^ (prev >> 30)) + (uint)i);
        }
        mti = N;
    }

    /// <summary>The next 32-bit output.</summary>
    public uint Random()
    {
        if (mti >= N) Twist();
        uint y = mt[mti++];
        y ^= (y >> TEMPER_SHIFT_U) & TEMPER_MASK_D;
        y ^= (y << TEMPER_SHIFT_S) & TEMPER_MASK_B;
        y ^= (y << TEMPER_SHIFT_T) & TEMPER_MASK_C;
        y ^= y >> TEMPER_SHIFT_L;
        return y;
    }

    /// <summary>Regenerates the whole state; the three loops avoid the index wrap-around of a single loop.</summary>
    public void Twist()
    {
        int i = 0;
        for (; i < N - M; i++) mt[i] = mt[i + M] ^ Mix(mt[i], mt[i + 1]);
        for (; i < N - 1; i++) mt[i] = mt[i + M - N] ^ Mix(mt[i], mt[i + 1]);
        mt[N - 1] = mt[M - 1] ^ Mix(mt[N - 1], mt[0]);
        mti = 0;
    }

    private static uint Mix(uint upper, uint lower)
    {
        uint y = (upper & UPPER_MASK) | (lower & LOWER_MASK);
        return (y >> 1) ^ ((y & 1u) != 0 ? TWIST_MATRIX : 0u);
    }
}
