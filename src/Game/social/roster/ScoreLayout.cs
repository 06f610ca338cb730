namespace Zorvane.ZVSocial;

/// <summary>
/// Where a record's flat copy of its scores keeps each board: the histories in the order of the record's table, one
/// after another, then the highscores. Records made from the same board definitions share one layout, so a sort finds
/// the place of its board once and reads every such record's score at that place.
/// </summary>
internal sealed class ScoreLayout
{
    private static ScoreLayout? s_LastShared;

    private readonly string[] m_Boards;
    private readonly int[] m_Lengths;
    private readonly int[] m_Starts;
    private readonly string[] m_Highscores;
    private readonly int m_HighscoreStart;

    private ScoreLayout(string[] boards, int[] lengths, string[] highscores)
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
    public static ScoreLayout Of(string[] boards, int[] lengths, string[] highscores)
    {
        var last = s_LastShared;
        bool same = last is not null && last.m_Boards.AsSpan().SequenceEqual(boards) && last.m_Lengths.AsSpan().SequenceEqual(lengths)
            && last.m_Highscores.AsSpan().SequenceEqual(highscores);
        return same ? last! : s_LastShared = new ScoreLayout(boards, lengths, highscores);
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
