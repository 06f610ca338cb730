using static VelvetComet.cButton;
using static VelvetComet.cGameManager;

namespace Zorvane;

/// <summary>The button actions of the popup that asks to allow notifications: the player's answer, then back to the title.</summary>
public static class NotificationButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.ALLOW_NOTIFICATIONS_OK:
                Main.UserNotificationManager?.PlayerResponse_AllowNotifications();
                LeavePopup();
                break;
            case eButton.ALLOW_NOTIFICATIONS_LATER:
                Main.UserNotificationManager?.PlayerResponse_DenyNotifications();
                LeavePopup();
                break;
            default:
                return false;
        }
        return true;
    }

    private static void LeavePopup()
    {
        Main.PopupManager?.HidePopup(cPopupManager.ePopup.ALLOW_NOTIFICATIONS_SCREEN, true);
        Main.GameManager?.StartState(eState.TITLE_SCREEN, false);
    }
}
