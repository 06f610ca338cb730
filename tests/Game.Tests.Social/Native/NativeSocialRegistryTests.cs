/*
 * Pins down the rules for registering the one native social agent and for when a leaderboard may
 * be refreshed. Until an agent is set, a null agent answers and actions passed to
 * DoAfterAgentIsSet wait; setting the agent runs them in order, and later ones run at once. The
 * board tests move the world's clock by hand, so elapsed time is exact.
 */
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Native;

[Collection(EngineCollection.Name)]
public sealed class NativeSocialRegistryTests : WorldTest
{
    [Fact]
    public void Before_any_registration_the_null_agent_answers_every_query_negatively_and_ignores_actions()
    {
        var agent = cNativeSocial.Agent;
        Assert.IsType<NoNativeSocialAgent>(agent);
        Assert.False(cNativeSocial.AgentSet);
        Assert.Equal("(null)", agent.SocialName);
        Assert.False(agent.IsLoggedIn());
        Assert.False(agent.IsBusy());
        Assert.Null(agent.GetLeaderboardWithName("Main", false, cNativeSocialManager.eLeaderboardPlayerScope.COLLECTION_GLOBAL));

        agent.DoLogInButtonAction();
        agent.ShowLeaderboard(null);
        agent.SubmitScore("Main", 10, 0);
        agent.SubmitAchievements(new Dictionary<string, double> { ["a"] = 1 }, true);
        Assert.Same(agent, cNativeSocial.Agent);
    }

    [Fact]
    public void The_first_agent_stays_a_repeat_is_silent_and_a_second_agent_fails()
    {
        var order = new List<string>();
        cNativeSocial.DoAfterAgentIsSet(() => order.Add("first"));
        cNativeSocial.DoAfterAgentIsSet(() => order.Add("second"));
        var first = new SceneObject("First").AddComponent<RecordingAgent>();
        var other = new SceneObject("Other").AddComponent<RecordingAgent>();

        first.becomeAgent();
        // The same agent is registered again, which is accepted; the order checked below also
        // shows that the waiting actions did not run a second time.
        cNativeSocial.setAgent(first);
        var error = Assert.Throws<InvalidOperationException>(() => cNativeSocial.setAgent(other));
        // With an agent set there is nothing to wait for: "late" is in the list without a world
        // step.
        cNativeSocial.DoAfterAgentIsSet(() => order.Add("late"));

        Assert.Equal("More than 1 attempt to register an agent for native social network operations", error.Message);
        Assert.True(cNativeSocial.AgentSet);
        Assert.Same(first, cNativeSocial.Agent);
        Assert.Equal(["first", "second", "late"], order);
    }

    [Fact]
    public void A_manager_that_is_not_an_agent_fails_to_register_and_changes_nothing()
    {
        var manager = new SceneObject("NotAnAgent").AddComponent<NotAnAgent>();
        // The cast fails before anything is stored, so a proper agent could still register
        // afterwards.
        Assert.Throws<InvalidCastException>(() => cNativeSocial.setAgent(manager));
        Assert.False(cNativeSocial.AgentSet);
    }

    [Fact]
    public void A_waiting_action_that_fails_is_logged_and_the_actions_after_it_still_run()
    {
        var ran = new List<string>();
        // The failing action is put first, so "second" and "third" show that its exception does
        // not end the pass.
        cNativeSocial.DoAfterAgentIsSet(() => throw new InvalidOperationException("broken"));
        cNativeSocial.DoAfterAgentIsSet(() => ran.Add("second"));
        cNativeSocial.DoAfterAgentIsSet(() => ran.Add("third"));

        var agent = RecordingAgent.Register();
        cNativeSocial.DoAfterAgentIsSet(() => ran.Add("late"));

        Assert.Same(agent, cNativeSocial.Agent);
        Assert.Equal(["second", "third", "late"], ran);
        Assert.Equal(["InvalidOperationException: broken"], m_World.Log.Messages(LogType.Exception));
    }

    [Theory]
    // seconds since the last refresh (null: never refreshed) → may refresh again
    [InlineData(null, true)]
    [InlineData(0.0, false)]
    [InlineData(120.0, false)]
    [InlineData(120.001, true)]
    public void A_board_may_be_refreshed_once_more_than_its_interval_has_passed(double? secondsSince, bool allowed)
    {
        // The interval is 120 seconds and the comparison is strict: exactly 120.0 is still
        // refused, 120.001 is allowed. A board never refreshed is allowed without any wait.
        var board = new cGoogleServicesLeaderboard();
        if (secondsSince is double seconds)
        {
            board.LeaderboardHasRefreshed();
            m_World.Clock.Advance(TimeSpan.FromSeconds(seconds));
        }
        Assert.Equal(allowed, board.CanLeaderboardBeRefreshed());
        Assert.Equal(secondsSince is null ? 0 : 1, board.m_TimesRefreshed);

    }

    [Fact]
    public void A_forced_refresh_is_allowed_as_soon_as_any_time_passes()
    {
        var board = new cGameCenterLeaderboard();
        board.LeaderboardHasRefreshed();
        // Forcing does not skip the strict comparison, so at the very same clock time the board is
        // still refused, and one millisecond later it is allowed.
        board.ForceAllowRefresh();
        Assert.False(board.CanLeaderboardBeRefreshed());
        m_World.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(board.CanLeaderboardBeRefreshed());
    }

    /// <summary>
    /// A manager by its base class but without the NativeSocialAgent interface, so it compiles as
    /// an argument of setAgent and fails only in the cast.
    /// </summary>
    private sealed class NotAnAgent : cNativeSocialManager
    {
    }
}
