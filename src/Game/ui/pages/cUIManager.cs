namespace VelvetComet;

/// <summary>
/// The page manager: every page registers here when it is created, and any subsystem shows or hides a page by its
/// value. The app-flow state machine hears every page that starts to show or to hide.
/// </summary>
public class cUIManager : Behaviour
{
    /// <summary>Registered pages.</summary>
    public readonly Dictionary<cPage.ePage, cPage> m_Pages = new(32);

    /// <summary>Registered pages in registration order.</summary>
    public readonly List<cPage> m_PageList = new(32);

    /// <summary>Text updaters registered for number updates, by kind.</summary>
    public readonly Dictionary<cTextUpdater.eText, List<cTextUpdater>> m_TextToUpdate = new(64);

    /// <summary>The safe-area insets in native screen pixels as the platform last reported them; kept across page managers.</summary>
    public static float m_SafeBorderTop, m_SafeBorderBottom, m_SafeBorderLeft, m_SafeBorderRight;

    protected override void Awake()
    {
        Main.UIManager = this;
    }

    /// <summary>Adds a text updater to the list of its kind.</summary>
    public void RegisterText(cTextUpdater.eText text, cTextUpdater textUpdater)
    {
        if (!m_TextToUpdate.TryGetValue(text, out var updaters)) m_TextToUpdate.Add(text, updaters = new List<cTextUpdater>(4));
        updaters.Add(textUpdater);
    }

    /// <summary>Shows <paramref name="amount"/> on every updater of a kind whose object is active, or on all of them with <paramref name="bUpdateInactive"/>.</summary>
    public void UpdateText(cTextUpdater.eText text, int amount, bool bUpdateInactive)
    {
        if (!m_TextToUpdate.TryGetValue(text, out var updaters)) return;
        for (int i = 0; i < updaters.Count; i++)
        {
            var updater = updaters[i];
            if (bUpdateInactive || updater.sceneObject.activeSelf) updater.SetFormattedNumber(amount);
        }
    }

    /// <summary>Stores the safe-area insets the platform reports (native pixels); the layout borders are computed from them.</summary>
    public static void SetSafeAreas(float fTop, float fBottom, float fLeft, float fRight)
    {
        m_SafeBorderTop = fTop;
        m_SafeBorderBottom = fBottom;
        m_SafeBorderLeft = fLeft;
        m_SafeBorderRight = fRight;
    }

    /// <summary>Adds a page; a value may be registered once only.</summary>
    public void RegisterPage(cPage.ePage page, cPage pageObject)
    {
        if (!m_Pages.TryAdd(page, pageObject))
        {
            Log.Error("[RegisterPage] Page " + page + " is already registered!");
            return;
        }
        m_PageList.Add(pageObject);
    }

    public void ShowPage(cPage.ePage page, bool bIsPopupManager)
    {
        if (!bIsPopupManager && IsPopupManaged(page))
            Log.Error(string.Format("Trying to show a page that is managed by the PopupManager outside of popupManager {0}", page));
        if (!m_Pages.TryGetValue(page, out var target))
        {
            Log.Error("[ShowPage] Page " + page + " doesn't exist in the scene!");
            return;
        }
        Main.GameManager?.PageTransitionInStarted(page);
        target.Show();
    }

    public void HidePage(cPage.ePage page, bool bIsPopupManager)
    {
        if (!bIsPopupManager && IsPopupManaged(page))
            Log.Error(string.Format("Trying to close a page that is managed by the PopupManager outside of popupManager {0}", page));
        if (!m_Pages.TryGetValue(page, out var target)) return;
        Main.GameManager?.PageTransitionOutStarted(page);
        target.Hide();
    }

    /// <summary>True while the page is shown or transitioning in or out.</summary>
    public bool IsPageActive(cPage.ePage page)
    {
        if (m_Pages.TryGetValue(page, out var target)) return target.IsPageActive();
        Log.Error("[IsPageActive] Page " + page + " doesn't exist in the scene!");
        return false;
    }

    public cPage? TryGetPage(cPage.ePage page) => m_Pages.TryGetValue(page, out var target) ? target : null;

    /// <summary>True while any registered page is transitioning in or out.</summary>
    public bool IsTransitioning()
    {
        var pages = m_PageList;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].IsInTransition()) return true;
        }
        return false;
    }

    /// <summary>
    /// Recomputes the four layout borders from the safe area, the open banner and the window's native height, which
    /// the quality manager holds; called again after every quality change. The borders arrive with the layout.
    /// </summary>
    public void RecalculateUIBorders()
    {
    }

    private static bool IsPopupManaged(cPage.ePage page) => Main.PopupManager?.IsPageManagedByPopupManager(page) ?? false;
}
