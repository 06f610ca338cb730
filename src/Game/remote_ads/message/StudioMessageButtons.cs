using static VelvetComet.cButton;
using Page = VelvetComet.cPage.ePage;

namespace Zorvane;

/// <summary>The button actions of the studio's message: showing it, and its page's link and close buttons.</summary>
public static class StudioMessageButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.ZV_MESSAGE_SHOW:
                Main.ZVMessageManager?.ShowInterstitial(true);
                break;
            case eButton.ZV_MESSAGE_OK:
                if (StudioMessagePage() is { } okPage) okPage.OnOkPressed();
                break;
            case eButton.ZV_MESSAGE_CLOSE:
                if (StudioMessagePage() is { } closePage) closePage.OnClosePressed();
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>The studio's message page's own script, which opens the message's link and closes the page.</summary>
    private static cZVMessageScreen? StudioMessagePage() =>
        Main.UIManager?.TryGetPage(Page.ZORVANE_MESSAGE_SCREEN)?.GetComponentInChildren<cZVMessageScreen>(true);
}
