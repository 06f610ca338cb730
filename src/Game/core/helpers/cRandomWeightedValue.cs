namespace Zorvane;

/// <summary>A weighted random choice among indices; one list of weights is shared by the whole program.</summary>
public static class cRandomWeightedValue
{
    private static float m_fTotalWeighting;
    private static readonly List<float> m_Items = new();

    public static void Reset()
    {
        m_Items.Clear();
        m_fTotalWeighting = 0f;
    }

    public static void AddWeighting(float fValue)
    {
        m_Items.Add(fValue);
        m_fTotalWeighting += fValue;
    }

    /// <summary>An index drawn with probability proportional to its weight; -1 when there are no weights.</summary>
    public static int GetRandomItem()
    {
        if (m_Items.Count == 0) return -1;
        float r = m_fTotalWeighting * EngineRandom.value;
        float sum = 0f;
        for (int i = 0; i < m_Items.Count; i++)
        {
            sum += m_Items[i];
            if (sum > r) return i;
        }
        return m_Items.Count - 1;
    }
}
