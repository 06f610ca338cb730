namespace Game.Tests.Support;

/// <summary>
/// What the app flow did to its collaborators, one line per action, in order. The recording stand-ins write their
/// calls here; changes of state that collaborators only keep (the app state, the time scale, the run, the stored best
/// scores, the count of full saves asked for) are read at every recorded line and written just before it, so they keep
/// their place among the calls. A full save is written as "save" when it is asked for, not when it reaches the disk.
/// Calls a recorded call makes itself (the top bar showing its own page) are not written again.
/// </summary>
internal sealed class FlowJournal
{
    private readonly record struct Snapshot(
        cGameManager.eState State,
        float TimeScale,
        cPrototypeGameManager.eState RunState,
        int RunCount,
        bool NewBest,
        int HighScore,
        int DailyBest,
        int Saves);

    private readonly List<string> m_Lines = new();
    private Snapshot m_Last;
    private int m_Depth;

    public FlowJournal() => m_Last = Read();

    /// <summary>The journal the stand-ins of the running test world write to.</summary>
    public static FlowJournal? Current { get; set; }

    public static void Write(string line) => Current?.Record(line);

    /// <summary>Writes a call, then runs what the call does without writing its inner calls.</summary>
    public static void Call(string line, Action inner)
    {
        var journal = Current;
        if (journal is null)
        {
            inner();
            return;
        }
        journal.Record(line);
        journal.m_Depth++;
        try { inner(); }
        finally { journal.m_Depth--; }
    }

    public void Record(string line)
    {
        if (m_Depth > 0) return;
        Poll();
        m_Lines.Add(line);
    }

    /// <summary>The lines so far (state changes included); the journal starts empty again.</summary>
    public string[] Take()
    {
        Poll();
        var lines = m_Lines.ToArray();
        m_Lines.Clear();
        return lines;
    }

    /// <summary>Forgets everything so far, including state changes not yet written.</summary>
    public void Reset() => Take();

    private void Poll()
    {
        var now = Read();
        if (now.State != m_Last.State) m_Lines.Add("state " + now.State);
        if (now.TimeScale != m_Last.TimeScale) m_Lines.Add("timescale " + now.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (now.RunState != m_Last.RunState) m_Lines.Add("run " + now.RunState);
        if (now.RunCount != m_Last.RunCount) m_Lines.Add("run restart");
        if (now.NewBest != m_Last.NewBest) m_Lines.Add("new best " + now.NewBest);
        if (now.HighScore != m_Last.HighScore) m_Lines.Add("high score " + now.HighScore);
        if (now.DailyBest != m_Last.DailyBest) m_Lines.Add("daily best " + now.DailyBest);
        for (int i = m_Last.Saves; i < now.Saves; i++) m_Lines.Add("save");
        m_Last = now;
    }

    private static Snapshot Read()
    {
        var run = Main.PrototypeGameManager;
        var player = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        return new Snapshot(
            Main.GameManager?.m_State ?? cGameManager.eState.LOADING,
            Time.timeScale,
            run?.m_eState ?? cPrototypeGameManager.eState.Intro,
            run?.m_iRunCount ?? 0,
            run?.m_bNewHighscoreThisRun ?? false,
            player?.m_HighScore ?? 0,
            player?.m_DailyHighscore ?? 0,
            Main.SaveDataManager?.GetSaveDataVersion() ?? 0);
    }
}
