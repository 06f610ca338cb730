using Engine.UI;
using Zorvane.Store;

namespace VelvetComet;

/// <summary>
/// The gift box: a press (after a short delay) opens the box and picks the gift; when the opening animation ends the
/// prize is shown, given and counted as collected in the same frame, so a kill can neither lose it nor give it twice.
/// A watched video may then double a coin prize.
/// </summary>
public class cFreeGiftScreen : Behaviour
{
    public enum eState
    {
        PREPARE = 0,
        WAIT_TO_OPEN_GIFT = 1,
        OPEN_GIFT = 2,
        GET_PRIZE = 3,
        DISPLAY_PRIZE = 4,
        PRIZE_DISPLAYED = 5,
        PRIZE_ANIMIATE = 6,
        WAIT_FOR_PLAYER_TO_EXIT_SCREEN = 7,
    }

    public const string m_LockerKeyButtonsTrigger = "lockerkeybuttons";
    public const string m_CoinsButtonsTrigger = "coinbuttons";
    public const float m_InputDelay = 0.5f;
    private const string OpenBoxTrigger = "OpenBox";
    private const string CurrencyTag = "[currency]";

    public eState m_State;
    public Animator? m_Animator;
    public Animator? m_ButtonsAnimator;
    public SceneObject? m_DoubleButton;
    public Text? m_RewardText;
    public SceneObject? m_TapToOpen;
    /// <summary>The coin counter of the page.</summary>
    public cCoinsDisplay? m_CoinDisplay;
    public string m_StoreItemIdToGive = string.Empty;
    public int m_NumItemsToGive;
    public bool m_bRewardIsLockerKeys;
    public float m_InputTimer;
    public bool m_bDoubleReward;

    protected override void Awake()
    {
        var manager = Main.FreeGiftManager;
        if (manager is null) Log.Error("[cFreeGiftScreen] The free-gift manager must exist before the gift box.");
        else manager.m_FreeGiftScreen = this;
    }

    protected override void OnEnable()
    {
        m_State = eState.PREPARE;
        if (m_Animator is not null) m_Animator.enabled = true;
        m_bDoubleReward = false;
        m_StoreItemIdToGive = string.Empty;
        m_NumItemsToGive = 0;
        if (m_DoubleButton is { activeSelf: false }) m_DoubleButton.SetActive(true);
        m_InputTimer = m_InputDelay;
        m_State = eState.WAIT_TO_OPEN_GIFT;
    }

    /// <summary>The end of the box's opening animation.</summary>
    public void AnimationCompleted() => m_State = eState.GET_PRIZE;

    public bool HasDoubleReward() => m_bDoubleReward;

    protected override void Update()
    {
        switch (m_State)
        {
            case eState.PREPARE:
                ClearRewardText();
                break;
            case eState.WAIT_TO_OPEN_GIFT:
                ClearRewardText();
                m_InputTimer = MathF.Max(0f, m_InputTimer - Time.deltaTime);
                if (m_InputTimer <= 0f && Main.InputManager is { m_bPressed: true }) OpenGift();
                break;
            case eState.GET_PRIZE:
                m_State = eState.DISPLAY_PRIZE;
                break;
            case eState.DISPLAY_PRIZE:
                // Shown, given and collected in one frame.
                ShowPrize();
                m_State = eState.PRIZE_DISPLAYED;
                GiveAndCollect();
                break;
            case eState.PRIZE_DISPLAYED:
                GiveAndCollect();
                break;
        }
    }

    private void ClearRewardText()
    {
        if (m_RewardText is not null && m_RewardText.text.Length > 0) m_RewardText.text = string.Empty;
    }

    private void OpenGift()
    {
        m_Animator?.SetTrigger(OpenBoxTrigger);
        m_TapToOpen?.SetActive(false);
        Main.FreeGiftManager?.GetAndAwardFreeGift(out m_StoreItemIdToGive, out m_NumItemsToGive, false);
        m_bRewardIsLockerKeys = m_StoreItemIdToGive == ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID;
        if (m_bRewardIsLockerKeys) m_NumItemsToGive = Math.Min(m_NumItemsToGive, Main.LockerKeys?.ToLimit ?? m_NumItemsToGive);
        Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS);
        m_State = eState.OPEN_GIFT;
    }

    private void ShowPrize()
    {
        if (m_RewardText is null) return;
        bool plural = m_NumItemsToGive >= 2;
        string currency = m_bRewardIsLockerKeys
            ? plural ? TermCatalogue.UI_Currency.LockerKeys : TermCatalogue.UI_Currency.LockerKey
            : plural ? TermCatalogue.UI_Currency.Coins : TermCatalogue.UI_Currency.Coin;
        string text = plural ? TermCatalogue.UI_FreeGiftScreen.RewardKeys : TermCatalogue.UI_FreeGiftScreen.RewardKey;
        m_RewardText.text = string.Format(System.Globalization.CultureInfo.CurrentCulture, text.Replace(CurrencyTag, currency), m_NumItemsToGive);
    }

    /// <summary>The picked prize goes to the player and the gift counts as collected; then the buttons for leaving show.</summary>
    private void GiveAndCollect()
    {
        if (m_StoreItemIdToGive.Length > 0 && m_NumItemsToGive > 0) Main.FreeGiftManager?.AwardFreeGift(m_StoreItemIdToGive, m_NumItemsToGive);
        else Main.FreeGiftManager?.CollectedFreeGift();
        if (!m_bRewardIsLockerKeys) m_CoinDisplay?.ReleaseDelayedChange();
        if (m_ButtonsAnimator is not null)
        {
            if (m_bRewardIsLockerKeys) m_ButtonsAnimator.SetTrigger(m_LockerKeyButtonsTrigger);
            else if (!m_bDoubleReward) m_ButtonsAnimator.SetTrigger(m_CoinsButtonsTrigger);
        }
        m_State = eState.WAIT_FOR_PLAYER_TO_EXIT_SCREEN;
    }

    /// <summary>
    /// The doubling video ended: the free-gift page takes presses again; a reward deposits a coin prize once more.
    /// </summary>
    public void AdvertSeen(bool bReceiveReward)
    {
        Main.UIManager?.TryGetPage(cPage.ePage.FREE_GIFT_SCREEN)?.SetButtonsInteractable(true);
        if (!bReceiveReward) return;
        if (!m_bRewardIsLockerKeys) Main.Coins?.DepositReward(m_NumItemsToGive, "Free gift prize (doubled)");
        m_bDoubleReward = true;
        if (m_RewardText is not null) m_RewardText.text = TermCatalogue.UI_FreeGiftScreen.AwardDoubled;
        m_DoubleButton?.SetActive(false);
        m_State = eState.PRIZE_ANIMIATE;
    }
}
