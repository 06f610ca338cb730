using Engine.UI;
using Zorvane;
using Zorvane.Platform;
using Zorvane.SaveData;
using Zorvane.UI;

namespace VelvetComet;

/// <summary>
/// The results of a run. Prepared once per run (recognised by the run manager's run number): the completed run is
/// counted, the header tells a new best from an ordinary end, the gems are tallied and may be doubled by a video, the
/// level bar runs from the run's starting level to the new one, the current challenge is evaluated and its reward paid,
/// and the run's statistics are recorded. Showing the page again for the same run (after the double-gems video) keeps
/// all of that and only lets the tallies go on.
/// </summary>
public class cResultsScreen : Behaviour, IPageInit
{
    public Slider? m_LevelSlider;
    public Text? m_LevelText;
    /// <summary>The player level when the run ended, before its experience was added.</summary>
    public int m_iStartLevel;
    public int m_iDynamicLevel;
    public int m_iEndLevel;
    /// <summary>The fill of the start level when the run ended.</summary>
    public float m_fStartLevelProgress;
    public float m_fEndLevelProgress;
    public cSmoothValue m_LevelTally = new(0f, 1f);
    public Text? m_CollectedCurrencyText;
    public SceneObject? m_DoubleCurrencyButton;
    public SceneObject? m_DoubleCurrencyNotAvailableHolder;
    public cSmoothValue m_CurrencyTally = new(0f, 1f);
    public int m_iPrevCurrencyTallyValue = -1;
    public cPage? m_Page;
    /// <summary>Covers the page while its tallies run.</summary>
    public SceneObject? m_InputBlocker;
    /// <summary>The run number the page was last prepared for.</summary>
    public int m_iRunCount = -1;
    public int m_iCurrencyCollectedThisRun;
    /// <summary>The double-gems video of this run was watched.</summary>
    public bool m_bWatchedVideo;
    private bool m_bLeveledUpThisRun;
    public SceneObject? m_GameOverTextHolder;
    public SceneObject? m_NewHighscoreTextHolder;
    public Text? m_ChallengeCompleteText;
    public Text? m_ChallengeCompleteRewardText;
    public Text? m_ChallengeInProgressText, m_ChallengeInProgressValueText;
    public Text? m_ChallengeFailed, m_ChallengeFailedText;
    public SceneObject? m_ChallengePanelHolder;
    public SceneObject? m_DoubleGemsPanelHolder;
    /// <summary>Designer-set: the particles of the challenge reward's gems.</summary>
    public cFreeGiftRewardAnimation? m_GemAnimator;
    /// <summary>Delay before the challenge reward's gems fly to the balance.</summary>
    public float m_fGemAnimDelay = 1.2f;
    public float m_fGemAnimStartTimer;
    /// <summary>The challenge reward in gems; 0 when none.</summary>
    public int m_iChallengeReward;
    /// <summary>Four layout spacers that keep the panels centred whichever of them show.</summary>
    public SceneObject?[] m_Spacers = [];
    public SceneObject? m_LevelUpSFX;

    private readonly cSpeedString m_Digits = new(cSpeedString.TextCapacity);

    /// <summary>The run raised the player's level; the results page's continue button then opens the reward wheel.</summary>
    public bool m_bLeveledUp => m_bLeveledUpThisRun;

    public void OnPageInit()
    {
        Main.ResultScreen = this;
        m_Page = GetComponentInParent<cPage>();
    }

    /// <summary>Records the level and its fill before the run's experience is added.</summary>
    public virtual void UpdateLevelExpRunStartValues()
    {
        var experience = Main.ExpManager;
        if (experience is null) return;
        m_iStartLevel = experience.m_nCurrentLevel;
        m_fStartLevelProgress = experience.GetCurrentExperiencePercent();
    }

    protected override void OnEnable()
    {
        Main.UIManager?.HidePage(cPage.ePage.CONTINUE_SCREEN, false);
        Main.CameraManager?.DisableSkyBoxCycling();
        m_LevelUpSFX?.SetActive(false);
        var run = Main.PrototypeGameManager;
        if (run is not null && run.m_iRunCount > m_iRunCount) PrepareForRun(run);
        LayOutSpacers();
        m_InputBlocker?.SetActive(true);
    }

    /// <summary>
    /// The once-per-run part. The completed run is counted before the challenge is evaluated, and the challenge is
    /// evaluated before this run's statistics replace the last run's, so a challenge that compares with the previous
    /// run sees the previous run.
    /// </summary>
    private void PrepareForRun(cPrototypeGameManager run)
    {
        var stats = Stats;
        stats?.IncreaseNumberOfCompletedRuns();
        m_iRunCount = run.m_iRunCount;
        m_iPrevCurrencyTallyValue = -1;
        m_bWatchedVideo = false;
        var experience = Main.ExpManager;
        int level = experience?.m_nCurrentLevel ?? m_iStartLevel;
        m_bLeveledUpThisRun = m_iStartLevel < level;
        m_fGemAnimStartTimer = 0f;
        m_iChallengeReward = 0;

        bool best = run.m_bNewHighscoreThisRun;
        m_NewHighscoreTextHolder?.SetActive(best);
        m_GameOverTextHolder?.SetActive(!best);

        int gems = m_iCurrencyCollectedThisRun = run.m_iCurrencyThisRun;
        m_CurrencyTally.SetValue(gems);
        m_CurrencyTally.Skip();
        if (m_CollectedCurrencyText is not null) ScreenText.SetNumber(m_CollectedCurrencyText, m_Digits, gems);
        Main.AnalyticsManager?.NewResourceEvent(eResourceFlowType.Source, "Diamonds", gems, "Play", "ResultsPage");
        m_DoubleGemsPanelHolder?.SetActive(gems > 0);
        if (gems > 0) CheckForDoubleCurrencyButton();

        m_iDynamicLevel = m_iStartLevel;
        m_iEndLevel = level;
        m_fEndLevelProgress = experience?.GetCurrentExperiencePercent() ?? m_fStartLevelProgress;
        if (m_LevelSlider is not null) m_LevelSlider.value = m_fStartLevelProgress;
        SetLevelCaption(m_iStartLevel);
        m_LevelTally.SetValue(m_fStartLevelProgress);
        m_LevelTally.Skip();
        m_LevelTally.SetValue(m_iEndLevel == m_iStartLevel ? m_fEndLevelProgress : 1f);
        if (m_bLeveledUpThisRun && Main.AnalyticsManager is { } analytics)
        {
            analytics.NewProgressionEvent(eProgressionStatus.Complete, "Level_" + m_iStartLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            analytics.NewProgressionEvent(eProgressionStatus.Start, "Level_" + m_iEndLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        EvaluateChallenge(run);
        RecordRunStatistics(run, gems);
    }

    /// <summary>
    /// The run's score, gems and wall switches become the statistics record's last run and are added to the multi-run
    /// challenge's totals, unless the challenge manager's run flag holds them back for this run.
    /// </summary>
    internal static void RecordRunStatistics(cPrototypeGameManager run, int gems)
    {
        if (Stats is not { } stats || (Main.ChallengeManager?.GetRunFlag() ?? false)) return;
        stats.SetScoreLastRun(run.GetScore());
        stats.SetGemsLastRun(gems);
        stats.SetSideSwapsLastRun(run.GetSideSwapsThisRun());
        stats.AddToTotalChallengeScore(run.GetScore());
        stats.AddToTotalChallengeGems(gems);
    }

    /// <summary>
    /// The challenge step. A met challenge is completed on what the run did, and only then is its reward credited to
    /// the gem wallet and the player record, apart from the run's own gems (a challenge judged on the run's gems would
    /// otherwise see the reward). Both are saved at once, so the app ending before the reward particles arrive loses
    /// neither; the gem counters keep the reward back until the particles carry it in.
    /// </summary>
    private void EvaluateChallenge(cPrototypeGameManager run)
    {
        var challenges = Main.ChallengeManager;
        bool completed = challenges is not null && challenges.EvaluateCurrentChallenge();
        bool show = completed && run.m_bFTUECompleted;
        m_ChallengePanelHolder?.SetActive(show);
        if (!show) return;
        m_ChallengeCompleteText?.sceneObject.SetActive(true);
        m_ChallengeInProgressText?.sceneObject.SetActive(false);
        m_ChallengeInProgressValueText?.sceneObject.SetActive(false);
        m_ChallengeFailed?.sceneObject.SetActive(false);
        m_ChallengeFailedText?.sceneObject.SetActive(false);
        // The heading's follower writes it, and writes it again when the language changes while the results show.
        m_ChallengeCompleteText?.GetComponent<ChallengeCompleteHeading>()?.Show(Counts.Add(challenges!.GetTotalNumberOfChallengesCompleted(), 1));
        m_iChallengeReward = challenges!.GetCurrentChallengeReward();
        if (m_ChallengeCompleteRewardText is not null) ScreenText.SetNumber(m_ChallengeCompleteRewardText, m_Digits, m_iChallengeReward);
        challenges.CompleteCurrentChallenge();
        if (m_iChallengeReward > 0)
        {
            m_GemAnimator?.HoldBack(m_iChallengeReward);
            run.CreditReward(m_iChallengeReward, false);
        }
        Main.SaveDataManager?.SaveGame();
        m_fGemAnimStartTimer = m_fGemAnimDelay;
    }

    /// <summary>Spacer 0 unless both panels show, 1 with only the challenge panel, 2 with neither, 3 with only the double-gems panel.</summary>
    private void LayOutSpacers()
    {
        if (m_Spacers.Length < 4) return;
        bool doubled = m_DoubleGemsPanelHolder?.activeSelf ?? false;
        bool challenge = m_ChallengePanelHolder?.activeSelf ?? false;
        m_Spacers[0]?.SetActive(!(doubled && challenge));
        m_Spacers[1]?.SetActive(challenge && !doubled);
        m_Spacers[2]?.SetActive(!challenge && !doubled);
        m_Spacers[3]?.SetActive(doubled && !challenge);
    }

    protected override void Update()
    {
        bool moving = m_Page?.IsInTransition() ?? false;
        if (m_LevelTally.IsBusy() && !moving)
        {
            m_LevelTally.Tick();
            if (m_LevelSlider is not null) m_LevelSlider.value = m_LevelTally.GetValue();
            if (m_LevelTally.IsDone() && m_iDynamicLevel < m_iEndLevel) NextLevel();
        }
        if (m_CurrencyTally.IsBusy() && !moving)
        {
            m_CurrencyTally.Tick();
            int shown = (int)MathF.Round(m_CurrencyTally.GetValue());
            if (shown != m_iPrevCurrencyTallyValue && m_CollectedCurrencyText is not null)
            {
                m_iPrevCurrencyTallyValue = shown;
                ScreenText.SetNumber(m_CollectedCurrencyText, m_Digits, shown);
            }
        }
        if ((m_DoubleGemsPanelHolder?.activeSelf ?? false) && !m_bWatchedVideo && m_iCurrencyCollectedThisRun > 0
            && m_DoubleCurrencyButton is { activeSelf: false })
        {
            CheckForDoubleCurrencyButton();
        }
        if (m_fGemAnimStartTimer > 0f)
        {
            m_fGemAnimStartTimer -= Time.deltaTime;
            // The reward was credited when the challenge completed (so a kill in between keeps it) and held back from
            // the counters: the particles carry it to them and credit nothing more.
            if (m_fGemAnimStartTimer <= 0f) m_GemAnimator?.Play(m_iChallengeReward, false);
        }
        if (m_InputBlocker is { activeSelf: true } && m_LevelTally.IsDone() && m_CurrencyTally.IsDone() && !(m_fGemAnimStartTimer > 0f)
            && !(m_GemAnimator?.IsPlaying() ?? false))
        {
            m_InputBlocker.SetActive(false);
        }
    }

    /// <summary>The level tally reached the end of a level: the next one starts from empty, and the last one ends the level-up.</summary>
    private void NextLevel()
    {
        m_iDynamicLevel++;
        m_bLeveledUpThisRun = true;
        SetLevelCaption(m_iDynamicLevel);
        m_LevelTally.SetValue(0f);
        m_LevelTally.Skip();
        // The bar empties here even when the new level's fill is 0 too, which leaves the tally with nothing to run.
        if (m_LevelSlider is not null) m_LevelSlider.value = 0f;
        if (m_iDynamicLevel < m_iEndLevel)
        {
            m_LevelTally.SetValue(1f);
            return;
        }
        m_LevelTally.SetValue(m_fEndLevelProgress);
        if (m_LevelText is not null) m_LevelText.text = "Levelled Up";
        m_LevelUpSFX?.SetActive(true);
    }

    private void SetLevelCaption(int level)
    {
        if (m_LevelText is not null) m_LevelText.text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The double-gems button shows exactly while a rewarded video can show at its location; its stand-in otherwise.</summary>
    public void CheckForDoubleCurrencyButton()
    {
        bool available = Main.AdFrameworkManager?.CanShowRewardedVideo(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.DOUBLE_REWARD)) ?? false;
        m_DoubleCurrencyButton?.SetActive(available);
        m_DoubleCurrencyNotAvailableHolder?.SetActive(!available);
    }

    /// <summary>
    /// The double-gems video's reward: the run's gems are credited once more, stored in the player record and saved, so
    /// the reward outlives the next run's start; the tally eases to twice the run's gems and the button goes away.
    /// </summary>
    public void OnDoubleCurrencyVideoWatched()
    {
        var run = Main.PrototypeGameManager;
        if (run is null || m_bWatchedVideo) return;
        m_bWatchedVideo = true;
        int gems = m_iCurrencyCollectedThisRun;
        m_iPrevCurrencyTallyValue = gems;
        m_CurrencyTally.SetValue(gems * 2);
        run.AddCurrencyAndAddToSaveData(gems, true);
        Main.AnalyticsManager?.NewResourceEvent(eResourceFlowType.Source, "Diamonds", gems * 2, "DoubleDiamonds", "ResultsPage");
        Main.TopBar?.PlayDoubleRewardGemAnim(gems);
        m_DoubleCurrencyButton?.SetActive(false);
    }

    private static cSaveDataComponent_Stats.cSaveDataStats? Stats =>
        Main.SaveDataComponentStats is null ? null : Main.SaveDataStats;
}
