using System.Globalization;
using System.Numerics;
using Engine.UI;
using Zorvane;
using Zorvane.Platform;
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// The theme store page: a ship tab and a trail tab, one card per theme of the selected tab, the unlock-by-video
/// progress that rewarded videos credit, and the gems of the store's free-gems video.
/// </summary>
public class cStoreScreen : Behaviour, IPageInit
{
    public enum eStoreTab
    {
        Ships = 0,
        Trails = 1,
        Count = 2,
    }

    /// <summary>Seconds the gems-awarded effect stays up.</summary>
    private const float GemsAwardedTime = 2.5f;

    public eStoreTab m_eStoreTab;

    /// <summary>Designer-set: one title per tab, shown only for the selected tab.</summary>
    public SceneObject[] m_TabTitles = [];

    /// <summary>Designer-set: the card list.</summary>
    public ScrollRect? m_ScrollRect;

    /// <summary>Designer-set: the gems-awarded effect.</summary>
    public SceneObject? m_GemsAwardedObject;

    public float m_fParticleTimer;

    /// <summary>Designer-set: the template of the cards, deactivated once the cards are made.</summary>
    public cStoreItemCard? m_StoreItemCardTemplate;

    public List<cStoreItemCard> m_StoreItemCards = new();

    /// <summary>Id of the theme whose video unlock was requested last.</summary>
    public string m_sVideoAdID { get; set; } = string.Empty;

    public cPage? m_Page;

    /// <summary>Designer-set: the arrow that invites scrolling.</summary>
    public Animator? m_BottomArrowAnim;

    public readonly int m_BottomArrowAnimTrigger = Animator.StringToHash("play");

    private static readonly Vector2 ListTop = new(0f, 1f);

    public List<cShipTheme> m_ShipThemeList => Main.ThemeManager!.m_ShipThemes;
    public List<cTrailTheme> m_TrailThemeList => Main.ThemeManager!.m_TrailThemes;
    public int m_iShipThemeCount => m_ShipThemeList.Count;
    public int m_iTrailThemeCount => m_TrailThemeList.Count;

    public void OnPageInit()
    {
        Main.StoreScreen = this;
        m_Page = Main.UIManager?.TryGetPage(cPage.ePage.STORE_SCREEN);
    }

    protected override void Awake() => InstantiateStoreCards();

    /// <summary>As many cards as the longer theme list, cloned beside the template, which is then switched off.</summary>
    private void InstantiateStoreCards()
    {
        var template = m_StoreItemCardTemplate;
        if (template is null || Main.ThemeManager is null) return;
        int n = Math.Max(m_iShipThemeCount, m_iTrailThemeCount);
        var parent = template.sceneObject.parent;
        for (int i = 0; i < n; i++)
        {
            var card = SceneObject.Instantiate(template, parent);
            if (parent is not null) card.sceneObject.layer = parent.layer;
            m_StoreItemCards.Add(card);
        }
        template.sceneObject.SetActive(false);
    }

    public void GoToShipTab()
    {
        Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS);
        ChangeTab(eStoreTab.Ships);
        if (Main.SaveDataComponentPlayer?.GetSaveData() is { } record) record.SeenShipStoreCTA = true;
        Main.StoreCTAHandler?.RefreshStoreCTAs();
    }

    public void GoToTrailTab()
    {
        Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS);
        ChangeTab(eStoreTab.Trails);
        if (Main.SaveDataComponentPlayer?.GetSaveData() is { } record) record.SeenTrailStoreCTA = true;
        Main.StoreCTAHandler?.RefreshStoreCTAs();
    }

    /// <summary>Selects a tab: the list back at its top, the bar's shop button, the tab's title, and its themes on the cards.</summary>
    public void ChangeTab(eStoreTab newTab)
    {
        m_eStoreTab = newTab;
        if (m_ScrollRect is not null) m_ScrollRect.normalizedPosition = ListTop;
        Main.BottomBar?.SetActiveButton(newTab == eStoreTab.Ships ? eBottomBarButton.ShipShop : eBottomBarButton.TrailShop);
        for (int i = 0; i < m_TabTitles.Length; i++) m_TabTitles[i]?.SetActive(i == (int)newTab);
        bool ships = newTab == eStoreTab.Ships;
        int k = ships ? m_iShipThemeCount : m_iTrailThemeCount;
        for (int i = 0; i < m_StoreItemCards.Count; i++)
        {
            var card = m_StoreItemCards[i];
            if (i < k)
            {
                if (ships) card.Setup(m_ShipThemeList[i]);
                else card.Setup(m_TrailThemeList[i]);
            }
            card.sceneObject.SetActive(i < k);
        }
        SetButtonsInteractable(true);
        m_BottomArrowAnim?.SetTrigger(m_BottomArrowAnimTrigger);
    }

    public void SetButtonsInteractable(bool interactable)
    {
        m_Page?.SetButtonsInteractable(interactable);
        for (int i = 0; i < m_StoreItemCards.Count; i++) m_StoreItemCards[i].SetButtonsInteractable(interactable);
    }

    protected override void Update()
    {
        if (m_GemsAwardedObject is { activeInHierarchy: true })
        {
            m_fParticleTimer += Time.deltaTime;
            if (m_fParticleTimer >= GemsAwardedTime)
            {
                m_fParticleTimer = 0f;
                m_GemsAwardedObject.SetActive(false);
            }
        }
        if (m_ScrollRect is not null && (m_Page?.IsInTransitionIn() ?? false)) m_ScrollRect.normalizedPosition = ListTop;
    }

    /// <summary>
    /// A store video was watched to its reward. A theme-unlock video adds one watched video to <see cref="m_sVideoAdID"/>
    /// in the saves of the video's own kind (ship purposes 9 to 11, trail purposes 12 to 14), whichever tab is selected,
    /// and unlocks the theme once enough videos are watched; the free-gems video credits its gems. The game is saved.
    /// </summary>
    public void OnRewardVideoWatched(cVideoAdsManager.eAdType adType, int reward)
    {
        if (adType is >= cVideoAdsManager.eAdType.UNLOCK_SHIP_1 and <= cVideoAdsManager.eAdType.UNLOCK_TRAIL_3)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[cStoreScreen] Video Ad: theme '{0}' unlock progress increased.", m_sVideoAdID));
            CreditVideo(adType <= cVideoAdsManager.eAdType.UNLOCK_SHIP_3);
        }
        else if (adType == cVideoAdsManager.eAdType.STORE_FREE_COINS)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[cStoreScreen] Video Ad: Free gems reward: {0}", reward));
            Main.AnalyticsManager?.NewResourceEvent(eResourceFlowType.Source, "Diamonds", reward, "RewardedVideo", "StorePage");
            Main.PrototypeGameManager?.AddCurrencyAndAddToSaveData(reward, true);
            // The gems fly into the bar's balance; the picture credits nothing, the line above did.
            Main.TopBar?.PlayFreeGemsVideoRewardGemAnim();
            m_GemsAwardedObject?.SetActive(true);
            for (int i = 0; i < m_StoreItemCards.Count; i++)
            {
                if (m_StoreItemCards[i].m_BaseThemeData is { m_eUnlockMethod: eUnlockMethod.VideoWatches }) m_StoreItemCards[i].Refresh();
            }
        }
        Main.SaveDataManager?.SaveGame();
    }

    private void CreditVideo(bool ship)
    {
        var themes = Main.ThemeManager;
        if (themes is null) return;
        string id = m_sVideoAdID;
        if (ship) themes.IncreaseVideosWatchedForShip(id);
        else themes.IncreaseVideosWatchedForTrail(id);
        cBaseTheme? theme = ship ? FindTheme(m_ShipThemeList, id) : FindTheme(m_TrailThemeList, id);
        if (theme is null) return;
        int watched = ship ? themes.GetVideosWatchedForShip(id) : themes.GetVideosWatchedForTrail(id);
        var card = FindCard(theme);
        if (watched < theme.m_iVideoWatchesRequired)
        {
            card?.Refresh();
            return;
        }
        if (card is not null) card.UnlockItem();
        else UnlockTheme(theme);
        Main.AnalyticsManager?.LogThemeUnlockedByVideo(ship, theme.name);
    }

    /// <summary>A theme whose card is not on the selected tab unlocks and is equipped all the same, as its card would do it.</summary>
    internal static void UnlockTheme(cBaseTheme theme)
    {
        cStoreItemCard.Unlock(theme);
        if (theme is cShipTheme) Main.ThemeManager?.SetCurrentShipTheme(theme.m_iHash);
        else Main.ThemeManager?.SetCurrentTrailTheme(theme.m_iHash);
        Main.StoreCTAHandler?.RefreshStoreCTAs();
    }

    private static cBaseTheme? FindTheme<T>(List<T> themes, string id) where T : cBaseTheme
    {
        foreach (var theme in themes)
        {
            if (string.Equals(theme.m_sID, id, StringComparison.Ordinal)) return theme;
        }
        return null;
    }

    /// <summary>The card that shows this very theme, when the selected tab shows it.</summary>
    private cStoreItemCard? FindCard(cBaseTheme theme)
    {
        foreach (var card in m_StoreItemCards)
        {
            if (ReferenceEquals(card.m_BaseThemeData, theme) && card.sceneObject.activeSelf) return card;
        }
        return null;
    }
}
