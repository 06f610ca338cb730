namespace Zorvane.ZVSocial;

/// <summary>One designer-set board of the roster: every roster record carries one score history and one highscore per definition.</summary>
[Serializable]
public class cLeaderboardModes
{
    /// <summary>The board's name ("Main"); the key of the records' tables. Names must be distinct.</summary>
    public string m_LeaderboardName = string.Empty;

    /// <summary>The history slots are weekly periods.</summary>
    public bool m_IsWeeklyTournament;

    /// <summary>History slots per record; 0 or less counts as 1.</summary>
    public int m_HistoryLength = 1;

    /// <summary>Which weekly slot a display shows; -1 for none.</summary>
    public int m_ShowWeeklyLeaderboardIndex = -1;

    public string Name => m_LeaderboardName;

    public bool IsWeeklyTournament => m_IsWeeklyTournament;

    public int HistoryLength => m_HistoryLength > 0 ? m_HistoryLength : 1;

    public int ShowWeeklyLeaderboardIndex
    {
        get => m_ShowWeeklyLeaderboardIndex;
        set => m_ShowWeeklyLeaderboardIndex = value;
    }
}
