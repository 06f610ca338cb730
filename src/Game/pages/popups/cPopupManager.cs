using Zorvane;

namespace VelvetComet;

/// <summary>
/// Keeps at most one popup on screen, queues or defers the others, and holds the app flow in
/// <see cref="cGameManager.eState.SHOWING_POPUP"/> while a popup shows, writing the former state back when it closes.
/// </summary>
public class cPopupManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator, both required.
    /// <summary>The app flow, held in its popup state while a popup shows.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>Shows and hides the popup pages.</summary>
    private static cUIManager? UIManager => Main.UIManager;

    public enum ePopup
    {
        NOT_SHOWN = 0,
        RATE_ME_SCREEN_TITLE = 1,
        ALLOW_NOTIFICATIONS_SCREEN = 2,
        OFFER_WALL_GEMS = 3,
        NO_AD_POPUP = 4,
    }

    /// <summary>The popup-managed pages over the page values 30 to 46, bit i standing for page 30 + i.</summary>
    private const int ManagedPagesMask = 0x10005;
    private const int FirstManagedPage = 30;

    /// <summary>The popup on screen.</summary>
    public ePopup m_CurrentPopup = ePopup.NOT_SHOWN;

    /// <summary>The app flow's state when the current popup was shown.</summary>
    public cGameManager.eState m_PreviousState = cGameManager.eState.NONE;

    /// <summary>Popups waiting their turn.</summary>
    public readonly Queue<ePopup> m_PopupQueue = new();

    /// <summary>Popups interrupted by a priority popup.</summary>
    public readonly Stack<ePopup> m_PopupStack = new();

    protected override void Awake() => Main.PopupManager = this;

    /// <summary>Popups hold the app flow's state and show their pages through the page manager.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, GameManager, nameof(GameManager));
        CollaboratorCheck.Require(missing, UIManager, nameof(UIManager));
    }

    /// <summary>Shows the popup now, queues it, defers the current one, or refuses; true only when shown at once.</summary>
    public bool TryShowPopup(ePopup popup, bool bQueue, bool bPriority)
    {
        if (popup == m_CurrentPopup) return false;
        if (m_CurrentPopup == ePopup.NOT_SHOWN)
        {
            ShowPopup(popup);
            return true;
        }
        if (!bQueue) return false;
        if (!bPriority)
        {
            m_PopupQueue.Enqueue(popup);
            return false;
        }
        var current = m_CurrentPopup;
        m_PopupStack.Push(current);
        HidePopup(current, false);
        ShowPopup(popup);
        return true;
    }

    /// <summary>Puts the popup's page up and the app flow into its popup state, without exit or entry actions.</summary>
    public void ShowPopup(ePopup popup)
    {
        m_CurrentPopup = popup;
        var flow = GameManager;
        if (flow is not null) m_PreviousState = flow.m_State;
        var page = PageOf(popup);
        if (page != cPage.ePage.NOT_SET) UIManager?.ShowPage(page, true);
        if (flow is not null) flow.m_State = cGameManager.eState.SHOWING_POPUP;
    }

    /// <summary>Closes the current popup, writes the remembered state back and, when asked, shows the next waiting popup.</summary>
    public void HidePopup(ePopup popup, bool bProcessQueue)
    {
        bool current = popup == m_CurrentPopup;
        if (current)
        {
            m_CurrentPopup = ePopup.NOT_SHOWN;
            var page = PageOf(popup);
            if (page != cPage.ePage.NOT_SET) UIManager?.HidePage(page, true);
            if (popup == ePopup.RATE_ME_SCREEN_TITLE) UIManager?.HidePage(cPage.ePage.RATE_ME_SCREEN, false);
        }
        else
        {
            // The state remembered belongs to the popup on screen (or to one long closed): writing it back would undo
            // the app flow's own changes, so a popup that is not current leaves the state alone.
            Log.Error("Trying to hide popup " + popup + ", but it's not being shown!");
        }
        if (current && popup != ePopup.NOT_SHOWN && GameManager is { } flow) flow.m_State = m_PreviousState;
        if (!bProcessQueue) return;
        if (m_PopupStack.Count > 0) TryShowPopup(m_PopupStack.Pop(), false, false);
        else if (m_PopupQueue.Count > 0) TryShowPopup(m_PopupQueue.Dequeue(), false, false);
    }

    /// <summary>Whether a popup is on screen.</summary>
    public bool IsAnyPopupShown() => m_CurrentPopup != ePopup.NOT_SHOWN;

    /// <summary>Whether <paramref name="popup"/> is the popup on screen (<see cref="ePopup.NOT_SHOWN"/> while none is).</summary>
    public bool IsPopupShown(ePopup popup) => popup == m_CurrentPopup;

    /// <summary>True for the pages only this manager may show or hide.</summary>
    public bool IsPageManagedByPopupManager(cPage.ePage ePage)
    {
        int bit = (int)ePage - FirstManagedPage;
        return bit is >= 0 and < 31 && ((ManagedPagesMask >> bit) & 1) != 0;
    }

    private static cPage.ePage PageOf(ePopup popup) => popup switch
    {
        ePopup.RATE_ME_SCREEN_TITLE => cPage.ePage.RATE_ME_PROMPT_SCREEN,
        ePopup.ALLOW_NOTIFICATIONS_SCREEN => cPage.ePage.ALLOW_NOTIFICATIONS_SCREEN,
        ePopup.NO_AD_POPUP => cPage.ePage.NO_ADVERTS_SCREEN,
        _ => cPage.ePage.NOT_SET,
    };
}
