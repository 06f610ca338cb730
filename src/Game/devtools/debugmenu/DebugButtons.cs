using static VelvetComet.cButton;
using Page = VelvetComet.cPage.ePage;

namespace Zorvane;

/// <summary>The button actions that open and close the developers' pages: the frame-rate overlay, the debug menu, the console and the history.</summary>
public static class DebugButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.SHOW_DEBUG_INFO:
                PageActions.Toggle(Page.FRAMERATE_OVERLAY_SCREEN);
                break;
            case eButton.SHOW_DEBUG_MENU:
                PageActions.Toggle(Page.DEBUG_MENU_SCREEN);
                break;
            case eButton.SHOW_DEBUG_CONSOLE:
                PageActions.Toggle(Page.DEBUG_CONSOLE_SCREEN);
                break;
            case eButton.SHOW_DEBUG_HISTORY:
                PageActions.Toggle(Page.DEBUG_USER_HISTORY_SCREEN);
                break;
            default:
                return false;
        }
        return true;
    }
}
