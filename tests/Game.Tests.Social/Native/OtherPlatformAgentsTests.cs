/*
 * Feeds the Game Center agent the platform's answers by calling its callbacks directly, and checks
 * what reaches the roster, the agent's board lists and its events. Rig builds a roster and an
 * agent with three board definitions; a test then requests scores or signs in, hands over a
 * comma-separated answer and compares the records as text. A request has to come before its
 * answer, because the answer is checked against the board asked for. One further test covers the
 * GameCircle agent, which turns itself off.
 */
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cNativeSocialManager;

namespace Game.Tests.Social.Native;

[Collection(EngineCollection.Name)]
public sealed class OtherPlatformAgentsTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly List<string> m_Events = new();

    public OtherPlatformAgentsTests()
    {
        // The events are static, so named methods are used as handlers, which Dispose can take off
        // again; left attached, they would go on receiving events raised by later tests.
        cGameCenterManager.OnGetScoreSuccess += ScoreSuccess;
        cGameCenterManager.OnGetScoreFailed += ScoreFailed;
    }

    private void ScoreSuccess() => m_Events.Add("success");
    private void ScoreFailed() => m_Events.Add("failed");

    public void Dispose()
    {
        cGameCenterManager.OnGetScoreSuccess -= ScoreSuccess;
        cGameCenterManager.OnGetScoreFailed -= ScoreFailed;
        m_World.Dispose();
    }

    /// <summary>A roster where I hold the native account "ME" and the friends F1 and F2 theirs, and a Game Center agent with a friends and a global board.</summary>
    private (cSocialPlayerManager Roster, cGameCenterManager Agent) Rig()
    {
        var roster = SocialFixture.MakeRoster();
        foreach (var (id, name, me) in new[] { ("ME", "Me", true), ("F1", "Fay", false), ("F2", "Gus", false) })
            roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = id, ["username"] = name, ["avatar"] = "" }, me);
        var agent = new SceneObject("GameCenterManager").AddComponent<cGameCenterManager>();
        agent.AddLeaderboard("gc_friends", "Main", eLeaderboardPlayerScope.COLLECTION_FRIENDS_ONLY, eLeaderboardTimeScope.SCORE_ALL_TIME);
        agent.AddLeaderboard("gc_global", "Main", eLeaderboardPlayerScope.COLLECTION_GLOBAL, eLeaderboardTimeScope.SCORE_ALL_TIME);
        // Shares the platform id gc_friends with the first definition, so the queue test can show
        // that one id is not queued twice.
        agent.AddLeaderboard("gc_friends", "Other", eLeaderboardPlayerScope.COLLECTION_GLOBAL, eLeaderboardTimeScope.SCOPE_TODAY);
        return (roster, agent);
    }

    /// <summary>
    /// Shows the first "Main" slot of each player as id, score and two numbers. Those two come out
    /// in the reverse of the answer's order: 300,2,7 reads as "300 7 2". A player without a native
    /// account or a "Main" score makes the look-up throw.
    /// </summary>
    private static string Scores(IEnumerable<cSocialPlayer> players) =>
        string.Join(" ", players.Select(p => p.m_PlayerData[eSocialType.SOCIAL_NATIVE].ID + "=" + SocialFixture.Show(p.m_PlayerScores["Main"][0])));

    /// <summary>
    /// An answer is the board id, two fields and a number, then five fields a player: id, name,
    /// score and two numbers. A header with no players is accepted and changes no slot. Refused are
    /// a header cut short, a player with three fields, a letter O inside a score, a header number
    /// that is no number, another board's id, and an empty answer.
    /// </summary>
    public static TheoryData<string, string, string?, string> ScorePayloads => new()
    {
        // board asked for, the platform's answer → friends' "Main" slots after it (null: refused), event
        { "gc_friends", "gc_friends,a,b,5,F1,Fay,300,2,7,F2,Gus,200,4,0", "ME=0 -1 -1 F1=300 7 2 F2=200 0 4", "success" },
        { "gc_friends", "gc_friends,a,b,5", "ME=0 -1 -1 F1=0 -1 -1 F2=0 -1 -1", "success" },
        { "gc_friends", "gc_friends,a,b", null, "failed" },
        { "gc_friends", "gc_friends,a,b,5,F1,Fay,300", null, "failed" },
        { "gc_friends", "gc_friends,a,b,5,F1,Fay,3O0,2,7", null, "failed" },
        { "gc_friends", "gc_friends,a,b,x,F1,Fay,300,2,7", null, "failed" },
        { "gc_friends", "gc_global,a,b,5,F1,Fay,300,2,7", null, "failed" },
        { "gc_friends", "", null, "failed" },
    };

    [Theory]
    [MemberData(nameof(ScorePayloads))]
    public void Friends_scores_enter_their_records_and_malformed_answers_are_refused_whole(string board, string payload, string? scores, string result)
    {
        var (roster, agent) = Rig();
        // The request makes the agent busy and sets the board that the answer has to name.
        agent.GetLeaderboardScores(agent.GetLeaderboardWithName(board, true, eLeaderboardPlayerScope.COLLECTION_FRIENDS_ONLY)!);
        Assert.True(agent.IsBusy());

        agent.onGetScoresSuccess(payload);

        // A refused answer leaves every slot at its starting "0 -1 -1", so no player before the
        // bad field has been written either.
        Assert.Equal(scores ?? "ME=0 -1 -1 F1=0 -1 -1 F2=0 -1 -1", Scores(roster.SocialPlayers));
        Assert.False(agent.IsBusy());
        Assert.Equal([result], m_Events);
        Assert.Equal(scores is not null, agent.m_LeaderboardsLoaded.Count == 1);
        if (scores is null) Assert.Contains(m_World.Log.Messages(LogType.Warning), w => w.StartsWith("cGameCenterManager - scores answer refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Global_scores_fill_the_global_list_and_my_rank()
    {
        var (roster, agent) = Rig();
        agent.GetLeaderboardScores(agent.GetLeaderboardWithName("Main", true, eLeaderboardPlayerScope.COLLECTION_GLOBAL)!);
        Assert.Equal(eLeaderboardStatus.STATE_REQUESTING_GLOBAL, agent.m_LeaderboardStatus);

        agent.onGetScoresSuccess("gc_global,a,b,12,G1,Hal,900,1,0,F1,Fay,800,2,0");
        // The first request used the name "Main" and this one the platform id; both find the same
        // board, which is why one loaded board with two refreshes is expected.
        agent.GetLeaderboardScores(agent.GetLeaderboardWithName("gc_global", true, eLeaderboardPlayerScope.COLLECTION_GLOBAL)!);
        agent.onGetScoresSuccess("gc_global,a,b,11,G1,Hal,950,1,0");

        // The second answer lists only G1, whose score is replaced; F1 keeps the 800 of the first
        // answer.
        Assert.Equal("G1=950 0 1 F1=800 0 2", Scores(roster.GlobalSocialPlayers));
        // My rank is the number in the answer's header, and the later 11 replaces the earlier 12.
        Assert.Equal(11, roster.GetMyGlobalRank());
        // Fay is also a friend, but a global answer leaves her friend record's slot as it was.
        Assert.Equal("F1=0 -1 -1", Scores(roster.SocialPlayers.Where(p => p.CheckForID("F1"))));
        Assert.Equal(2, agent.m_LeaderboardsLoaded.Single().m_TimesRefreshed);
    }

    [Fact]
    public void A_sign_in_with_auto_scores_queues_each_refreshable_board_once_and_never_registers()
    {
        var (roster, agent) = Rig();
        m_World.Step();
        // The first step writes 0; the default of -1 tells a written zero from a missing key.
        Assert.Equal(0, Prefs.GetInt(cGameCenterManager.m_GCFirstTimeKey, -1));
        // Definition 1 is gc_global. Just refreshed, it is within its interval and is left out of
        // the queue.
        agent.m_GCLeaderboardDefinitions[1].LeaderboardHasRefreshed();

        agent.onAuthenticationSuccess("ME,Me,FALSE,");
        agent.onAuthenticationSuccess("ME,Me,FALSE,");

        // The two definitions left both carry gc_friends, and two sign-ins ask for them, yet the
        // id is queued once.
        Assert.Equal(["gc_friends"], agent.m_LeaderboardQueue.Select(b => b.m_Name));
        Assert.Equal(1, Prefs.GetInt(cGameCenterManager.m_GCFirstTimeKey));
        Assert.Equal(["ME"], agent.m_Players);
        // The success callback records the player but does not make the agent count as logged in,
        // nor register it as the native agent.
        Assert.False(agent.IsLoggedIn());
        Assert.False(cNativeSocial.AgentSet);
        Assert.Same(agent, Main.GameCenterManager);
        Assert.Same(roster.GetMe(), roster.GetSocialPlayerWithID("ME", eSocialType.SOCIAL_NATIVE));
    }

    [Fact]
    public void The_Game_Center_reset_takes_the_accounts_of_the_ids_it_saw_out_of_the_roster_and_forgets_its_boards()
    {
        var (roster, agent) = Rig();
        m_World.Step();
        agent.onAuthenticationSuccess("ME,Me,FALSE,");
        agent.onGetFriendsSuccess("F1");
        agent.MarkLeaderboardAsLoaded("gc_global", eLeaderboardPlayerScope.COLLECTION_GLOBAL);
        agent.GetLeaderboardScores(agent.GetLeaderboardWithName("gc_friends", true, eLeaderboardPlayerScope.COLLECTION_FRIENDS_ONLY)!);
        // Makes sure that there is something to clear, so the zero counts below are the reset's
        // doing.
        Assert.NotEmpty(agent.m_LeaderboardQueue);

        SocialFixture.ResetAgent(agent);

        // I keep my own account; Fay, who held only her platform account, leaves the roster; Gus was never seen.
        Assert.False(roster.GetMe().IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE));
        Assert.Equal(["Gus"], roster.SocialPlayers.Where(p => p != roster.GetMe()).Select(p => p.GetFirstName(eSocialType.SOCIAL_NATIVE)));
        Assert.Equal((0, 0, 0), (agent.m_Players.Count, agent.m_LeaderboardQueue.Count, agent.m_LeaderboardsLoaded.Count));
        // The request sent before the reset was never answered; the reset drops it, or the agent
        // would stay busy.
        Assert.False(agent.IsBusy());
    }

    [Fact]
    public void The_GameCircle_agent_switches_its_object_off_at_creation()
    {
        var agent = new SceneObject("GameCircleManager").AddComponent<cGameCircleManager>();
        // The static reference is set even though the object is switched off, so the agent can
        // still be reached while inactive.
        Assert.Same(agent, Main.GameCircleManager);
        Assert.False(agent.sceneObject.activeSelf);
        Assert.False(cNativeSocial.AgentSet);
    }
}
