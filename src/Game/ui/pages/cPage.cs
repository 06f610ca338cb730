namespace VelvetComet;

/// <summary>
/// A page of the interface at the root of its copy: its first child is the page object, active exactly while the page
/// is visible or transitioning. Showing and hiding run a transition on unscaled time (so they play while the game is
/// paused) that completes on a later frame; the page tells the app flow when it has finished hiding.
/// </summary>
public class cPage : Behaviour
{
    /// <summary>The page vocabulary of the whole program; value 23 is reserved.</summary>
    public enum ePage
    {
        NOT_SET = 0,
        CHARACTER_SELECT_SCREEN = 1,
        CHARACTER_WON_SCREEN = 2,
        CONTINUE_SCREEN = 3,
        CREDITS_SCREEN = 4,
        DISABLE_ADS_SCREEN = 5,
        FRAMERATE_OVERLAY_SCREEN = 6,
        FREE_GIFT_SCREEN = 7,
        ZORVANE_MESSAGE_SCREEN = 8,
        GENERIC_CREDITS_SCREEN = 9,
        GENERIC_CURRENCY_SCREEN = 10,
        GENERIC_FULL_SCREEN_LAYOUT = 11,
        GENERIC_HUD_BOTTOM_LEFT_SCREEN = 12,
        HUD_SCREEN = 13,
        STORE_SCREEN = 14,
        GENERIC_LOCKER_SCREEN = 15,
        GENERIC_POPUP_SCREEN = 16,
        GENERIC_RESULTS_SCREEN = 17,
        GENERIC_SELECT_EQUIP_SCREEN = 18,
        GENERIC_SETTINGS_SCREEN = 19,
        GENERIC_TITLE_SCREEN = 20,
        GENERIC_TRANSITION_SCREEN = 21,
        LOCKER_SCREEN = 22,
        RATE_ME_SCREEN = 24,
        RESULTS_SCREEN = 25,
        SETTINGS_SCREEN = 26,
        TITLE_SCREEN = 27,
        TRANSITION_SCREEN = 28,
        VIDEO_LOADING_SCREEN = 29,
        ALLOW_NOTIFICATIONS_SCREEN = 30,
        LANGUAGE_SELECT_SCREEN = 31,
        NO_ADVERTS_SCREEN = 32,
        ADVERTS_TEST_SCREEN = 33,
        DEBUG_MENU_SCREEN = 34,
        IPHONEX_MASK_SCREEN = 35,
        DEBUG_CONSOLE_SCREEN = 36,
        DEBUG_USER_HISTORY_SCREEN = 37,
        PICKUP_OVERLAY_SCREEN = 38,
        PAUSE_SCREEN = 39,
        F_T_U_E_SCREEN = 40,
        PRIVACY_SCREEN = 41,
        BOTTOM_BAR_SCREEN = 42,
        TOP_BAR_SCREEN = 43,
        CHALLENGE_COMPLETE_SCREEN = 44,
        QUIT_APP_CONFIRM_SCREEN = 45,
        RATE_ME_PROMPT_SCREEN = 46,
    }

    /// <summary>Designer-set: which page this is.</summary>
    public ePage m_Page;

    /// <summary>Designer-set: seconds of unscaled time a show or hide transition takes.</summary>
    public float m_fTransitionTime = 0.25f;

    /// <summary>Child 0 of the root.</summary>
    public SceneObject? m_PageObject;

    public bool m_bIsTransitioningIN;
    public bool m_bIsTransitioningOUT;

    /// <summary>Number of times the page was shown since creation.</summary>
    public int m_nShownCount;

    public cGameManager? m_GameManager;
    public cUIManager? m_UIManager;

    /// <summary>The text updaters below the page that it refreshes each time it is shown.</summary>
    public readonly List<cTextUpdater> m_TextToUpdate = new(8);

    private WaitSecondsUnscaled m_TransitionWait = null!;
    private Routine? m_Transition;

    protected override void Awake()
    {
        m_TransitionWait = new WaitSecondsUnscaled(m_fTransitionTime);
        m_GameManager = Main.GameManager;
        m_UIManager = Main.UIManager;
        m_UIManager?.RegisterPage(m_Page, this);
        m_PageObject = sceneObject.childCount > 0 ? sceneObject.GetChild(0) : null;
        InitPageScripts();
        m_PageObject?.SetActive(false);
    }

    /// <summary>Lets every component below the page register itself, inactive ones included, in hierarchy order.</summary>
    public void InitPageScripts()
    {
        var scripts = GetComponentsInChildren<IPageInit>(true);
        for (int i = 0; i < scripts.Length; i++) scripts[i].OnPageInit();
        m_TextToUpdate.Clear();
        var texts = GetComponentsInChildren<cTextUpdater>(true);
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].m_bRefreshOnPageTransition) m_TextToUpdate.Add(texts[i]);
        }
    }

    /// <summary>Starts the show transition; a page already shown and not hiding stays as it is.</summary>
    public void Show()
    {
        if (m_PageObject is null) return;
        if (m_PageObject.activeSelf && !m_bIsTransitioningOUT) return;
        m_PageObject.SetActive(true);
        for (int i = 0; i < m_TextToUpdate.Count; i++) m_TextToUpdate[i].RefreshText();
        m_bIsTransitioningIN = true;
        m_bIsTransitioningOUT = false;
        RunTransition(entering: true);
        m_nShownCount++;
    }

    /// <summary>Starts the hide transition; a hidden page or one already hiding stays as it is.</summary>
    public void Hide()
    {
        if (m_PageObject is null || !m_PageObject.activeSelf || m_bIsTransitioningOUT) return;
        m_bIsTransitioningOUT = true;
        RunTransition(entering: false);
        m_bIsTransitioningIN = false;
    }

    /// <summary>The shown state is reached.</summary>
    public void TransitionInComplete()
    {
        if (!m_bIsTransitioningIN) return;
        m_bIsTransitioningIN = false;
    }

    /// <summary>The hidden state is reached: the app flow hears it, then the page object goes inactive.</summary>
    public void TransitionOutComplete()
    {
        m_GameManager?.PageTransitionOutEnded(m_Page);
        m_bIsTransitioningOUT = false;
        m_PageObject?.SetActive(false);
    }

    public bool IsInTransition() => m_bIsTransitioningIN || m_bIsTransitioningOUT;
    public bool IsInTransitionIn() => m_bIsTransitioningIN;
    public bool IsInTransitionOut() => m_bIsTransitioningOUT;

    /// <summary>The page object exists and is active in the hierarchy.</summary>
    public bool IsPageActive() => m_PageObject is not null && m_PageObject.activeInHierarchy;

    public int GetShownCount() => m_nShownCount;

    private void RunTransition(bool entering)
    {
        StopRoutine(m_Transition);
        m_Transition = StartRoutine(entering ? TransitionIn() : TransitionOut());
    }

    private System.Collections.IEnumerator TransitionIn()
    {
        yield return m_TransitionWait;
        TransitionInComplete();
    }

    private System.Collections.IEnumerator TransitionOut()
    {
        yield return m_TransitionWait;
        TransitionOutComplete();
    }
}
