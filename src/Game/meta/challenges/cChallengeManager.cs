using System.Globalization;
using System.Numerics;
using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The player's one current challenge, evaluated at the results of every run. The designer-set list is worked through
/// in order in the first set, then drawn at random among the challenges not yet completed in each later set; every
/// completed set raises the required values. The current challenge and the completed ones live in the player record;
/// a multi-run challenge's progress lives in the statistics record but starts again at every launch, since the
/// challenge is set up afresh when the manager is created.
/// </summary>
public class cChallengeManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional: without a record or a run a
    // challenge is simply not met.
    /// <summary>The records that keep the challenge's progress (fetched at each use: loading replaces them).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
    private static cSaveDataComponent_Stats.cSaveDataStats? StatsRecord => Main.SaveDataComponentStats is null ? null : Main.SaveDataStats;
    /// <summary>The finished run's tallies and the run gate of its configuration.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    /// <summary>The level-up challenge.</summary>
    private static cExperienceManager? ExpManager => Main.ExpManager;
    /// <summary>Saves a completed challenge.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>The working challenge: the required value X, the upper bound Y of the between kinds, and the kind.</summary>
    public class m_WorkingChallengeData
    {
        public int m_iRequiredValue;
        public int m_iMaxValue;
        public eChallengeType m_eType = eChallengeType.NONE;
    }

    public List<cChallengeData> m_ChallengeList = new();
    public m_WorkingChallengeData m_Current = new();
    /// <summary>Designer-set: a kind to work on in place of the saved one, for trying a challenge out.</summary>
    [DebugMenuField("Challenges", "Force challenge", typeof(eChallengeType))]
    public eChallengeType m_eDebugChallengeType = eChallengeType.NONE;
    public int m_iCurrentArrayIndex;
    public Rect m_vWindowRect;
    public bool m_bDrawStateInfo;
    /// <summary>While set, every evaluation that passes the run gate succeeds.</summary>
    public bool m_bDebugCompleteChallenge;
    [DebugMenuField("Challenges", "Number Of sets completed")]
    public int m_iNumberOfCompletedSets;
    /// <summary>The run flag: while set, the results page does not record the finished run into the last-run values and totals.</summary>
    public bool m_bDontSaveTemporaryRunStatsThisTime;
    public Vector2 m_vScrollPos;

    /// <summary>The run gate when no run configuration is there to ask.</summary>
    private static readonly int s_DefaultRequiredChallengeRuns = new cGameplayConfiguration().m_iRequiredChallengeRuns;

    /// <summary>
    /// Takes the saved challenge (the save data is loaded before the main scene is made) and sets it up: a multi-run
    /// challenge starts its progress again, and the first run of this launch counts towards it.
    /// </summary>
    protected override void Awake()
    {
        Main.ChallengeManager = this;
        if (m_ChallengeList.Count == 0)
        {
            Log.Error("[cChallengeManager] The challenge list is empty: there is no current challenge.");
            return;
        }
        var record = PlayerRecord;
        m_iCurrentArrayIndex = record?.GetCurrentChallengeIndex() ?? 0;
        if (record is not null) BringSavedProgressInsideList(record);
        SetupCurrentChallenge();
    }

    /// <summary>A saved index outside the list (the list was shortened) starts the list again; completed indices outside it are forgotten.</summary>
    private void BringSavedProgressInsideList(cSaveDataComponent_Player.cSaveDataPlayer record)
    {
        int count = m_ChallengeList.Count;
        if (m_iCurrentArrayIndex < 0 || m_iCurrentArrayIndex >= count)
        {
            Log.Warning("[cChallengeManager] The saved challenge " + Number(m_iCurrentArrayIndex) + " is outside the list of " + Number(count) + "; challenge 0 is current.");
            m_iCurrentArrayIndex = 0;
            record.SetCurrentChallengeIndex(0);
        }
        record.GetCompletedChallenges().RemoveAll(index => index < 0 || index >= count);
    }

    protected override void Start() => m_vWindowRect = new Rect(0f, 0f, Screen.width * 0.4f, Screen.height * 0.1f);

    /// <summary>The developer key K completes the next evaluation; it acts only in development builds.</summary>
    protected override void Update()
    {
        if (Application.isDebugBuild && Input.GetKeyDown(KeyCode.K)) DebugCompleteChallenge();
    }

    private bool HasList => m_ChallengeList.Count > 0;

    [DebugMenuMethod("Challenges", "Current Type", eDebugMenuType.LABEL)]
    public eChallengeType GetCurrentChallengeType() => m_Current.m_eType;

    [DebugMenuMethod("Challenges", "Current required Value", eDebugMenuType.LABEL)]
    public int GetCurrentRequiredValue() => m_Current.m_iRequiredValue;

    public virtual int GetCurrentChallengeReward() => HasList ? m_ChallengeList[m_iCurrentArrayIndex].m_iRewardValue : 0;

    public int GetTotalNumberOfChallengesCompleted()
    {
        var record = PlayerRecord;
        if (record is null) return 0;
        return Counts.Add(record.GetCompletedChallenges().Count, Counts.Multiply(m_ChallengeList.Count, record.GetNumberOfChallengeSetsCompleted()));
    }

    /// <summary>The current kind's description with "[X]" and "[Y]" filled in; empty without a challenge.</summary>
    public string GetCurrentChallengeDesc()
    {
        var term = DescriptionOf(m_Current.m_eType);
        if (term.Length == 0) return term;
        return term.Replace("[X]", Number(m_Current.m_iRequiredValue), StringComparison.Ordinal)
            .Replace("[Y]", Number(m_Current.m_iMaxValue), StringComparison.Ordinal);
    }

    private static string DescriptionOf(eChallengeType type) => type switch
    {
        eChallengeType.ScoreXInARun => TermCatalogue.UI_Challenges.ScoreXInARun,
        eChallengeType.CollectXGemsInASingleRun => TermCatalogue.UI_Challenges.CollectXGemsInASingleRun,
        eChallengeType.ScoreXInTwoRuns => TermCatalogue.UI_Challenges.ScoreXInTwoRuns,
        eChallengeType.SwapSidesXTimesInASingleRun => TermCatalogue.UI_Challenges.SwapSidesXTimesInASingleRun,
        eChallengeType.CollectExactlyXGems => TermCatalogue.UI_Challenges.CollectExactlyXGems,
        eChallengeType.ScoreXOrMoreWithoutCollectAnyGems => TermCatalogue.UI_Challenges.ScoreXOrMoreWithoutCollectAnyGems,
        eChallengeType.ScoreBetweenXAndY => TermCatalogue.UI_Challenges.ScoreBetweenXAndY,
        eChallengeType.SwapSidesExactlyXTimes => TermCatalogue.UI_Challenges.SwapSidesExactlyXTimes,
        eChallengeType.CollectXOrMoreGemsInTwoRuns => TermCatalogue.UI_Challenges.CollectXOrMoreGemsInTwoRuns,
        eChallengeType.GetToTheNextLevel => TermCatalogue.UI_Challenges.GetToTheNextLevel,
        eChallengeType.SwapSidesExactlyXTimesInTwoRuns => TermCatalogue.UI_Challenges.SwapSidesExactlyXTimesInTwoRuns,
        eChallengeType.GetACombinedTotalScoreOfXAcrossRuns => TermCatalogue.UI_Challenges.GetACombinedTotalScoreOfXAcrossRuns,
        eChallengeType.CollectXGemsAcrossMultipleRuns => TermCatalogue.UI_Challenges.CollectXGemsAcrossMultipleRuns,
        eChallengeType.BeatDailyHighScore => TermCatalogue.UI_Challenges.BeatDailyHighScore,
        eChallengeType.GetBetweenXAndYGemsInASingleRun => TermCatalogue.UI_Challenges.GetBetweenXAndYGemsInASingleRun,
        _ => string.Empty,
    };

    /// <summary>Whether the current challenge is a multi-run one; the argument only names the kind in the error for one outside the table.</summary>
    public bool IsAccumulative(eChallengeType challenge)
    {
        switch (m_Current.m_eType)
        {
            case eChallengeType.ScoreXInTwoRuns:
            case eChallengeType.CollectXOrMoreGemsInTwoRuns:
            case eChallengeType.GetToTheNextLevel:
            case eChallengeType.SwapSidesExactlyXTimesInTwoRuns:
            case eChallengeType.GetACombinedTotalScoreOfXAcrossRuns:
            case eChallengeType.CollectXGemsAcrossMultipleRuns:
                return true;
            case >= eChallengeType.ScoreXInARun and <= eChallengeType.GetBetweenXAndYGemsInASingleRun:
                return false;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[cChallengeManager] IsAccumulative: Unhandled challenge type '{0}'!", challenge));
                return false;
        }
    }

    /// <summary>The kinds whose set-up clears the last-run values and the totals and sets the run flag.</summary>
    private static bool ClearsRunRecord(eChallengeType type) => type is eChallengeType.ScoreXInTwoRuns or eChallengeType.CollectXOrMoreGemsInTwoRuns
        or eChallengeType.SwapSidesExactlyXTimesInTwoRuns or eChallengeType.GetACombinedTotalScoreOfXAcrossRuns
        or eChallengeType.CollectXGemsAcrossMultipleRuns or eChallengeType.GetBetweenXAndYGemsInASingleRun;

    private static int CompletedRuns => StatsRecord?.GetNumberOfCompletedRuns() ?? 0;

    private static int RequiredChallengeRuns => PrototypeGameManager?.m_Configuration?.m_iRequiredChallengeRuns ?? s_DefaultRequiredChallengeRuns;

    private static bool PastRunGate => CompletedRuns > RequiredChallengeRuns;

    /// <summary>Whether the finished run meets the current challenge.</summary>
    public virtual bool EvaluateCurrentChallenge()
    {
        if (!PastRunGate) return false;
        if (m_bDebugCompleteChallenge) return true;
        var run = PrototypeGameManager;
        var stats = StatsRecord;
        int score = run?.GetScore() ?? 0;
        int gems = run?.GetCurrencyCollectedThisRun() ?? 0;
        int swaps = run?.GetSideSwapsThisRun() ?? 0;
        int x = m_Current.m_iRequiredValue;
        int y = m_Current.m_iMaxValue;
        return m_Current.m_eType switch
        {
            eChallengeType.ScoreXInARun => score >= x,
            eChallengeType.CollectXGemsInASingleRun => gems >= x,
            eChallengeType.ScoreXInTwoRuns => score >= x && (stats?.GetScoreLastRun() ?? -1) >= x,
            eChallengeType.SwapSidesXTimesInASingleRun => swaps >= x,
            eChallengeType.CollectExactlyXGems => gems == x,
            eChallengeType.ScoreXOrMoreWithoutCollectAnyGems => score >= x && gems == 0,
            eChallengeType.ScoreBetweenXAndY => score >= x && score < y,
            eChallengeType.SwapSidesExactlyXTimes => swaps == x,
            eChallengeType.CollectXOrMoreGemsInTwoRuns => gems >= x && (stats?.GetGemsLastRun() ?? -1) >= x,
            eChallengeType.GetToTheNextLevel => ExpManager?.GetHasEnoughExpToLevelUp() ?? false,
            eChallengeType.SwapSidesExactlyXTimesInTwoRuns => swaps == x && stats?.GetSideSwapsLastRun() == x,
            eChallengeType.GetACombinedTotalScoreOfXAcrossRuns => (stats?.GetTotalChallengeScore() ?? 0) + score >= x,
            eChallengeType.CollectXGemsAcrossMultipleRuns => (stats?.GetTotalChallengeGems() ?? 0) + gems >= x,
            eChallengeType.BeatDailyHighScore => PlayerRecord?.GetDailyHighscore() is > 0 and var best && score >= best,
            eChallengeType.GetBetweenXAndYGemsInASingleRun => gems >= x && gems < y,
            _ => false,
        };
    }

    /// <summary>Completes the current challenge when the finished run meets it, chooses the next one and saves.</summary>
    public virtual void CompleteCurrentChallenge()
    {
        if (!EvaluateCurrentChallenge() || PlayerRecord is not { } record) return;
        record.AddChallengeToCompletedChallengeList(m_iCurrentArrayIndex);
        if (record.GetCompletedChallenges().Count >= m_ChallengeList.Count)
        {
            record.IncrementNumberOfChallengeSetsCompleted();
            record.ClearCompletedChallengeList();
        }
        GenerateNewChallenge();
        SaveDataManager?.SaveGame();
    }

    /// <summary>
    /// Chooses the next challenge: the next in list order in the first set, otherwise a random one not yet completed in
    /// the current set. A first set that runs off the end of the list completes that set.
    /// </summary>
    public void GenerateNewChallenge()
    {
        if (!HasList || PlayerRecord is not { } record) return;
        while (true)
        {
            m_iNumberOfCompletedSets = record.GetNumberOfChallengeSetsCompleted();
            if (m_iNumberOfCompletedSets > 0)
            {
                m_bDebugCompleteChallenge = false;
                var bag = new cShuffleBag<int>();
                var completed = record.GetCompletedChallenges();
                int candidates = 0;
                for (int i = 0; i < m_ChallengeList.Count; i++)
                {
                    if (completed.Contains(i)) continue;
                    bag.Add(i);
                    candidates++;
                }
                if (candidates > 0)
                {
                    m_iCurrentArrayIndex = bag.GetNext();
                    break;
                }
                // Every challenge of the set is done: the set is complete.
                record.IncrementNumberOfChallengeSetsCompleted();
                record.ClearCompletedChallengeList();
                continue;
            }
            m_iCurrentArrayIndex++;
            if (m_iCurrentArrayIndex < m_ChallengeList.Count) break;
            record.IncrementNumberOfChallengeSetsCompleted();
            record.ClearCompletedChallengeList();
        }
        record.SetCurrentChallengeIndex(m_iCurrentArrayIndex);
        SetupCurrentChallenge();
    }

    /// <summary>
    /// Rebuilds the working challenge from the current index. A multi-run challenge starts from nothing: the last-run
    /// values and totals are cleared and the run flag keeps the run at hand out of them (the next run's start clears it).
    /// </summary>
    public void SetupCurrentChallenge()
    {
        if (!HasList) return;
        if (m_eDebugChallengeType != eChallengeType.NONE)
        {
            int found = m_ChallengeList.FindLastIndex(c => c.m_eChallengeType == m_eDebugChallengeType);
            if (found >= 0) m_iCurrentArrayIndex = found;
        }
        m_iNumberOfCompletedSets = PlayerRecord?.GetNumberOfChallengeSetsCompleted() ?? 0;
        var data = m_ChallengeList[m_iCurrentArrayIndex];
        m_Current.m_iRequiredValue = data.RequiredValue(m_iNumberOfCompletedSets);
        m_Current.m_eType = data.m_eChallengeType;
        if (data.m_eChallengeType is eChallengeType.ScoreBetweenXAndY or eChallengeType.GetBetweenXAndYGemsInASingleRun)
            m_Current.m_iMaxValue = data.UpperBound(m_iNumberOfCompletedSets);
        if (!ClearsRunRecord(data.m_eChallengeType)) return;
        if (StatsRecord is { } stats)
        {
            stats.SetScoreLastRun(0);
            stats.SetGemsLastRun(0);
            stats.SetSideSwapsLastRun(0);
            stats.ClearTotalChallengeScore();
            stats.ClearTotalChallengeGems();
        }
        m_bDontSaveTemporaryRunStatsThisTime = true;
    }

    /// <summary>The progress text of the current challenge, as the title page shows it.</summary>
    public string GetCurrentProgressValue()
    {
        const string None = "0/1";
        if (!PastRunGate) return None;
        int x = m_Current.m_iRequiredValue;
        if (m_bDebugCompleteChallenge) return Pair(x, x);
        if (!IsAccumulative(m_Current.m_eType)) return None;
        var stats = StatsRecord;
        return m_Current.m_eType switch
        {
            eChallengeType.ScoreXInTwoRuns => Pair((stats?.GetScoreLastRun() ?? -1) >= x ? 1 : 0, 2),
            eChallengeType.CollectXOrMoreGemsInTwoRuns => Pair((stats?.GetGemsLastRun() ?? -1) >= x ? 1 : 0, 2),
            eChallengeType.SwapSidesExactlyXTimesInTwoRuns => Pair(stats?.GetSideSwapsLastRun() == x ? 1 : 0, 2),
            // Judged against the experience the current level requires, not X: the level's own fill.
            eChallengeType.GetToTheNextLevel => Pair(ExpManager?.m_nCurrentExp ?? 0, ExpManager?.m_nRequiredExp ?? 0),
            eChallengeType.GetACombinedTotalScoreOfXAcrossRuns => Pair(Math.Min(stats?.GetTotalChallengeScore() ?? 0, x), x),
            eChallengeType.CollectXGemsAcrossMultipleRuns => Pair(Math.Min(stats?.GetTotalChallengeGems() ?? 0, x), x),
            _ => None,
        };
    }

    private static string Pair(int first, int second) => Number(first) + "/" + Number(second);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void ClearRunFlag() => m_bDontSaveTemporaryRunStatsThisTime = false;

    public bool GetRunFlag() => m_bDontSaveTemporaryRunStatsThisTime;

    [DebugMenuMethod("Challenges", "DebugCompleteChallenge", eDebugMenuType.ACTION)]
    public void DebugCompleteChallenge() => m_bDebugCompleteChallenge = true;

    [DebugMenuMethod("Challenges", "Generate challenge again", eDebugMenuType.ACTION)]
    public void RegenerateChallenge() => SetupCurrentChallenge();

    [DebugMenuMethod("Challenges", "Increase Sets complete", eDebugMenuType.ACTION)]
    public void IncreaseSetsCompleted()
    {
        if (PlayerRecord is not { } record) return;
        record.IncrementNumberOfChallengeSetsCompleted();
        record.ClearCompletedChallengeList();
        GenerateNewChallenge();
    }
}
