using Page = VelvetComet.cPage.ePage;

namespace VelvetComet;

/// <summary>What button actions do to pages, through the page manager; nothing without one.</summary>
public static class PageActions
{
    public static void Show(Page page) => Main.UIManager?.ShowPage(page, false);

    public static void Hide(Page page) => Main.UIManager?.HidePage(page, false);

    /// <summary>Shows the page over the page of the button that opens it, so that it goes when that page goes.</summary>
    public static void ShowOver(Page page, cButton opener)
    {
        var below = opener.sceneObject.GetComponentInParent<cPage>();
        if (below is null) Show(page);
        else ShowOver(page, below.m_Page);
    }

    /// <summary>Shows the page over <paramref name="below"/>, so that it goes when that page goes.</summary>
    public static void ShowOver(Page page, Page below) => Main.UIManager?.ShowPageOver(page, below);

    /// <summary>Hides the page when it is on screen, else shows it.</summary>
    public static void Toggle(Page page)
    {
        var pages = Main.UIManager;
        if (pages is null) return;
        if (pages.IsPageActive(page)) pages.HidePage(page, false);
        else pages.ShowPage(page, false);
    }
}
