using System.Collections.ObjectModel;

namespace Zorvane.ZVSocial;

/// <summary>The records holding one shared object: nearly always one, more only while a merge shares it.</summary>
internal struct cHolders
{
    private cSocialPlayer? m_First;
    private List<cSocialPlayer>? m_More;

    public readonly int Count => m_First is null ? 0 : 1 + (m_More?.Count ?? 0);

    public readonly cSocialPlayer this[int index] => index == 0 ? m_First! : m_More![index - 1];

    public void Add(cSocialPlayer record)
    {
        if (m_First is null)
        {
            m_First = record;
            return;
        }
        if (ReferenceEquals(m_First, record)) return;
        m_More ??= new List<cSocialPlayer>(1);
        if (!m_More.Contains(record)) m_More.Add(record);
    }

    public void Remove(cSocialPlayer record)
    {
        if (!ReferenceEquals(m_First, record))
        {
            m_More?.Remove(record);
            return;
        }
        m_First = null;
        if (m_More is not { Count: > 0 } more) return;
        m_First = more[^1];
        more.RemoveAt(more.Count - 1);
    }
}

/// <summary>
/// The score history of one board as a record keeps it: slot 0 the current period. A list like any other to whoever
/// holds it, but a slot put in, replaced or taken out is told to the records holding the history, so that the flat
/// copy of their scores that the sorts read follows.
/// </summary>
public sealed class cScoreHistory : Collection<cSocialPlayerScores>
{
    private cHolders m_Holders;

    public cScoreHistory()
    {
    }

    public cScoreHistory(int capacity)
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

/// <summary>A record's score histories by board name; a history that comes or goes is told to the record.</summary>
public sealed class cScoreHistoryMap : cObservedMap<string, cScoreHistory>
{
    private readonly cSocialPlayer m_Owner;

    internal cScoreHistoryMap(cSocialPlayer owner) => m_Owner = owner;

    protected override void Added(string key, cScoreHistory value)
    {
        value?.HeldBy(m_Owner);
        m_Owner.ScoresReshaped();
    }

    protected override void Removed(string key, cScoreHistory value)
    {
        if (value is not null && !Holds(value)) value.ReleasedBy(m_Owner);
        m_Owner.ScoresReshaped();
    }

    private bool Holds(cScoreHistory history)
    {
        foreach (var held in Values)
        {
            if (ReferenceEquals(held, history)) return true;
        }
        return false;
    }
}

/// <summary>A record's all-time highscores by board name; a slot that comes or goes is told to the record.</summary>
public sealed class cHighscoreMap : cObservedMap<string, cSocialPlayerScores>
{
    private readonly cSocialPlayer m_Owner;

    internal cHighscoreMap(cSocialPlayer owner) => m_Owner = owner;

    protected override void Added(string key, cSocialPlayerScores value) => m_Owner.ScoresReshaped();

    protected override void Removed(string key, cSocialPlayerScores value) => m_Owner.ScoresReshaped();
}

/// <summary>
/// Where a record's flat copy of its scores keeps each board: the histories in the order of the record's table, one
/// after another, then the highscores. Records made from the same board definitions share one layout, so a sort finds
/// the place of its board once and reads every such record's score at that place.
/// </summary>
internal sealed class cScoreLayout
{
    private static cScoreLayout? s_LastShared;

    private readonly string[] m_Boards;
    private readonly int[] m_Lengths;
    private readonly int[] m_Starts;
    private readonly string[] m_Highscores;
    private readonly int m_HighscoreStart;

    private cScoreLayout(string[] boards, int[] lengths, string[] highscores)
    {
        m_Boards = boards;
        m_Lengths = lengths;
        m_Highscores = highscores;
        m_Starts = new int[lengths.Length];
        int at = 0;
        for (int i = 0; i < lengths.Length; i++)
        {
            m_Starts[i] = at;
            at += lengths[i];
        }
        m_HighscoreStart = at;
    }

    /// <summary>The layout of these tables: the one last made when it is the same, else a new one.</summary>
    public static cScoreLayout Of(string[] boards, int[] lengths, string[] highscores)
    {
        var last = s_LastShared;
        bool same = last is not null && last.m_Boards.AsSpan().SequenceEqual(boards) && last.m_Lengths.AsSpan().SequenceEqual(lengths)
            && last.m_Highscores.AsSpan().SequenceEqual(highscores);
        return same ? last! : s_LastShared = new cScoreLayout(boards, lengths, highscores);
    }

    /// <summary>The place of a board's history slot; -1 for a board without a history or a slot outside it.</summary>
    public int ScoreOffset(string board, int historyIndex)
    {
        for (int i = 0; i < m_Boards.Length; i++)
        {
            if (m_Boards[i] == board) return historyIndex >= 0 && historyIndex < m_Lengths[i] ? m_Starts[i] + historyIndex : -1;
        }
        return -1;
    }

    /// <summary>The place of a board's highscore; -1 for a board without one.</summary>
    public int HighscoreOffset(string board)
    {
        for (int i = 0; i < m_Highscores.Length; i++)
        {
            if (m_Highscores[i] == board) return m_HighscoreStart + i;
        }
        return -1;
    }
}
