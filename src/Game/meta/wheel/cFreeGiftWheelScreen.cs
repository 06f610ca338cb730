using System.Globalization;
using System.Numerics;
using Engine.UI;
using Zorvane;
using Zorvane.SaveData;
using Zorvane.UI;

namespace VelvetComet;

/// <summary>
/// The reward wheel's page: a swipe spins the inner (gem) wheel to its pre-rolled or scripted segment; a watched
/// bonus-spin video lets a second swipe spin the outer (multiplier) ring; collect credits the gems, restarts the
/// free-gift countdown, pre-rolls the next visit's segments and returns to the title a second later. While the page
/// shows it is the touch receiver. The page's OK button (which the back key presses too) leaves only a fresh page: from
/// the first swipe on the way off is collect, so a won prize cannot be thrown away. Each ring's spin counts in the
/// player record, and is saved, as the ring stops: an app left between a spin and collect keeps the spin counted
/// (the scripted results move on) and pays nothing.
/// </summary>
public class cFreeGiftWheelScreen : Behaviour, IPageInit, IReceiveInput
{
    public enum eState
    {
        Fresh = 0,
        SpinningInnerCircle = 1,
        PostInnerCircleSpin = 2,
        WaitingForSecondSpin = 3,
        SpinningOuterCircle = 4,
        PostOuterCircleSpin = 5,
        End = 6,
    }

    private const float ParticleShowTime = 2.5f;
    private const float SwipeLength = 50f;

    public eState m_eState = eState.Fresh;
    /// <summary>The item won by the inner spin; none before it.</summary>
    public cFreeGiftData.cFreeGiftWheelItem? m_WonItem;
    /// <summary>Gems to credit: the inner amount, times the multiplier after a bonus spin.</summary>
    public int m_iRewardAmount;
    public IReceiveInput? m_PreviousInputReceiver;
    public cFreeGiftWheel? m_InnerWheel, m_OuterWheel;
    public SceneObject? m_GemsAwardedObject;
    public float m_fParticleTimer;
    public cFreeGiftWheel? m_LastSpunWheel;
    public SceneObject? m_BonusSpinButton, m_CollectButton;
    /// <summary>The OK button, which leaves the page without a prize; offered only until the first swipe.</summary>
    public SceneObject? m_LeaveButton;
    public Text? m_RewardAmountText;
    public Text? m_BottomTipText;
    public Image? m_OuterRingDarkOverlayImage, m_InnerRingDarkOverlayImage;
    /// <summary>Overlay alpha when light (x) and when dark (y).</summary>
    public Vector2 m_OuterRingDarkOverlayAlphaValues = new(0f, 0.666f);
    public Vector2 m_InnerRingDarkOverlayAlphaValues = new(0f, 0.666f);
    public cSmoothValue m_OuterRingDarkOverlaySmoothAlpha = new(0f, 0.3f);
    public cSmoothValue m_InnerRingDarkOverlaySmoothAlpha = new(0f, 0.3f);
    public Image? m_OuterRingGoldHighlightImage, m_InnerRingGoldHighlightImage;
    public SceneObject? m_SwipeHand;
    public float m_fCloseDelay = 1f;
    public float m_fStateTimer;

    /// <summary>The pre-rolled segment of each wheel; -1 = none yet.</summary>
    public int m_iInnerRewardIndex { get; set; } = -1;
    public int m_iOuterRewardIndex { get; set; } = -1;

    private static cSaveDataComponent_Player.cSaveDataPlayer? Record => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    public void OnPageInit() => Main.FreeGiftWheelScreen = this;

    protected override void Awake()
    {
        m_iInnerRewardIndex = -1;
        m_iOuterRewardIndex = -1;
    }

    protected override void OnEnable()
    {
        SetState(eState.Fresh);
        var input = Main.InputManager;
        if (input is not null)
        {
            m_PreviousInputReceiver = input.m_InputReceiver;
            input.RegisterInputReceiver(this, true);
        }
        if (Prefs.GetInt(cLoadingScreen.LS_SESSION_COUNT, 0) == 1) Main.AnalyticsManager?.LogFTUELevelUp();
        LoadRewardIndices();
    }

    protected override void OnDisable()
    {
        if (m_PreviousInputReceiver is not null) Main.InputManager?.RegisterInputReceiver(m_PreviousInputReceiver, true);
    }

    /// <summary>
    /// Keeps the indices of an earlier showing in this app run; otherwise takes the record's, re-rolling any that no
    /// longer fits its wheel (and then saving both).
    /// </summary>
    private void LoadRewardIndices()
    {
        if (m_iInnerRewardIndex >= 0 && m_iOuterRewardIndex >= 0) return;
        var record = Record;
        if (record is null) return;
        int inner = record.GetFreeGiftInnerRewardIndex(), outer = record.GetFreeGiftOuterRewardIndex();
        bool replaced = false;
        if (!Fits(inner, m_InnerWheel))
        {
            inner = m_InnerWheel?.m_GiftsData?.GetWeightedRandomIndex() ?? 0;
            replaced = true;
        }
        if (!Fits(outer, m_OuterWheel))
        {
            outer = m_OuterWheel?.m_GiftsData?.GetWeightedRandomIndex() ?? 0;
            replaced = true;
        }
        m_iInnerRewardIndex = inner;
        m_iOuterRewardIndex = outer;
        if (!replaced) return;
        StoreRewardIndices(record);
        Main.SaveDataManager?.SaveGame();
    }

    private static bool Fits(int index, cFreeGiftWheel? wheel) => index >= 0 && index < (wheel?.m_GiftsData?.m_iSectionCount ?? 0);

    private void StoreRewardIndices(cSaveDataComponent_Player.cSaveDataPlayer record)
    {
        record.SetFreeGiftRewardInnerIndex(m_iInnerRewardIndex);
        record.SetFreeGiftRewardOuterIndex(m_iOuterRewardIndex);
    }

    /// <summary>Stores the state and runs its entry actions.</summary>
    public void SetState(eState newState)
    {
        m_eState = newState;
        switch (newState)
        {
            case eState.Fresh:
                m_LastSpunWheel = null;
                m_WonItem = null;
                m_iRewardAmount = 0;
                SetButtons(false, false);
                m_LeaveButton?.SetActive(true);
                SetActive(m_BottomTipText, true);
                SetRingDarkOverlays(false, true, true);
                SetActive(m_InnerRingGoldHighlightImage, false);
                SetActive(m_OuterRingGoldHighlightImage, false);
                m_SwipeHand?.SetActive(true);
                m_GemsAwardedObject?.SetActive(false);
                break;
            case eState.SpinningInnerCircle:
            case eState.SpinningOuterCircle:
                SetButtons(false, false);
                m_LeaveButton?.SetActive(false);
                SetActive(m_BottomTipText, false);
                m_SwipeHand?.SetActive(false);
                break;
            case eState.PostInnerCircleSpin:
                Main.RateMeManager?.GetRateMeRules()?.SetHasPassedAdditionalConditions(true);
                Haptics.Play(HapticType.Success);
                ShowGemsAwarded();
                SetButtons(IsDoubleCurrencyVideoAvailable(), true);
                CountSpin(record => record.IncreaseNumberOfFreeGiftWheelSpins());
                SetActive(m_InnerRingGoldHighlightImage, true);
                SetActive(m_BottomTipText, false);
                break;
            case eState.WaitingForSecondSpin:
                SetButtons(false, false);
                SetActive(m_BottomTipText, true);
                SetRingDarkOverlays(true, false, false);
                m_SwipeHand?.SetActive(true);
                BareWonSegment();
                break;
            case eState.PostOuterCircleSpin:
                Haptics.Play(HapticType.Success);
                ShowGemsAwarded();
                SetButtons(false, true);
                CountSpin(record => record.IncreaseNumberOfFreeGiftMultiplierSpins());
                SetActive(m_OuterRingGoldHighlightImage, true);
                SetActive(m_BottomTipText, false);
                SetRingDarkOverlays(false, false, false);
                break;
            case eState.End:
                SetButtons(false, false);
                SetActive(m_BottomTipText, false);
                m_fStateTimer = m_fCloseDelay;
                break;
            default:
                Log.Error("[cFreeGiftWheelScreen] Invalid new state!");
                break;
        }
    }

    /// <summary>The inner overlay darkens all of the inner wheel but the won segment, which faces the pointer.</summary>
    private void BareWonSegment()
    {
        if (m_InnerRingDarkOverlayImage is null) return;
        float s = m_InnerWheel?.m_GiftsData is { m_iSectionCount: > 0 } data ? data.GetSectionAngleSize(0) : 0f;
        m_InnerRingDarkOverlayImage.fillAmount = Math.Clamp(1f - s / 360f, 0f, 1f);
        m_InnerRingDarkOverlayImage.transform.localEulerAngles = new Vector3(0f, 0f, s * 0.5f + 0.5f);
    }

    private void ShowGemsAwarded()
    {
        m_GemsAwardedObject?.SetActive(true);
        m_fParticleTimer = 0f;
    }

    /// <summary>A ring has stopped: its spin is counted for good and saved, before anything is collected.</summary>
    private static void CountSpin(Action<cSaveDataComponent_Player.cSaveDataPlayer> count)
    {
        if (Record is not { } record) return;
        count(record);
        Main.SaveDataManager?.SaveGame();
    }

    /// <summary>Whether the OK button may leave the page: only before the first swipe of this showing.</summary>
    public bool CanLeave() => m_eState == eState.Fresh;

    private void SetButtons(bool bonus, bool collect)
    {
        m_BonusSpinButton?.SetActive(bonus);
        m_CollectButton?.SetActive(collect);
    }

    private static void SetActive(Component? component, bool active) => component?.sceneObject.SetActive(active);

    /// <summary>A wheel finished its prize spin on <paramref name="wonItem"/>: the prize (or its multiplication) is shown.</summary>
    public void OnSpinningComplete(cFreeGiftData.cFreeGiftWheelItem wonItem)
    {
        var analytics = Main.AnalyticsManager;
        if (m_WonItem is null)
        {
            m_WonItem = wonItem;
            m_iRewardAmount = wonItem.m_ItemAmount;
            analytics?.LogWheelFreeSpin(m_iRewardAmount, wonItem.m_ItemName);
        }
        else
        {
            analytics?.LogWheelBonusSpin(m_iRewardAmount, wonItem.m_ItemAmount, wonItem.m_ItemName);
            m_iRewardAmount *= wonItem.m_ItemAmount;
        }
        if (m_RewardAmountText is not null) m_RewardAmountText.text = m_iRewardAmount.ToString(CultureInfo.InvariantCulture);
        PlayPrizeSound();

        if (m_eState == eState.SpinningOuterCircle) SetState(eState.PostOuterCircleSpin);
        else if (m_eState == eState.SpinningInnerCircle) SetState(eState.PostInnerCircleSpin);
        else Log.Error("Spinning circle complete but invalid screen state!");
    }

    private void PlayPrizeSound() => cFreeGiftWheel.PlayWheelSound(m_LastSpunWheel is { IsBonusWheel: true }
        ? cAudioManager.eSound.WHEEL_BONUS_PRIZE
        : cAudioManager.eSound.WHEEL_PRIZE);

    /// <summary>
    /// The collect button: once per showing, after a prize spin. The next visit's segments are pre-rolled, the free
    /// gift is counted (which saves, and the notification rules' flush of the preferences then lands that save whole
    /// at once) and the gems are credited (saved again, landing over the next frames). The record takes the gems
    /// before the gift is counted, so the save that counts the gift holds them too: a kill at any moment leaves the
    /// gift collected with its gems, or neither.
    /// </summary>
    public void CollectReward()
    {
        if (m_eState is not (eState.PostInnerCircleSpin or eState.PostOuterCircleSpin)) return;
        var run = Main.PrototypeGameManager;
        if (Record is { } record)
        {
            m_iInnerRewardIndex = m_InnerWheel?.m_GiftsData?.GetWeightedRandomIndex() ?? 0;
            m_iOuterRewardIndex = m_OuterWheel?.m_GiftsData?.GetWeightedRandomIndex() ?? 0;
            StoreRewardIndices(record);
            // The gem count the credit below stores: the wallet with the prize.
            record.m_iCurrency = Counts.Add(run?.GetCurrentPickupCount() ?? record.m_iCurrency, m_iRewardAmount);
        }
        Main.FreeGiftManager?.CollectedFreeGift();
        run?.AddCurrencyAndAddToSaveData(m_iRewardAmount, true);
        cCurrencyDisplay.RefreshAll();
        ShowGemsAwarded();
        PlayPrizeSound();
        SetState(eState.End);
    }

    /// <summary>The bonus-spin video paid: the outer ring may be spun, when the inner prize is waiting for it.</summary>
    public void OnWatchedBonusSpinAd()
    {
        if (m_eState != eState.PostInnerCircleSpin) return;
        SetState(eState.WaitingForSecondSpin);
    }

    /// <summary>
    /// Whether the bonus spin is offered: a rewarded video can show now at the double-reward location, the one the
    /// results page asks about for its double-gems button. The bonus spin's own video still plays at its own location.
    /// </summary>
    public bool IsDoubleCurrencyVideoAvailable() =>
        Main.AdFrameworkManager?.CanShowRewardedVideo(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.DOUBLE_REWARD)) ?? false;

    public bool GetIsComplete() => m_eState == eState.End;

    public bool PerformActionOnKeyDown() => false;

    /// <summary>Back to the title without an interstitial; hiding the page returns the touch input.</summary>
    public void Close()
    {
        Main.AnalyticsManager?.LogFTUETitleScreen();
        Main.GameManager?.StartState(cGameManager.eState.TITLE_SCREEN, false);
    }

    protected override void Update()
    {
        if (m_eState == eState.End && m_fStateTimer > 0f)
        {
            m_fStateTimer -= Time.deltaTime;
            if (m_fStateTimer <= 0f) Close();
        }
        if (m_GemsAwardedObject is { activeInHierarchy: true })
        {
            m_fParticleTimer += Time.deltaTime;
            if (m_fParticleTimer >= ParticleShowTime)
            {
                m_fParticleTimer = 0f;
                m_GemsAwardedObject.SetActive(false);
            }
        }
        TickOverlay(m_OuterRingDarkOverlaySmoothAlpha, m_OuterRingDarkOverlayImage);
        TickOverlay(m_InnerRingDarkOverlaySmoothAlpha, m_InnerRingDarkOverlayImage);
    }

    private static void TickOverlay(cSmoothValue alpha, Image? image)
    {
        if (!alpha.IsBusy()) return;
        alpha.Tick();
        if (image is null) return;
        SetImageAlpha(image, alpha.GetValue());
        ShowOverlayByAlpha(image);
    }

    private static void ShowOverlayByAlpha(Image image)
    {
        bool visible = image.color.a > 0f;
        if (image.sceneObject.activeSelf != visible) image.sceneObject.SetActive(visible);
    }

    /// <summary>Darkens the inner (<paramref name="middle"/>) and outer ring, eased or at once.</summary>
    public void SetRingDarkOverlays(bool middle, bool outer, bool instantly)
    {
        m_OuterRingDarkOverlaySmoothAlpha.SetValue(outer ? m_OuterRingDarkOverlayAlphaValues.Y : m_OuterRingDarkOverlayAlphaValues.X);
        m_InnerRingDarkOverlaySmoothAlpha.SetValue(middle ? m_InnerRingDarkOverlayAlphaValues.Y : m_InnerRingDarkOverlayAlphaValues.X);
        if (!instantly) return;
        m_OuterRingDarkOverlaySmoothAlpha.Skip();
        m_InnerRingDarkOverlaySmoothAlpha.Skip();
        ApplyAlphaAtOnce(m_OuterRingDarkOverlaySmoothAlpha, m_OuterRingDarkOverlayImage);
        ApplyAlphaAtOnce(m_InnerRingDarkOverlaySmoothAlpha, m_InnerRingDarkOverlayImage);
    }

    private static void ApplyAlphaAtOnce(cSmoothValue alpha, Image? image)
    {
        if (image is null) return;
        SetImageAlpha(image, alpha.GetValue());
        ShowOverlayByAlpha(image);
    }

    /// <summary>Keeps the image's colour and sets its opacity.</summary>
    public static void SetImageAlpha(Graphic image, float alpha) => image.color = image.color.WithAlpha(alpha);

    public float GetMinimumSwipeLength() => SwipeLength;

    public void ProcessTapDown(Vector2 position) { }

    public void ProcessTapUp(Vector2 start, Vector2 end) { }

    /// <summary>A swipe spins the inner wheel on a fresh page and the outer ring after the bonus video; otherwise nothing.</summary>
    public void ProcessSwipe(Vector2 start, Vector2 end)
    {
        var wheel = m_eState switch
        {
            eState.Fresh => m_InnerWheel,
            eState.WaitingForSecondSpin => m_OuterWheel,
            _ => null,
        };
        if (wheel is null) return;
        wheel.SetSwipeDelta(Vector2.Distance(start, end) - SwipeLength);
        wheel.SpinTheWheel();
        m_LastSpunWheel = wheel;
        SetState(m_eState == eState.Fresh ? eState.SpinningInnerCircle : eState.SpinningOuterCircle);
    }
}
