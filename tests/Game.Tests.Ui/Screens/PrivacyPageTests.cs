/*
 * Checks in which time zones the consent page comes up at the title, and that analytics stay off
 * until it is accepted. The theory sets the phone's zone through TestWorld, accepts the page with
 * a tap and restarts the same world to see that the answer was kept. The other test makes the Java
 * call for the time zone fail, and expects the game to ask in that case too.
 */
using Device.Java;
using Zorvane;
using static Game.Tests.Support.EngagementScene;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Screens;

[Collection(EngineCollection.Name)]
public sealed class PrivacyPageTests
{
    [Theory]
    [InlineData("Europe/Paris", true)]
    [InlineData("Europe/London", true)]
    [InlineData("Atlantic/Canary", true)]
    [InlineData("Asia/Nicosia", true)]
    // The member states' zones outside Europe, and the database's aliases of the countries' zones.
    [InlineData("Africa/Ceuta", true)]
    [InlineData("Indian/Reunion", true)]
    [InlineData("America/Cayenne", true)]
    [InlineData("GB", true)]
    [InlineData("Eire", true)]
    [InlineData("Europe/Belfast", true)]
    // An alias the database links to a zone of another country is asked as the place it names.
    [InlineData("Iceland", true)]
    // A European zone of a country outside those areas.
    [InlineData("Europe/Moscow", false)]
    [InlineData("America/New_York", false)]
    [InlineData("UTC", false)]
    public void A_first_launch_in_a_consent_zone_shows_the_privacy_page_until_accepted_and_a_later_launch_does_not_ask(string zone, bool asked)
    {
        using var world = new TestWorld(timeZone: Zone(zone));
        using (var player = BootedGame.AtTitle(world))
        {
            Assert.Equal(asked, BootedGame.IsShowing(Page.PRIVACY_SCREEN));
            // Analytics mirror the page: where nobody is asked they run at once, and where the
            // page is up they wait. A zone without the page has nothing to accept, so its rows end
            // here.
            Assert.Equal(!asked, Main.AnalyticsManager!.m_AnalyticsEnabled);
            if (!asked) return;

            // The player taps the page's accept button where it is on screen.
            player.Press(Page.PRIVACY_SCREEN, Action.ACCEPT_PRIVACY);
            world.Step(30);
            Assert.False(BootedGame.IsShowing(Page.PRIVACY_SCREEN));
            Assert.True(BootedGame.IsShowing(Page.TITLE_SCREEN));
            Assert.True(cPrivacyHelper.GetConsentGiven());
            Assert.True(Main.AnalyticsManager.m_AnalyticsEnabled);
        }

        // State held by the process is cleared before the restart, so the second launch has to
        // find the consent in what the world stored.
        GameScenes.ResetProcessState();
        world.Restart();
        using var relaunched = BootedGame.AtTitle(world);
        Assert.False(BootedGame.IsShowing(Page.PRIVACY_SCREEN));
        // Once consent is stored it is no longer required, although the zone is the same as on the
        // first launch.
        Assert.False(cPrivacyHelper.GetConsentRequired());
        Assert.True(Main.AnalyticsManager!.m_AnalyticsEnabled);
    }

    [Fact]
    public void A_time_zone_that_Java_cannot_read_asks_for_consent_and_analytics_wait_for_the_answer()
    {
        // The phone throws a SecurityException from getDefault, so the game gets no zone to judge
        // by.
        using var player = BootedGame.Relaunchable(device: phone =>
            phone.Android.Vm.FailOn(JavaTimeZone.ClassName, "getDefault", "java.lang.SecurityException", "zone denied"));
        player.Step(60);
        Assert.True(BootedGame.IsShowing(Page.PRIVACY_SCREEN));
        // The failure must also reach the log as an error, not just be turned into a request for
        // consent.
        Assert.True(player.World.Log.Contains(LogType.Error, "zone denied"));
        Assert.False(Main.AnalyticsManager!.m_AnalyticsEnabled);

        player.Press(Page.PRIVACY_SCREEN, Action.ACCEPT_PRIVACY);
        player.Step(30);
        Assert.True(BootedGame.IsShowing(Page.TITLE_SCREEN));
        Assert.True(Main.AnalyticsManager.m_AnalyticsEnabled);
    }
}
