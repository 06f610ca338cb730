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

    /// <summary>The places of the score in the flat copies of the records holding the slot: nearly always one.</summary>
    private int[]? m_Copy;
    private int m_CopyAt;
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
        if (m_MoreCopies is null) return;
        for (int i = 0; i < m_MoreCopies.Count; i++) m_MoreCopies[i].Copy[m_MoreCopies[i].At] = m_Score;
    }

    /// <summary>The score is kept at this place of a record's flat copy from now on.</summary>
    internal void CopyInto(int[] copy, int at)
    {
        copy[at] = m_Score;
        if (m_Copy is null)
        {
            (m_Copy, m_CopyAt) = (copy, at);
            return;
        }
        (m_MoreCopies ??= new List<(int[] Copy, int At)>(1)).Add((copy, at));
    }

    /// <summary>The flat copy is no longer kept: every place of the slot in it is dropped.</summary>
    internal void StopCopyingInto(int[] copy)
    {
        m_MoreCopies?.RemoveAll(c => ReferenceEquals(c.Copy, copy));
        if (!ReferenceEquals(m_Copy, copy)) return;
        m_Copy = null;
        if (m_MoreCopies is not { Count: > 0 } more) return;
        (m_Copy, m_CopyAt) = more[^1];
        more.RemoveAt(more.Count - 1);
    }

    /// <summary>A reported rank is better when there is one and the slot has none or a larger one.</summary>
    internal static bool IsBetterRank(int stored, int reported) => reported != -1 && (stored == -1 || reported < stored);
}
