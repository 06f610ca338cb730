using System.Globalization;
using Engine.UI;
using Zorvane;
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// One card of the theme store: it shows whether its theme is locked, unlocked or equipped, offers the unlock its
/// theme names (gems, a social page, rewarded videos) and equips an unlocked theme. Its buttons are bound to its
/// handlers in the card template.
/// </summary>
public class cStoreItemCard : Behaviour
{
    public bool m_bUnlocked;
    public cShipTheme? m_ShipThemeData;
    public cTrailTheme? m_TrailThemeData;
    public cBaseTheme? m_BaseThemeData;

    public Image? m_FullSizeImage;
    public Image? m_IconImage;
    public Image? m_IconOutlineImage;
    /// <summary>A view of a model of the theme; no step of the card uses it.</summary>
    public MeshFilter? m_ModelMeshFilter;
    public MeshRenderer? m_ModelMeshRenderer;
    public SceneObject? m_LockedIcon;
    public Button? m_PanelPurchaseButton;
    public Button? m_LikeButton;
    public Image? m_LikeButtonIcon;
    public Text? m_LikeButtonText;
    public Button? m_VideoButton;
    public Text? m_VideoButtonText;
    public Button? m_CurrencyButton;
    public Text? m_CurrencyButtonValueText;
    public Button? m_EquipButton;
    public SceneObject? m_SelectButtonHolder;
    public SceneObject? m_ActiveIndicator;
    public SceneObject? m_ActiveBackground;
    public SceneObject? m_ActiveGlowBorder;
    public SceneObject? m_FreeLabel;
    public Sprite? m_FacebookIcon;
    public Sprite? m_InstagramIcon;
    public Sprite? m_TwitterIcon;
    public SceneObject? m_UnlockPFX;

    /// <summary>Designer-set: the studio's pages that a social unlock opens.</summary>
    public string m_FacebookPageURL = "https://www.facebook.com/zorvanegames";
    public string m_InstagramPageURL = "https://www.instagram.com/zorvanegames";
    public string m_TwitterPageURL = "https://twitter.com/zorvanegames";

    /// <summary>A social page was opened for this card; the unlock follows when the app regains focus.</summary>
    public bool m_bUnlockForSocialMedia;

    /// <summary>The theme whose page was opened, which the unlock is for: a tab change may give the card another theme meanwhile.</summary>
    private cBaseTheme? m_SocialMediaTheme;

    private cThemeManager.ShipChanged? m_OnShipChanged;
    private cThemeManager.TrailChanged? m_OnTrailChanged;

    public bool m_bIsShip => m_ShipThemeData is not null;

    private static cThemeManager Themes => Main.ThemeManager!;

    /// <summary>Subscribes to the theme events for the app's run; the page and its cards live as long.</summary>
    protected override void Awake()
    {
        m_OnShipChanged = OnShipChanged;
        m_OnTrailChanged = OnTrailChanged;
        cThemeManager.OnShipChanged += m_OnShipChanged;
        cThemeManager.OnTrailChanged += m_OnTrailChanged;
    }

    /// <summary>The world's teardown ends the subscriptions with the card.</summary>
    protected override void OnDestroy()
    {
        cThemeManager.OnShipChanged -= m_OnShipChanged;
        cThemeManager.OnTrailChanged -= m_OnTrailChanged;
    }

    protected override void OnEnable() => m_UnlockPFX?.SetActive(false);

    public void Setup(cShipTheme theme)
    {
        m_ShipThemeData = theme;
        m_TrailThemeData = null;
        m_BaseThemeData = theme;
        Refresh();
    }

    public void Setup(cTrailTheme theme)
    {
        m_TrailThemeData = theme;
        m_ShipThemeData = null;
        m_BaseThemeData = theme;
        Refresh();
    }

    private void OnShipChanged(cShipTheme newTheme)
    {
        if (m_ShipThemeData is not null && (ReferenceEquals(m_ShipThemeData, newTheme) || (m_ActiveIndicator?.activeSelf ?? false))) Refresh();
    }

    private void OnTrailChanged(cTrailTheme newTheme)
    {
        if (m_TrailThemeData is not null && (ReferenceEquals(m_TrailThemeData, newTheme) || (m_ActiveIndicator?.activeSelf ?? false))) Refresh();
    }

    private bool IsUnlocked() => m_BaseThemeData is { } theme && IsUnlocked(theme);

    private static bool IsUnlocked(cBaseTheme theme) => theme is cShipTheme ship ? Themes.IsShipThememUnlocked(ship)
        : theme is cTrailTheme trail && Themes.IsTrailThememUnlocked(trail);

    /// <summary>Videos watched towards this card's theme, from the saves of its own kind.</summary>
    public int GetVideosWatched() => m_bIsShip ? Themes.GetVideosWatchedForShip(m_BaseThemeData!.m_sID) : Themes.GetVideosWatchedForTrail(m_BaseThemeData!.m_sID);

    public bool IsCurrentlyEquipped()
    {
        if (m_ShipThemeData is { } ship) return string.Equals(ship.m_sID, Themes.GetCurrentShipTheme()?.m_sID, StringComparison.Ordinal);
        if (m_TrailThemeData is { } trail) return string.Equals(trail.m_sID, Themes.GetCurrentTrailTheme()?.m_sID, StringComparison.Ordinal);
        return false;
    }

    /// <summary>Shows the card's state: locked with its unlock control, unlocked with the equip button, or equipped.</summary>
    public void Refresh()
    {
        var theme = m_BaseThemeData;
        if (theme is null) return;
        bool u = m_bUnlocked = IsUnlocked();
        bool e = IsCurrentlyEquipped();
        var m = theme.m_eUnlockMethod;
        SetShown(m_LockedIcon, !u);
        SetShown(m_EquipButton, u && !e);
        bool fullSize = false;
        if (m_FullSizeImage is not null)
        {
            m_FullSizeImage.sprite = theme.m_StoreFullImage;
            m_FullSizeImage.material = theme.m_StoreFullImageMaterial;
            fullSize = u && (theme.m_StoreFullImage is not null || theme.m_StoreFullImageMaterial is not null);
            m_FullSizeImage.sceneObject.SetActive(fullSize);
        }
        bool icon = u && theme.m_StoreMediumImage is not null;
        if (m_IconImage is not null)
        {
            m_IconImage.sprite = theme.m_StoreMediumImage;
            m_IconImage.sceneObject.SetActive(icon);
        }
        if (m_IconOutlineImage is not null)
        {
            m_IconOutlineImage.sprite = theme.m_StoreMediumOutlineImage;
            m_IconOutlineImage.sceneObject.SetActive(icon);
        }
        m_ActiveIndicator?.SetActive(u && e);
        m_ActiveGlowBorder?.SetActive(u && e);
        m_ActiveBackground?.SetActive(u && e && !fullSize);
        m_SelectButtonHolder?.SetActive(u && !e);
        bool like = !u && theme.GetIsSocialMediaUnlock();
        bool video = !u && m == eUnlockMethod.VideoWatches;
        bool gems = !u && m == eUnlockMethod.InGameCurrency;
        SetShown(m_LikeButton, like);
        if (like && m_LikeButtonText is not null)
            m_LikeButtonText.text = m == eUnlockMethod.FacebookLike ? TermCatalogue.UI_Store.Like : TermCatalogue.UI_Store.Follow;
        SetShown(m_VideoButton, video);
        SetShown(m_CurrencyButton, gems);
        SetShown(m_PanelPurchaseButton, like || video || gems);
        m_FreeLabel?.SetActive(!u && m != eUnlockMethod.InGameCurrency);

        switch (m)
        {
            case eUnlockMethod.InGameCurrency:
                if (m_CurrencyButtonValueText is not null) m_CurrencyButtonValueText.text = theme.m_iCurrencyPrice.ToString(CultureInfo.InvariantCulture);
                break;
            case eUnlockMethod.FacebookLike:
            case eUnlockMethod.InstgramLike:
            case eUnlockMethod.TwitterLike:
                if (m_LikeButtonIcon is not null) m_LikeButtonIcon.sprite = SocialIcon(m);
                break;
            case eUnlockMethod.VideoWatches:
                int required = theme.m_iVideoWatchesRequired;
                int watched = Math.Clamp(GetVideosWatched(), 0, Math.Max(required, 0));
                if (m_VideoButtonText is not null) m_VideoButtonText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", watched, required);
                break;
            default:
                Log.Error("Invalid Unlock Method!");
                break;
        }
    }

    private Sprite? SocialIcon(eUnlockMethod method) => method switch
    {
        eUnlockMethod.FacebookLike => m_FacebookIcon,
        eUnlockMethod.InstgramLike => m_InstagramIcon,
        _ => m_TwitterIcon,
    };

    private static void SetShown(Component? element, bool shown) => element?.sceneObject.SetActive(shown);

    private static void SetShown(SceneObject? element, bool shown) => element?.SetActive(shown);

    /// <summary>Buys the theme with gems; too few gems only play the negative sound and change nothing.</summary>
    public void TryUnlockWithCurrency()
    {
        var theme = m_BaseThemeData;
        var run = Main.PrototypeGameManager;
        if (theme is null || run is null) return;
        int price = theme.m_iCurrencyPrice;
        if (run.GetCurrentPickupCount() < price)
        {
            Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS_NEGATIVE);
            return;
        }
        Main.AnalyticsManager?.LogThemeBought(m_bIsShip, price, theme.name);
        run.SpendCurrency(price, false);
        UnlockItem();
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>Opens the studio's page of the theme's network; the unlock follows when the player comes back to the app.</summary>
    public void TryUnlockWithLikes()
    {
        var theme = m_BaseThemeData;
        if (theme is null) return;
        string? url = theme.m_eUnlockMethod switch
        {
            eUnlockMethod.FacebookLike => m_FacebookPageURL,
            eUnlockMethod.InstgramLike => m_InstagramPageURL,
            eUnlockMethod.TwitterLike => m_TwitterPageURL,
            _ => null,
        };
        if (url is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot open social media URL, invalid Unlock Method type! Type: {0}", theme.m_eUnlockMethod));
            Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS_NEGATIVE);
            return;
        }
        Application.OpenURL(url);
        m_bUnlockForSocialMedia = true;
        m_SocialMediaTheme = theme;
    }

    /// <summary>
    /// Back from the social page: the theme whose page was opened unlocks (whatever the card shows now) and is
    /// equipped, once; a theme unlocked already by then pays nothing again.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !m_bUnlockForSocialMedia) return;
        m_bUnlockForSocialMedia = false;
        var theme = m_SocialMediaTheme;
        m_SocialMediaTheme = null;
        if (theme is null || IsUnlocked(theme)) return;
        if (ReferenceEquals(theme, m_BaseThemeData)) UnlockItem();
        else cStoreScreen.UnlockTheme(theme);
        string page = theme.m_eUnlockMethod switch
        {
            eUnlockMethod.FacebookLike => "Facebook",
            eUnlockMethod.InstgramLike => "Instagram",
            _ => "Twitter",
        };
        Main.AnalyticsManager?.LogThemeUnlockedBySocialPage(theme is cShipTheme, page, theme.name);
    }

    /// <summary>Remembers the theme in the store page and asks for the rewarded video of the theme's purpose.</summary>
    public void TryUnlockWithVideos()
    {
        var theme = m_BaseThemeData;
        if (theme is null) return;
        Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS);
        if (Main.StoreScreen is { } store) store.m_sVideoAdID = theme.m_sID;
        var extra = theme.m_eUnlockExtra;
        if (extra is < eUnlockExtra.Ship1 or > eUnlockExtra.Trail3) return;
        Main.VideoAdsManager?.AttemptToWatchVideo((cVideoAdsManager.eAdType)(8 + (int)extra), cGameManager.eState.NONE, cPage.ePage.NOT_SET);
    }

    /// <summary>Unlocks the theme in the record, saves, equips it and plays the unlock.</summary>
    public void UnlockItem()
    {
        if (m_BaseThemeData is null) return;
        Unlock(m_BaseThemeData);
        Equip();
        Refresh();
        if (m_UnlockPFX is not null)
        {
            m_UnlockPFX.SetActive(false);
            m_UnlockPFX.SetActive(true);
        }
        Main.StoreCTAHandler?.RefreshStoreCTAs();
    }

    /// <summary>Unlocks a theme in the record as a good moment for the rate prompt, with its haptic pulse and sound, and saves.</summary>
    internal static void Unlock(cBaseTheme theme)
    {
        var record = Main.SaveDataComponentPlayer?.GetSaveData();
        if (theme is cShipTheme ship) record?.UnlockShipTheme(ship);
        else if (theme is cTrailTheme trail) record?.UnlockTrailTheme(trail);
        Main.RateMeManager?.GetRateMeRules()?.SetHasPassedAdditionalConditions(true);
        Haptics.Play(HapticType.Success);
        Main.SaveDataManager?.SaveGame();
        Main.AudioManager?.TryPlaySound(eSound.SKIN_UNLOCKED);
    }

    /// <summary>
    /// Equips the card's theme. The ship rebuilds its model or its trails when the theme manager announces the change,
    /// so each equip rebuilds it exactly once.
    /// </summary>
    public void Equip()
    {
        if (IsCurrentlyEquipped())
        {
            Log.Warning("Tyring to equip which already is equipped.");
            return;
        }
        if (m_ShipThemeData is { } ship) Themes.SetCurrentShipTheme(ship.m_iHash);
        else if (m_TrailThemeData is { } trail) Themes.SetCurrentTrailTheme(trail.m_iHash);
        Main.AudioManager?.TryPlaySound(eSound.BUTTON_PRESS);
    }

    /// <summary>The panel presses the first shown of the social, video and gem buttons.</summary>
    public void OnPanelPurchaseButtonPressed()
    {
        if (Shown(m_LikeButton)) m_LikeButton!.onClick.Invoke();
        else if (Shown(m_VideoButton)) m_VideoButton!.onClick.Invoke();
        else if (Shown(m_CurrencyButton)) m_CurrencyButton!.onClick.Invoke();
    }

    private static bool Shown(Button? button) => button is not null && button.sceneObject.activeSelf;

    public void SetButtonsInteractable(bool interactable)
    {
        SetInteractable(m_CurrencyButton, interactable);
        SetInteractable(m_LikeButton, interactable);
        SetInteractable(m_VideoButton, interactable);
        SetInteractable(m_EquipButton, interactable);
        SetInteractable(m_PanelPurchaseButton, interactable);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.interactable = interactable;
    }
}
