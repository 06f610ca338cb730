namespace Zorvane.ZVSocial;

/// <summary>
/// One score slot: a score, an extra data value and a platform rank; -1 means none for the last two. The score is
/// also written into the flat copy of each record whose tables hold the slot, where the sorts read it.
/// </summary>
public class cSocialPlayerScores
{
    private int m_Score;
    private int m_AdditionalData = -1;
    private int m_NativeRank = -1;

    /// <summary>
    /// The places of the score in the copies kept of it (the flat copies of the records holding the slot, and a
    /// roster's column of sort values): nearly always one or two, kept inline; a place is empty only when every later
    /// one is.
    /// </summary>
    private int[]? m_Copy;
    private int m_CopyAt;
    private int[]? m_Copy2;
    private int m_CopyAt2;
    private List<(int[] Copy, int At)>? m_MoreCopies;

    public int Score
    {
        get => m_Score;
        set
        {
            m_Score = value;
            if (m_Copy is not null) CopyScore();
        }
    }

    public int AdditionalData { get => m_AdditionalData; set => m_AdditionalData = value; }
    public int NativeRank { get => m_NativeRank; set => m_NativeRank = value; }

    /// <summary>Back to (0, -1, -1).</summary>
    internal void Clear() => Set(0, -1, -1);

    internal void Set(int score, int additionalData, int nativeRank)
    {
        Score = score;
        m_AdditionalData = additionalData;
        m_NativeRank = nativeRank;
    }

    private void CopyScore()
    {
        m_Copy![m_CopyAt] = m_Score;
        if (m_Copy2 is null) return;
        m_Copy2[m_CopyAt2] = m_Score;
        if (m_MoreCopies is null) return;
        for (int i = 0; i < m_MoreCopies.Count; i++) m_MoreCopies[i].Copy[m_MoreCopies[i].At] = m_Score;
    }

    /// <summary>The score is kept at this place of a copy from now on.</summary>
    internal void CopyInto(int[] copy, int at)
    {
        copy[at] = m_Score;
        if (m_Copy is null) (m_Copy, m_CopyAt) = (copy, at);
        else if (m_Copy2 is null) (m_Copy2, m_CopyAt2) = (copy, at);
        else (m_MoreCopies ??= new List<(int[] Copy, int At)>(1)).Add((copy, at));
    }

    /// <summary>The copy is no longer kept: every place of the slot in it is dropped.</summary>
    internal void StopCopyingInto(int[] copy)
    {
        if (m_MoreCopies is { } more)
        {
            for (int i = more.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(more[i].Copy, copy)) more.RemoveAt(i);
            }
        }
        if (ReferenceEquals(m_Copy2, copy)) m_Copy2 = null;
        if (ReferenceEquals(m_Copy, copy)) m_Copy = null;
        Compact();
    }

    /// <summary>Moves the later places up into empty inline ones.</summary>
    private void Compact()
    {
        if (m_Copy is null) (m_Copy, m_CopyAt, m_Copy2) = (m_Copy2, m_CopyAt2, null);
        if (m_Copy2 is null && m_MoreCopies is { Count: > 0 } more)
        {
            (m_Copy2, m_CopyAt2) = more[^1];
            more.RemoveAt(more.Count - 1);
        }
        if (m_Copy is null && m_Copy2 is not null) Compact();
    }

    /// <summary>A reported rank is better when there is one and the slot has none or a larger one.</summary>
    internal static bool IsBetterRank(int stored, int reported) => reported != -1 && (stored == -1 || reported < stored);
}
