using System.Collections.ObjectModel;

namespace Zorvane.ZVSocial;

/// <summary>
/// The records holding one shared object: nearly always one, two while a merge moves it from one record to the other,
/// more only when merges share it further; the first two are kept without a list of their own.
/// </summary>
internal struct Holders
{
    private cSocialPlayer? m_First;
    private cSocialPlayer? m_Second;
    private List<cSocialPlayer>? m_More;

    public readonly int Count => m_First is null ? 0 : m_Second is null ? 1 : 2 + (m_More?.Count ?? 0);

    public readonly cSocialPlayer this[int index] => index switch
    {
        0 => m_First!,
        1 => m_Second!,
        _ => m_More![index - 2],
    };

    public void Add(cSocialPlayer record)
    {
        if (m_First is null)
        {
            m_First = record;
            return;
        }
        if (ReferenceEquals(m_First, record)) return;
        if (m_Second is null)
        {
            m_Second = record;
            return;
        }
        if (ReferenceEquals(m_Second, record)) return;
        m_More ??= new List<cSocialPlayer>(1);
        if (!m_More.Contains(record)) m_More.Add(record);
    }

    public void Remove(cSocialPlayer record)
    {
        if (ReferenceEquals(m_First, record))
        {
            m_First = m_Second;
        }
        else if (!ReferenceEquals(m_Second, record))
        {
            m_More?.Remove(record);
            return;
        }
        // The second place is free now: the last of the others, if any, takes it.
        m_Second = null;
        if (m_More is not { Count: > 0 } more) return;
        m_Second = more[^1];
        more.RemoveAt(more.Count - 1);
    }
}

/// <summary>
/// The score history of one board as a record keeps it: slot 0 the current period. A list like any other to whoever
/// holds it, but a slot put in, replaced or taken out is told to the records holding the history, so that the flat
/// copy of their scores that the sorts read follows.
/// </summary>
public sealed class ScoreHistory : Collection<cSocialPlayerScores>
{
    private Holders m_Holders;

    public ScoreHistory()
    {
    }

    public ScoreHistory(int capacity)
        : base(new List<cSocialPlayerScores>(capacity))
    {
    }

    internal void HeldBy(cSocialPlayer record) => m_Holders.Add(record);

    internal void ReleasedBy(cSocialPlayer record) => m_Holders.Remove(record);

    private void Reshaped()
    {
        for (int i = 0; i < m_Holders.Count; i++) m_Holders[i].ScoresReshaped();
    }

    protected override void InsertItem(int index, cSocialPlayerScores item)
    {
        base.InsertItem(index, item);
        Reshaped();
    }

    protected override void SetItem(int index, cSocialPlayerScores item)
    {
        base.SetItem(index, item);
        Reshaped();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        Reshaped();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        Reshaped();
    }
}
