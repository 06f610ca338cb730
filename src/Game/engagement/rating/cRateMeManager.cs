using Zorvane.RemoteData;
using Zorvane.Store;

namespace Zorvane;

/// <summary>
/// Keeps the player's answer to the rate prompt, when it was last shown and the build it belongs to, in the
/// preference store, and decides with its rules whether the prompt may show now. Every new build forgets the
/// previous answer. It also pays the coins of a rating given on the rate page once the page has hidden.
/// </summary>
/// <remarks>
/// The rating reaches the disk with the preference store's next flush (often as the store's page sends the app to the
/// background), and the coins with the inventory's own file, so no single write holds both. The rate page's OK marks
/// the coins owed, in a <see cref="PendingGift"/> record set beside the rated status, so that both reach the disk in
/// the same flush; the page's hide pays what is owed, and a start pays what an earlier launch left owed (killed before
/// the page had hidden, or with the coins refused by the inventory). So a kill at any moment neither loses the coins of
/// a rated build, which never asks again, nor pays them twice.
/// </remarks>
public class cRateMeManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the app, which asks for the review and
    // knows the store page.
    /// <summary>The build number, the native review and the store page's address.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>The free gift, made ready at once when the player goes to rate for the first time.</summary>
    private static cFreeGiftManager? FreeGiftManager => Main.FreeGiftManager;
    /// <summary>The store facade, which pays the rating's coins.</summary>
    private static cZorStoreManager? ZorStoreManager => Main.ZorStoreManager;
    /// <summary>The tuned amount of the rating's coins.</summary>
    private static cTweakablesManager? TweakablesManager => Main.TweakablesManager;

    /// <summary>A rating is asked for through the app.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, ZorApp, nameof(ZorApp));

    /// <summary>Stored as int.</summary>
    public enum eRateMeStatus
    {
        NOT_ASKED = -1,
        RATED = 0,
        LATER = 1,
        DENIED = 2,
        DID_NOT_LIKE = 3,
    }

    public const string m_RateMeVersionKey = "RateMeP4Version";
    public const string m_RateMeStatusKey = "RateMeStatus";
    public const string m_RateMeLastAskedKey = "RateMeLastAsked";

    /// <summary>Preference key (text): the coins of a rating on the rate page while they are owed, the record of a <see cref="PendingGift"/>.</summary>
    public const string m_RateMeRewardOwedKey = "RateMeRewardOwed";

    /// <summary>The reason the rating's coins are given with.</summary>
    private const string RATE_ME_REWARD_REASON = "Rate Me Reward";

    /// <summary>The rules; none until the component starts.</summary>
    public cRateMeRules? m_RateMeRules;

    /// <summary>The build number the prompt state belongs to.</summary>
    public int m_RateMeVersion;

    public eRateMeStatus m_Status = eRateMeStatus.NOT_ASKED;

    /// <summary>When the prompt was last shown, whole seconds since 1970-01-01 UTC.</summary>
    public int m_RateMeLastAsked;

    /// <summary>This launch is the first of a new build.</summary>
    public bool m_IsAppUpdate;

    /// <summary>The rating's coins while they are owed.</summary>
    private PendingGift? m_RewardOwed;

    protected override void Awake()
    {
        Main.RateMeManager = this;
        m_RewardOwed = new PendingGift(m_RateMeRewardOwedKey, RATE_ME_REWARD_REASON, RATE_ME_REWARD_REASON, RewardItem, static _ => false);
    }

    protected override void OnDestroy() => m_RewardOwed?.Forget();

    protected override void Start()
    {
        m_RateMeRules = new cRateMeRules(86400, 2);

        int build = CurrentBuild();
        m_RateMeLastAsked = ReadOrStore(m_RateMeLastAskedKey, 0);
        m_RateMeVersion = ReadOrStore(m_RateMeVersionKey, build);
        m_Status = (eRateMeStatus)ReadOrStore(m_RateMeStatusKey, (int)eRateMeStatus.NOT_ASKED);

        if (build != m_RateMeVersion)
        {
            m_IsAppUpdate = true;
            UpdateStatus(eRateMeStatus.NOT_ASKED);
            m_RateMeLastAsked = 0;
            Prefs.SetInt(m_RateMeLastAskedKey, 0);
            m_RateMeRules.OnVersionUpgraded();
            UpdateVersionAsked();
        }

        m_RateMeRules.SetupRules();
        enabled = false;
    }

    private static int ReadOrStore(string key, int valueWhenAbsent)
    {
        if (Prefs.HasKey(key)) return Prefs.GetInt(key);
        Prefs.SetInt(key, valueWhenAbsent);
        return valueWhenAbsent;
    }

    private static int CurrentBuild() => ZorApp?.GetP4Version() ?? 0;

    /// <summary>Whole seconds since 1970-01-01 UTC now.</summary>
    internal static int UnixNow() => (int)WallClock.UnixSeconds;

    /// <summary>
    /// Whether the rate popup should show now; consumes the recorded good moment. When it answers true the time and
    /// build of this request are stored.
    /// </summary>
    public bool TryShowRateMePopupAndClearConditions()
    {
        if (m_RateMeRules is null || !CheckRules()) return false;
        UpdateTimeAsked();
        UpdateVersionAsked();
        return true;
    }

    public bool CheckRules() => m_Status switch
    {
        eRateMeStatus.NOT_ASKED => m_RateMeRules!.PassRulesForFirstRequest(),
        eRateMeStatus.LATER => m_RateMeRules!.PassRulesForReRequest(),
        eRateMeStatus.DID_NOT_LIKE when m_IsAppUpdate => m_RateMeRules!.PassRulesForFirstRequest(),
        _ => false,
    };

    /// <summary>The same question as <see cref="CheckRules"/> without consuming the good moment.</summary>
    public bool CanShowRateMePopup() => m_RateMeRules is { } rules && m_Status switch
    {
        eRateMeStatus.LATER => rules.HasPassedRulesForReRequest(),
        eRateMeStatus.NOT_ASKED or eRateMeStatus.DID_NOT_LIKE => rules.HasPassedRulesForFirstRequest(),
        _ => false,
    };

    /// <summary>
    /// The player goes to rate the app: the answer is stored and the store's page (or the platform's review) opens. Only
    /// the answer that makes the status rated from another makes the free gift ready; a player who has rated may open
    /// the store's page again for nothing. The status is set before the gift's save, which writes the preference store
    /// with the record, so a kill at any moment keeps both or neither.
    /// </summary>
    public void PlayerResponse_DoRateMe()
    {
        bool newRating = m_Status != eRateMeStatus.RATED;
        UpdateStatus(eRateMeStatus.RATED);
        if (newRating) FreeGiftManager?.MakeGiftReady();
        if (!(ZorApp?.RequestNativeAppReview() ?? false)) OpenRateMeViaURL();
    }

    /// <summary>
    /// The rate page's OK: the player goes to rate the app (<see cref="PlayerResponse_DoRateMe"/>) and, for a rating
    /// this build has not had, the coins are owed until the page has hidden. The debt is set beside the status, so any
    /// flush of the preference store writes both.
    /// </summary>
    public void PlayerResponse_DoRateMeOnRatePage()
    {
        if (m_Status != eRateMeStatus.RATED) m_RewardOwed?.Owe(RewardGift());
        PlayerResponse_DoRateMe();
    }

    /// <summary>
    /// The rate page has hidden: pays the coins owed, once. Any other hide, a rated status set some other way
    /// included, pays nothing.
    /// </summary>
    public void PayOwedReward()
    {
        if (m_RewardOwed is { IsPending: true } owed) owed.Give(ZorStoreManager, RewardGift());
    }

    /// <summary>At start, before anything else gives coins: pays what an earlier launch left owed (see the class remarks).</summary>
    public void PayRewardOwedAtStart() => m_RewardOwed?.Complete(ZorStoreManager);

    /// <summary>The tuned reward: coins, or nothing when the tuning gives none.</summary>
    private static List<PendingGift.Item> RewardGift() =>
        TweakablesManager is { m_RateMeRewardAmount: > 0 } tweakables
            ? [new PendingGift.Item(0, ZorStore.COINS_CURRENCY_ITEM_ID, tweakables.m_RateMeRewardAmount)]
            : [];

    /// <summary>A record's item as the rating pays it: its coins in the tuned amount, which a record cannot raise.</summary>
    private static PendingGift.Item? RewardItem(PendingGift.Item item)
    {
        if (item.Reward != 0 || item.ItemId != ZorStore.COINS_CURRENCY_ITEM_ID) return null;
        var gift = RewardGift();
        return gift.Count == 0 ? null : gift[0];
    }

    public void PlayerResponse_Later() => UpdateStatus(eRateMeStatus.LATER);

    public void PlayerResponse_DontRateMe() => UpdateStatus(eRateMeStatus.DENIED);

    public void PlayerResponse_DidNotLike() => UpdateStatus(eRateMeStatus.DID_NOT_LIKE);

    /// <summary>Opens the app's store page; an empty address opens nothing.</summary>
    public void OpenRateMeViaURL()
    {
        var url = ZorApp?.RATE_APP_URL;
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    /// <summary>This platform has no game-centre rating.</summary>
    public void OpenRateMeViaGameCenter() { }

    public void UpdateStatus(eRateMeStatus status)
    {
        m_Status = status;
        Prefs.SetInt(m_RateMeStatusKey, (int)status);
    }

    public void UpdateTimeAsked()
    {
        m_RateMeLastAsked = UnixNow();
        Prefs.SetInt(m_RateMeLastAskedKey, m_RateMeLastAsked);
    }

    public void UpdateVersionAsked()
    {
        m_RateMeVersion = CurrentBuild();
        Prefs.SetInt(m_RateMeVersionKey, m_RateMeVersion);
    }

    public int GetTimeSinceLastAsked() => UnixNow() - m_RateMeLastAsked;

    /// <summary>The rules made when the component started; none before that.</summary>
    public cRateMeRules? GetRateMeRules() => m_RateMeRules;

    public int GetTimeLastAsked() => m_RateMeLastAsked;

    /// <summary>This launch is the first of a new build.</summary>
    public bool IsAppUpdate() => m_IsAppUpdate;

    public bool HasRatingBeenGiven() => m_Status == eRateMeStatus.RATED;
    public bool HasRatingBeenDenied() => m_Status == eRateMeStatus.DENIED;
    public bool IsWaitingToBeAsked() => m_Status == eRateMeStatus.NOT_ASKED;
    public bool HasRatingBeenDisliked() => m_Status == eRateMeStatus.DID_NOT_LIKE;
}
