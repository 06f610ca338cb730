/*
 * Builds a popup with a title, a description and two answer buttons. No screen script is handed in
 * and no element is kept, so the popup acts only through the action each button carries.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The popup that asks to allow notifications (free-gift reminders): allow, or later.</summary>
public static class AllowNotificationsTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 700f));
        t.Label("Title", TermCatalogue.UI_NotificationScreen.Notifications, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        t.Label("Description", TermCatalogue.UI_NotificationScreen.NotifyFreeGift, panel, Centre, new Vector2(0f, 40f), new Vector2(820f, 200f));
        t.Button("AllowButton", cButton.eButton.ALLOW_NOTIFICATIONS_OK, TermCatalogue.UI_NotificationScreen.AllowButton, panel, Bottom, new Vector2(-210f, 130f), new Vector2(380f, 140f), Positive);
        // The back key answers as this button. At x -210 and 210 with width 380, the pair leaves a
        // 40-unit gap.
        t.Button("LaterButton", cButton.eButton.ALLOW_NOTIFICATIONS_LATER, TermCatalogue.UI_General.Laterbutton, panel, Bottom, new Vector2(210f, 130f), new Vector2(380f, 140f), backKey: true, negative: true);
    }
}
