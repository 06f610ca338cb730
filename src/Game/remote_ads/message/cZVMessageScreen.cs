using Engine.UI;

namespace Zorvane;

/// <summary>
/// The studio's message page: each time it is enabled it fills in the stored title and text, marks the message shown,
/// and shows the one-button layout for a message without a link or the two-button layout for one with a link. Its two
/// actions are what the page's buttons do: open the link and close, or close (back to the title).
/// </summary>
public class cZVMessageScreen : Behaviour
{
    public Text? m_Title;
    public Text? m_Body;
    public SceneObject? m_OneButtonLayout;
    public SceneObject? m_TwoButtonLayout;

    /// <summary>The link of the message on show; empty when it has none.</summary>
    public string m_Url = string.Empty;

    /// <summary>The page has been closed since it was last enabled, so a second press does nothing.</summary>
    private bool m_bClosed;

    protected override void OnEnable()
    {
        m_bClosed = false;
        string title = string.Empty, message = string.Empty, url = string.Empty;
        var client = Main.RemoteDataManager;
        if (client is not null)
        {
            client.GetZVMessageContents(out title, out message, out url);
            client.SetZVMessageShown();
        }
        m_Url = url;
        if (m_Title is not null) m_Title.text = title;
        if (m_Body is not null) m_Body.text = message;
        bool hasLink = url.Length > 0;
        m_OneButtonLayout?.SetActive(!hasLink);
        m_TwoButtonLayout?.SetActive(hasLink);
    }

    /// <summary>The OK action: opens the message's link when it has one, then closes.</summary>
    public void OnOkPressed()
    {
        if (m_bClosed) return;
        // The link is downloaded content: only secure web and store links are opened.
        if (m_Url.Length > 0) RemoteLink.TryOpen(m_Url);
        OnClosePressed();
    }

    /// <summary>The close action: the app goes back to its title and the page hides.</summary>
    public void OnClosePressed()
    {
        if (m_bClosed) return;
        m_bClosed = true;
        Main.GameManager?.StartState(cGameManager.eState.TITLE_SCREEN, false);
        Main.UIManager?.HidePage(cPage.ePage.ZORVANE_MESSAGE_SCREEN, false);
    }
}
