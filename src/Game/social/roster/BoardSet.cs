namespace Zorvane.ZVSocial;

/// <summary>
/// A roster's board definitions as they stood when a record was made: the names and history lengths its score
/// tables are made of, when a score first arrives or the tables are first asked for. Records made while the
/// definitions stay the same share one set.
/// </summary>
internal sealed class BoardSet
{
    private readonly string[] m_Names;
    private readonly int[] m_Lengths;

    /// <exception cref="ArgumentException">Two definitions share a name (or one has none), as the tables would refuse them.</exception>
    private BoardSet(List<cLeaderboardModes> modes)
    {
        m_Names = new string[modes.Count];
        m_Lengths = new int[modes.Count];
        for (int i = 0; i < modes.Count; i++)
        {
            string name = modes[i].Name;
            ArgumentNullException.ThrowIfNull(name, nameof(cLeaderboardModes.m_LeaderboardName));
            if (Array.IndexOf(m_Names, name, 0, i) >= 0) throw new ArgumentException("A board of this name is already defined: " + name, nameof(modes));
            m_Names[i] = name;
            m_Lengths[i] = modes[i].HistoryLength;
        }
    }

    /// <summary>The set of these definitions: <paramref name="last"/> when they are still the ones it was made of.</summary>
    public static BoardSet Of(List<cLeaderboardModes> modes, BoardSet? last) => last is not null && last.IsOf(modes) ? last : new BoardSet(modes);

    private bool IsOf(List<cLeaderboardModes> modes)
    {
        if (modes.Count != m_Names.Length) return false;
        for (int i = 0; i < m_Names.Length; i++)
        {
            if (modes[i].Name != m_Names[i] || modes[i].HistoryLength != m_Lengths[i]) return false;
        }
        return true;
    }

    public int Count => m_Names.Length;

    /// <summary>The name of the board at the index, in definition order.</summary>
    public string Name(int index) => m_Names[index];

    /// <summary>The history length of the board at the index.</summary>
    public int Length(int index) => m_Lengths[index];

    /// <summary>Whether the set has the board.</summary>
    public bool Has(string board) => Array.IndexOf(m_Names, board) >= 0;

    /// <summary>Whether the board has a history slot at the index.</summary>
    public bool HasSlot(string board, int historyIndex)
    {
        int at = Array.IndexOf(m_Names, board);
        return at >= 0 && historyIndex >= 0 && historyIndex < m_Lengths[at];
    }

    /// <summary>Per board, in definition order, a history of fresh slots and a fresh highscore.</summary>
    public void Fill(ScoreHistoryMap scores, HighscoreMap highscores)
    {
        for (int i = 0; i < m_Names.Length; i++)
        {
            var history = new ScoreHistory(m_Lengths[i]);
            for (int k = 0; k < m_Lengths[i]; k++) history.Add(new cSocialPlayerScores());
            scores.Add(m_Names[i], history);
            highscores.TryAdd(m_Names[i], new cSocialPlayerScores());
        }
    }
}
