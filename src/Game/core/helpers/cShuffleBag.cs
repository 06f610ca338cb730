using System.Globalization;
using System.Text;

namespace Zorvane;

/// <summary>
/// Hands out its elements in random order without repeats: every element (each copy of a duplicate) is drawn once
/// per round, then a new round starts over all of them. Drawing takes constant time and allocates nothing.
/// </summary>
public sealed class cShuffleBag<T>
{
    private readonly List<T> m_Elements = new();
    private int m_Cursor;
    private readonly cRandomNumberGenerator m_Random;
    private bool m_bFinished;

    /// <summary>A bag whose generator is seeded from the local date and time to the second.</summary>
    public cShuffleBag() : this(SeedFromLocalTime()) { }

    /// <summary>A bag with a chosen seed, for runs that must repeat exactly.</summary>
    public cShuffleBag(int seed) => m_Random = new cRandomNumberGenerator(seed);

    public void Add(T value)
    {
        m_Elements.Add(value);
        m_Cursor = m_Elements.Count - 1;
    }

    public void Add(T value, int count)
    {
        for (int i = 0; i < count; i++) m_Elements.Add(value);
        m_Cursor = m_Elements.Count - 1;
    }

    public T GetNext()
    {
        int count = m_Elements.Count;
        if (count == 0) return default!;
        if (m_Cursor <= 0)
        {
            // Element 0 is the only one not yet drawn in this round.
            m_bFinished = true;
            m_Cursor = count - 1;
            return m_Elements[0];
        }
        int i = UniformUpTo(m_Cursor);
        T result = m_Elements[i];
        m_Elements[i] = m_Elements[m_Cursor];
        m_Elements[m_Cursor] = result;
        m_Cursor--;
        return result;
    }

    public void Clear()
    {
        m_Elements.Clear();
        m_Cursor = 0;
        m_bFinished = false;
    }

    public void Reset()
    {
        m_Cursor = 0;
        m_bFinished = false;
    }

    public bool HasFinished() => m_bFinished;

    public int GetNumberOfElements() => m_Elements.Count;

    /// <summary>A uniform integer from 0 to <paramref name="max"/> inclusive (multiply-shift with rejection, no bias).</summary>
    private int UniformUpTo(int max)
    {
        uint bound = (uint)max + 1u;
        ulong product = (ulong)m_Random.Random() * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)m_Random.Random() * bound;
                low = (uint)product;
            }
        }
        return (int)(product >> 32);
    }

    private static int SeedFromLocalTime()
    {
        string stamp = WallClock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return unchecked((int)new Crc32().ComputeChecksum(Encoding.ASCII.GetBytes(stamp)));
    }
}
