/*
 * Puts the log-in label and the log-in toggle on one scene object and takes them through a log-in
 * and a log-out, checking that the text changes at the label's own timed look and not with the
 * state itself.
 */
using Engine.UI;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookControlsTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private readonly GraphServer Server = graph.Fresh();

    [Fact]
    public void The_label_follows_the_log_in_state_at_its_next_look_and_the_toggle_logs_in_and_out()
    {
        Graph.Session(Server, Graph.Me(), Graph.InvitableList());
        using var rig = new FacebookRig(Server);
        var label = new SceneObject("Label").AddComponent<Text>();
        var status = label.sceneObject.AddComponent<cFBLoginStatusDisplay>();
        status.m_BasicLoginText = label;
        var toggle = label.sceneObject.AddComponent<cFacebookLogInOut>();
        rig.World.Step();
        // One frame is enough here, so the first look does not wait out the half second.
        Assert.Equal("Log In", label.text);

        toggle.ToggleFacebookLoginState();
        Assert.True(rig.StepUntil(() => rig.Roster.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK)));
        // Just over the half second between looks, so one falls after the log-in wherever the
        // timer stood.
        rig.World.StepSeconds(0.55f);
        Assert.Equal("Log Out", label.text);

        // The label looks twice a second of game time; stopped time holds it.
        rig.World.World.Time.timeScale = 0f;
        toggle.ToggleFacebookLoginState();
        rig.World.StepSeconds(1f);
        // The log-out has gone through although time stands still, so the old text below comes
        // from the held label, not from a toggle that did nothing.
        Assert.False(rig.Manager.IsLoggedIn());
        Assert.Equal("Log Out", label.text);
        rig.World.World.Time.timeScale = 1f;
        rig.World.StepSeconds(0.55f);
        Assert.Equal("Log In", label.text);
    }
}
