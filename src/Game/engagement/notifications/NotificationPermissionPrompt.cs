namespace Zorvane;

/// <summary>
/// Scene wiring of the notification permission: each time its object is enabled (the title page, which the app
/// returns to after a collected free gift), it lets the scheduler ask for the permission when its rules say a request
/// is due; the scheduler's request action then opens the notifications popup.
/// </summary>
public sealed class NotificationPermissionPrompt : Behaviour
{
    protected override void OnEnable() => Main.UserNotificationManager?.ShowLocalNotificationRequestPopup();
}
