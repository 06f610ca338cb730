namespace VelvetComet;

public class cUIManager : Behaviour
{
    /// <summary>Registered pages.</summary>
    public readonly Dictionary<cPage.ePage, cPage> m_Pages = new(32);

    protected override void Awake()
    {
        Main.UIManager = this;
    }

    /// <summary>Shows a registered page: its page object becomes active.</summary>
    public void ShowPage(cPage.ePage page, bool bIsPopupManager)
    {
        if (!m_Pages.TryGetValue(page, out var registered))
        {
            Log.Error("[ShowPage] Page " + page + " doesn't exist in the scene!");
            return;
        }
        registered.m_PageObject?.SetActive(true);
    }

    /// <summary>Hides a registered page; an unregistered one is ignored.</summary>
    public void HidePage(cPage.ePage page, bool bIsPopupManager)
    {
        if (m_Pages.TryGetValue(page, out var registered)) registered.m_PageObject?.SetActive(false);
    }
}
