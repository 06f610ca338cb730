using Zorvane;

namespace Game.Tests.Engagement.Notifications;

/// <summary>The permission request that the scheduler starts through its scene-wired action when the game's rules allow it.</summary>
[Collection(EngineCollection.Name)]
public sealed class NotificationPermissionPromptTests : WorldTest
{
    [Fact]
    public void The_request_opens_when_a_collected_gift_made_it_due_once_per_due_request_and_never_once_granted()
    {
        var obj = new SceneObject("Notifications");
        obj.SetActive(false);
        var rules = obj.AddComponent<cLocalNotificationRules>();
        rules.m_GiftsBetweenRequests = [1, 2];
        var scheduler = obj.AddComponent<cUserNotificationManager>();
        int opened = 0;
        scheduler.m_RequestPermissionAction = () => opened++;
        obj.SetActive(true);
        m_World.Step();

        // Not yet asked: the first request waits for the first collected gift.
        Assert.False(scheduler.ShowLocalNotificationRequestPopup());
        rules.SetFreeGiftGiven();
        m_World.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(scheduler.ShowLocalNotificationRequestPopup());
        Assert.Equal(1, opened);
        int asked = (int)m_World.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal((asked, asked), (scheduler.m_TimeLastAsked, Prefs.GetInt("LocalNotificationLastAsked")));
        Assert.False(scheduler.ShowLocalNotificationRequestPopup());

        // Refused: asked again after the next entry's number of gifts.
        scheduler.PlayerResponse_DenyNotifications();
        rules.SetFreeGiftGiven();
        Assert.False(scheduler.ShowLocalNotificationRequestPopup());
        rules.SetFreeGiftGiven();
        Assert.True(scheduler.ShowLocalNotificationRequestPopup());
        Assert.Equal(2, opened);

        // Granted: never asked again, however many gifts follow.
        scheduler.PlayerResponse_AllowNotifications();
        for (int i = 0; i < 4; i++) rules.SetFreeGiftGiven();
        Assert.False(scheduler.ShowLocalNotificationRequestPopup());
        Assert.Equal(2, opened);
    }
}
