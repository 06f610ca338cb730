/*
 * Checks the roster of social players: reporting my score, signing in to the platform, the global
 * list and the sort orders. SocialFixture makes the roster, whose creation step also makes the
 * local player, and a recording agent lists the calls that would reach the platform. A score is
 * kept on the local player first and goes to the agent only if a native account is there, or later
 * when one arrives. Tests that need the state before creation make the roster inactive.
 */
using System.Reflection;
using Engine.Testing;
using Zorvane.SaveData;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;
using eSetScoreResult = Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;

namespace Game.Tests.Social;

[Collection(EngineCollection.Name)]
public sealed class SocialPlayerManagerTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// After 250, a report of 300 raises the best and is sent, while 250 after 300 changes nothing
    /// and is not. A first score of 0 is no high score but is still submitted. Without a native
    /// account the score is updated and the agent hears nothing.
    /// </summary>
    public static TheoryData<bool, string, int[], eSetScoreResult[], string[]> Reports => new()
    {
        // native account, board, best scores reported in turn, results, submissions to the agent
        { true, "Main", [250], [HIGHSCORE_UPDATED], ["SubmitScore Main 250 0"] },
        { true, "Main", [250, 250], [HIGHSCORE_UPDATED, NO_CHANGE], ["SubmitScore Main 250 0"] },
        { true, "Main", [250, 300], [HIGHSCORE_UPDATED, HIGHSCORE_UPDATED], ["SubmitScore Main 250 0", "SubmitScore Main 300 0"] },
        { true, "Main", [300, 250], [HIGHSCORE_UPDATED, NO_CHANGE], ["SubmitScore Main 300 0"] },
        { true, "Main", [0], [SCORE_UPDATED], ["SubmitScore Main 0 0"] },
        { true, "Other", [250], [NO_CHANGE], [] },
        { false, "Main", [250], [HIGHSCORE_UPDATED], [] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void My_score_reaches_the_agent_only_when_it_changed_and_I_hold_a_platform_account(
        bool nativeAccount, string board, int[] scores, eSetScoreResult[] results, string[] submissions)
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();
        if (nativeAccount) roster.GetMe().AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");

        // ToArray runs the reports once, in row order, before the agent's calls are read.
        var got = scores.Select(score => roster.UpdateMyScore(score, board, 0, 0)).ToArray();

        Assert.Equal(results, got);
        Assert.Equal(submissions, agent.Calls);
    }

    [Fact]
    public void Without_a_local_player_a_report_is_no_change()
    {
        var agent = RecordingAgent.Register();
        // An inactive roster has not run its creation step, so it has no local player to hold a
        // score.
        var roster = SocialFixture.MakeRoster(active: false);
        Assert.Equal(NO_CHANGE, roster.UpdateMyScore(250, "Main", 0, 0));
        Assert.Empty(agent.Calls);
    }

    [Fact]
    public void The_local_player_is_the_record_made_at_creation_with_its_own_account()
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        Assert.Same(roster, Main.SocialPlayerManager);
        Assert.True(me.IsConnectedToSocialService(eSocialType.SOCIAL_SELF));
        Assert.Equal("Me", me.m_PlayerData[eSocialType.SOCIAL_SELF].ID);

        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "Y", "Other", "Other");
        var native = me.m_PlayerData[eSocialType.SOCIAL_NATIVE];
        Assert.Equal(("X", "Zed"), (native.ID, native.FirstName));
        Assert.Equal(["Me"], native.AdditionalIDs);
        Assert.Equal(["X"], me.m_PlayerData[eSocialType.SOCIAL_SELF].AdditionalIDs);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Starting_hooks_the_upload_to_the_saved_event_when_the_save_manager_exists_and_the_flag_is_set(bool saveManager, bool flag, bool hooked)
    {
        if (saveManager) new SceneObject("SaveData").AddComponent<cSaveDataManager>();
        // Kept inactive so that the flag is set, and the save manager exists, before the roster
        // starts and decides whether to hook.
        var roster = SocialFixture.MakeRoster(active: false);
        roster.m_SyncToDatabaseOnGameSave = flag;
        roster.sceneObject.SetActive(true);
        m_World.Step();
        // Reads the event's private static backing field, since an event's handlers cannot be
        // listed from outside its class. A null delegate would throw here, so the event needs some
        // handler even in the rows that expect no hook. Matching on the target tells this roster's
        // handler from others.
        var handlers = ((Action)typeof(cSaveDataManager).GetField(nameof(cSaveDataManager.OnGameDataSaved), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!).GetInvocationList();
        Assert.Equal(hooked, handlers.Any(h => h.Target == roster));
    }

    private static Dictionary<string, string> NativeAnswer(string id) => new() { ["id"] = id, ["username"] = "Zed", ["avatar"] = "", ["underage"] = "false" };

    [Fact]
    public void A_best_score_reported_before_the_platform_sign_in_reaches_the_platform_once_after_it()
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();

        // The best is stored on the local player although no platform account can take it yet.
        Assert.Equal(HIGHSCORE_UPDATED, roster.UpdateMyScore(250, "Main", 0, 0));
        Assert.Empty(agent.Calls);

        // The arriving account triggers the submission of the stored 250.
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Equal(["SubmitScore Main 250 0"], agent.Calls);

        // The same best reported again, and the same account arriving again, send nothing more.
        Assert.Equal(NO_CHANGE, roster.UpdateMyScore(250, "Main", 0, 0));
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Equal(["SubmitScore Main 250 0"], agent.Calls);
    }

    [Fact]
    public void A_sign_in_before_any_report_submits_nothing()
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();
        // With no report there is no score to pass on, not even a 0, although a reported 0 is
        // submitted.
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Empty(agent.Calls);
    }

    [Theory]
    // global list's native ids, whether I hold native id X → count, me added at the end
    [InlineData(new[] { "X", "Y" }, true, 2, false)]
    [InlineData(new[] { "Y" }, true, 2, true)]
    [InlineData(new[] { "Y" }, false, 0, false)]
    public void The_global_list_counts_me_at_its_end_when_I_am_not_in_it(string[] ids, bool signedIn, int count, bool meAtEnd)
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();
        roster.GetMe().AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        foreach (var id in ids) Assert.NotNull(roster.AddNativeGlobalPlayer(id, "P" + id));
        // Adding an id that is already listed returns the existing entry, so the counts below are
        // not raised.
        Assert.Same(roster.GlobalSocialPlayers[0], roster.AddNativeGlobalPlayer(ids[0], "again"));
        if (!signedIn) roster.GetMe().RemoveSocialAccount(eSocialType.SOCIAL_NATIVE);

        // The call sets atEnd before the tuple's second part reads it. Signed in, a list of Y
        // alone counts 1 + 1 = 2 with me at the end; a list of X and Y already holds me and stays
        // 2. Signed out the count is 0, although Y is still listed.
        Assert.Equal((count, meAtEnd), (roster.GetNumberOfGlobalNativeSocialPlayers(out bool atEnd), atEnd));
        Assert.Same(roster.GetMe(), roster.GetPlayerAtIndexForGlobalNativeService(ids.Length));
        Assert.Null(roster.GetPlayerAtIndexForGlobalNativeService(ids.Length + 1));

        // Clearing is passed to the agent and leaves the roster's own list as it was.
        roster.ClearGlobalNativePlayers();
        Assert.Equal(["ClearGlobal"], agent.Calls);
        Assert.Equal(ids.Length, roster.GlobalSocialPlayers.Count);
    }

    [Fact]
    public void Sorts_put_the_highest_first_me_before_my_equals_and_the_global_sort_leaves_the_roster_alone()
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        // Each id gives a Facebook friend in the roster and a G-prefixed player with the same
        // score in the global list, so the two sorts can be told apart.
        foreach (var (id, score) in new[] { ("A", 100), ("B", 300), ("C", 200) })
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = " True " }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore(score, "Main", 0, 0, -1, true, false);
            roster.AddNativeGlobalPlayer("G" + id, "G" + id)!.ForceHighScoreUpdate(score, "Main", -1, -1);
        }
        // My 200 ties with C, which leaves the order of the two to the equal-result argument.
        roster.UpdateMyScore(200, "Main", 0, 0);
        string Order(IEnumerable<cSocialPlayer> list) => string.Join(",", list.Select(p => p.GetId(eSocialType.SOCIAL_FACEBOOK) is { Length: > 0 } f ? f : p.GetId(eSocialType.SOCIAL_NATIVE)));

        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));
        roster.SortListByAllTimeHighScore("Main", cSocialPlayerManager.eEqualResult.ME_FIRST);
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));

        // Only the global list is reordered, to 300, 200, 100; the roster keeps the order of the
        // sort before.
        roster.SortListByScore_Highscore("Main", cSocialPlayerManager.eEqualResult.FIRST_FOUND);
        Assert.Equal("GB,GC,GA", Order(roster.GlobalSocialPlayers));
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));
        Assert.Equal(["B", "C", "A"], roster.GetSocialPlayerIds(eSocialType.SOCIAL_FACEBOOK, excludeMe: true));
        Assert.Equal(3, roster.GetNumberOfSocialPlayersForSocialService([eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_INVALID]));
        Assert.Same(me, roster.GetPlayerAtIndexForSocialService(0, [eSocialType.SOCIAL_NATIVE]));
    }
}
