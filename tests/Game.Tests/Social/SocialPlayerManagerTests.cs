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

        var got = scores.Select(score => roster.UpdateMyScore(score, board, 0, 0)).ToArray();

        Assert.Equal(results, got);
        Assert.Equal(submissions, agent.Calls);
    }

    [Fact]
    public void Without_a_local_player_a_report_is_no_change()
    {
        var agent = RecordingAgent.Register();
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
        var roster = SocialFixture.MakeRoster(active: false);
        roster.m_SyncToDatabaseOnGameSave = flag;
        roster.sceneObject.SetActive(true);
        m_World.Step();
        var handlers = ((Action)typeof(cSaveDataManager).GetField(nameof(cSaveDataManager.OnGameDataSaved), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!).GetInvocationList();
        Assert.Equal(hooked, handlers.Any(h => h.Target == roster));
    }
}
