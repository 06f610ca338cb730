/*
 * Checks small components that switch their own object off according to the platform, the build or
 * the social service present, and the version text of the credits page. The switch tests set up
 * the surroundings first, then create the object with its flags and read its active state at once,
 * without a step. The credits test needs a game booted to the title.
 */
using Engine.UI;
using Zorvane.ZVSocial;

namespace Game.Tests.Ui.Layout;

[Collection(EngineCollection.Name)]
public sealed class SmallSwitchesTests : WorldTest
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void Device_switches_take_their_object_off_on_android_and_in_store_builds(bool android, bool storeBuild, bool kept)
    {
        // The iOS flag is ticked on every row: it never decides on this build.
        var item = SceneObject.Create<cDisableOnDevice>("Item", d =>
        {
            d.m_DisableOnAndroid = android;
            d.m_DisableOniOS = true;
            d.m_DisableOnStoreBuild = storeBuild;
        });
        Assert.Equal(kept, item.sceneObject.activeSelf);
    }

    /// <summary>
    /// The social service in place when the button is created; None registers no agent, and Other
    /// registers a recording agent that is neither of the two named services.
    /// </summary>
    public enum Agent { None, GameCenter, GameCircle, Other }

    [Theory]
    [InlineData(Agent.None, "", true)]
    [InlineData(Agent.None, "any", false)]
    [InlineData(Agent.None, "google", false)]
    [InlineData(Agent.GameCenter, "any", true)]
    [InlineData(Agent.GameCenter, "gamecenter", true)]
    [InlineData(Agent.GameCenter, "google", false)]
    [InlineData(Agent.GameCircle, "amazon", true)]
    [InlineData(Agent.GameCircle, "gamecenter", false)]
    [InlineData(Agent.Other, "google amazon", false)]
    public void Service_switches_take_their_object_off_when_the_service_they_need_is_missing(Agent agent, string flags, bool kept)
    {
        // The agent must be in place before the button is created, because the button's state is
        // read straight after its creation.
        switch (agent)
        {
            case Agent.GameCenter: cNativeSocial.setAgent(new SceneObject("GameCenter").AddComponent<cGameCenterManager>()); break;
            case Agent.GameCircle: cNativeSocial.setAgent(new SceneObject("GameCircle").AddComponent<cGameCircleManager>()); break;
            case Agent.Other: RecordingAgent.Register(); break;
        }
        // A row can tick several flags, separated by spaces: "google amazon" sets two, and with
        // the Other agent neither is met, so the button goes off.
        var ticked = flags.Split(' ');
        var button = SceneObject.Create<cDisableWithoutNativeSocial>("LeaderboardButton", s =>
        {
            s.m_DisableWithoutAny = ticked.Contains("any");
            s.m_DisableWithoutGameCenter = ticked.Contains("gamecenter");
            s.m_DisableWithoutGooglePlay = ticked.Contains("google");
            s.m_DisableWithoutAmazonGames = ticked.Contains("amazon");
        });
        Assert.Equal(kept, button.sceneObject.activeSelf);
    }

    [Fact]
    public void The_credits_page_shows_the_version_and_build_number()
    {
        using var launch = BootedGame.Start(m_World);
        launch.StepToTitle();
        var app = Main.ZorApp!;
        // Hands in the version the platform would report, before the page is shown, so that the
        // text can be compared with a known value.
        app.onGetBundleVersion("2.3.1");

        Main.UIManager!.ShowPage(cPage.ePage.CREDITS_SCREEN, false);
        m_World.Step();

        var version = SceneObject.Find("VersionText")!.GetComponent<RichText>()!;
        Assert.Equal("2.3.1 - " + app.GetP4Version(), version.text);
        // The text assert would also hold with a build number of 0, so this rules that out.
        Assert.True(app.GetP4Version() > 0);
    }
}
