/*
 * Checks that the login button's label follows the native agent's sign-in state, which the display
 * polls on game time instead of being told of changes. SwitchAgent stands in as the registered
 * agent, with a settable state and a count of the questions asked, and Button builds the label and
 * its display. World steps then move the clock past the polling interval or stop short of it.
 */
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Native;

[Collection(EngineCollection.Name)]
public sealed class NativeSocialLoginStatusDisplayTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; left so, later tests would run with
        // game time stopped.
        Time.timeScale = 1f;
        m_World.Dispose();
    }

    /// <summary>An agent whose sign-in state a test sets, counting how often it is asked.</summary>
    private sealed class SwitchAgent : RecordingAgent, NativeSocialAgent
    {
        public bool SignedIn;
        public int Asked;

        /// <summary>
        /// Listing the interface again on the class makes calls through it land here, even where
        /// the base class answers it too.
        /// </summary>
        bool NativeSocialAgent.IsLoggedIn()
        {
            Asked++;
            return SignedIn;
        }
    }

    private static (cNativeSocialLoginStatusDisplay Display, Engine.UI.Text Label) Button()
    {
        var button = new SceneObject("NativeLoginButton");
        var label = new SceneObject("Label", button).AddComponent<Engine.UI.Text>();
        var display = SceneObject.Create<cNativeSocialLoginStatusDisplay>("Status", d => d.m_BasicLoginText = label, button);
        return (display, label);
    }

    [Fact]
    public void The_label_follows_the_agent_within_one_interval_of_game_time()
    {
        var agent = new SceneObject("Agent").AddComponent<SwitchAgent>();
        cNativeSocial.setAgent(agent);
        agent.SignedIn = true;
        var (display, label) = Button();

        m_World.Step();
        Assert.Equal("Open", label.text);
        Assert.Equal(1, agent.Asked);

        agent.SignedIn = false;
        // 25 steps stay inside the half second, 30 steps at 60 a second; the 6 that follow make 31
        // and cross it.
        m_World.Step(25);
        Assert.Equal("Open", label.text);
        m_World.Step(6);
        Assert.Equal(("Log In", "Log In"), (label.text, display.ShownText));

        // Asked once per half second, and text written by others stays until the state changes again.
        label.text = "Busy";
        int asked = agent.Asked;
        m_World.Step(60);
        Assert.Equal("Busy", label.text);
        Assert.InRange(agent.Asked - asked, 1, 2);

        Time.timeScale = 0f;
        agent.SignedIn = true;
        m_World.Step(120);
        Assert.Equal("Busy", label.text);
        display.ForceImmediateRefresh();
        Assert.Equal("Open", label.text);
    }

    [Fact]
    public void With_the_null_agent_the_label_stays_log_in_and_without_texts_one_error_is_logged()
    {
        var (_, label) = Button();
        var bare = new SceneObject("Bare").AddComponent<cNativeSocialLoginStatusDisplay>();
        m_World.Step(120);

        Assert.Equal("Log In", label.text);
        Assert.Null(bare.ShownText);
        // One message after 120 steps: the error is not repeated at each interval.
        Assert.Equal(["No Text connected to GameCenter Login Component"], m_World.Log.Messages(LogType.Error));
    }
}
