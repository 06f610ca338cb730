using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cFacebookManager;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookFriendsTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private readonly GraphServer Server = graph.Fresh();

    public static TheoryData<string, string> MeAndFriendsFailures => new()
    {
        // The roster's Facebook ids afterwards, the local player first.
        { "error status", "" },
        { "time-out", "" },
        { "html body", "" },
        { "body over the limit", "" },
        { "missing members", "10,15" },
    };

    [Theory]
    [MemberData(nameof(MeAndFriendsFailures))]
    public void A_failing_me_and_friends_answer_leaves_the_roster_without_it_and_nothing_throws(string row, string expectedIds)
    {
        Graph.Session(Server, Graph.Me());
        Server.Set(Graph.MeAndFriends, row switch
        {
            "error status" => GraphReply.Error(500, "An unknown error has occurred."),
            "time-out" => GraphReply.Never,
            "html body" => GraphReply.Html(),
            // A valid answer of 5 MB, over the 4 MB that any answer's body may hold.
            "body over the limit" => GraphReply.Json(Graph.Me(Graph.Friend("11", new string('a', 5 * 1024 * 1024), installed: "true"))),
            _ => GraphReply.Json("{\"id\":\"10\",\"first_name\":\"Ada\",\"friends\":{\"data\":[" + string.Join(",",
                Graph.Friend(null, "NoId", installed: "true"),
                Graph.Friend("14", "Quoted", installed: "\"true\""),
                Graph.Friend("15", null, installed: "true"),
                "42") + "]}}"),
        });
        // The time-out row waits the client's time-out out, for the request that is never answered alone.
        using var rig = new FacebookRig(Server, new FacebookRig.Options { Timeout = TimeSpan.FromMilliseconds(250) });

        rig.Manager.CallFBLogin();
        Assert.True(rig.StepUntil(() => rig.Logged("APICallback")), row);
        // An answer that came is read away from the frames and taken a few frames later: then the invitable list is asked for.
        if (row is "html body" or "missing members") Assert.True(rig.StepUntil(() => rig.Manager.m_InvitableFriendStatus != eInvitableFriendsStatus.IDLE), row);
        rig.Settle();
        rig.World.Step(3);

        Assert.Equal(expectedIds, rig.RosterIds());
        Assert.Equal(eFacebookState.STATE_LOGGED_IN, rig.Manager.m_State);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type == LogType.Exception);
        if (expectedIds.Length > 0)
        {
            // A member that is missing is absent, not a failure half-way: the local player has no last name and the friend no first name.
            Assert.Equal("", rig.Roster.GetMe().GetLastName(eSocialType.SOCIAL_FACEBOOK));
            Assert.Equal(("", "Smith"), (rig.Roster.GetPlayerAtIndex(1)!.GetFirstName(eSocialType.SOCIAL_FACEBOOK), rig.Roster.GetPlayerAtIndex(1)!.GetLastName(eSocialType.SOCIAL_FACEBOOK)));
            Assert.True(rig.Manager.IsDownloadingInvitableFriends() || rig.Manager.HasGotListOfInvitableFriends());
        }
        else if (row != "html body")
        {
            Assert.Equal(eInvitableFriendsStatus.IDLE, rig.Manager.m_InvitableFriendStatus);
        }
    }

    /// <summary>
    /// Answers far longer than the page asked for (20,000 friends and 20,000 invitable friends for pages of 50) are
    /// read only up to the page: the roster holds me and 50 friends, the invite list 50 entries.
    /// </summary>
    [Fact]
    public void An_answer_longer_than_the_page_asked_for_is_read_up_to_the_page()
    {
        var pictures = Server.Root + "/pictures/";
        Graph.Session(Server,
            Graph.Me([.. Enumerable.Range(100, 20_000).Select(i => Graph.Friend(i.ToString(System.Globalization.CultureInfo.InvariantCulture), "F", installed: "true"))]),
            Graph.InvitableList([.. Enumerable.Range(0, 20_000).Select(i => ("tok-" + i, "Name", pictures + "none.png"))]));
        using var rig = new FacebookRig(Server);

        rig.LogIn();
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()));

        Assert.Equal(51, rig.Roster.GetNumberOfSocialPlayers());
        Assert.Equal(51, rig.Roster.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK));
        Assert.Equal("149", rig.Roster.GetPlayerAtIndex(50)!.GetId(eSocialType.SOCIAL_FACEBOOK));
        Assert.Equal(50, rig.Manager.GetNumberOfInvitableFriends());
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type == LogType.Exception);
    }

    public static TheoryData<string, bool, bool> PictureFailures => new()
    {
        // Whether the roster has a default picture, and whether the friend ends showing it.
        { "error status", true, true },
        { "bad bytes", true, true },
        { "8x8 picture", true, true },
        { "8x8 picture", false, false },
        { "error status", false, false },
        { "html body", true, true },
    };

    [Theory]
    [MemberData(nameof(PictureFailures))]
    public void A_failing_invitable_picture_is_asked_for_a_bounded_number_of_times_and_the_chain_goes_on(string row, bool hasDefault, bool showsDefault)
    {
        var bad = Server.Root + "/pictures/bad.png";
        Graph.Session(Server, Graph.Me(), Graph.InvitableList(("tok-a", "Kat", bad), ("tok-b", "Lin", Server.Root + "/pictures/good.png")));
        Server.Set("/pictures/good.png", GraphReply.Picture(Graph.Png(16, 16)));
        Server.Set("/pictures/bad.png", row switch
        {
            "error status" => GraphReply.Error(404, "No such picture"),
            "bad bytes" => GraphReply.Picture("not a picture at all"u8.ToArray()),
            "8x8 picture" => GraphReply.Picture(Graph.Png(8, 8)),
            _ => GraphReply.Html(),
        });
        using var rig = new FacebookRig(Server, new FacebookRig.Options { DefaultAvatar = hasDefault });

        rig.LogIn();
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()
            && rig.Manager.m_InvitableFriendsAvatarStatus == eInvitableFriendAvatarStatus.IDLE), row);

        var (kat, lin) = (rig.Manager.GetInvitableFriendByInviteID("tok-a")!, rig.Manager.GetInvitableFriendByInviteID("tok-b")!);
        Assert.Equal(16, lin.m_Avatar!.width);
        if (showsDefault) Assert.Same(rig.Roster.GetDefaultTexture(), kat.m_Avatar);
        else Assert.Null(kat.m_Avatar);
        int asked = Server.Requests.Count(r => r.PathAndQuery == "/pictures/bad.png");
        Assert.InRange(asked, 1, 2 * rig.Manager.m_MaxAvatarRequests);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void An_answer_that_arrives_after_a_log_out_is_dropped_and_adds_nobody()
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")));
        // The answer is held back until the player has logged out.
        var held = new TaskCompletionSource();
        Server.Set(Graph.MeAndFriends, GraphReply.Json(Graph.Me(Graph.Friend("11", "Alan", installed: "true"))) with { Hold = held.Task });
        using var rig = new FacebookRig(Server);
        rig.Manager.CallFBLogin();
        Assert.True(rig.StepUntil(() => rig.Events.Contains("OnFBLoginSuccess") && Server.Requests.Any(r => r.PathAndQuery == Graph.MeAndFriends), holding: true));

        rig.Manager.CallFBLogout();
        held.SetResult();
        Assert.True(rig.StepUntil(() => rig.Logged("ended session dropped")));
        rig.Settle();
        rig.World.Step(3);

        Assert.Equal("", rig.RosterIds());
        Assert.Equal(1, rig.Roster.GetNumberOfSocialPlayers());
        Assert.Equal(eInvitableFriendsStatus.IDLE, rig.Manager.m_InvitableFriendStatus);
        Assert.Equal(eFacebookState.STATE_NOT_LOGGED_IN, rig.Manager.m_State);
        Assert.DoesNotContain(Server.Requests, r => r.PathAndQuery == Graph.Invitable);
    }

    private static string Invitables(string prefix) =>
        Graph.InvitableList([.. Enumerable.Range(0, 30).Select(i => (prefix + i, prefix + i, ""))]);

    /// <summary>
    /// A forced query of the invitable friends replaces what an older query brought: an older answer still being read
    /// when the new query goes out, or one still on its way, adds nothing to the new list.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forced_invitable_query_lists_only_its_own_answer(bool olderAnswerBeingRead)
    {
        Graph.Session(Server, Graph.Me(), Invitables("new-"));
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()));

        if (olderAnswerBeingRead) rig.Manager.InvitableFriendsCallBack(new Zorvane.Platform.FacebookResult(null, false, Invitables("old-")));
        else rig.Manager.GetInvitableFriendsList(true, 50);
        rig.Manager.GetInvitableFriendsList(true, 50);
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()));
        // Every answer asked for, the older one too, has come back and been read before the list is looked at.
        rig.Settle();
        rig.World.Step(10);

        Assert.Equal(Enumerable.Range(0, 30).Select(i => "new-" + i), rig.Manager.m_InvitableFriends.Select(f => f.m_Id));
    }

    [Fact]
    public void A_log_out_takes_every_facebook_account_out_of_the_roster_and_keeps_the_invitable_list()
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")), Graph.InvitableList(("tok-a", "Kat", "")));
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()));

        rig.Manager.CallFBLogout();

        Assert.Equal("", rig.RosterIds());
        Assert.True(rig.Roster.GetMe().IsConnectedToSocialService(eSocialType.SOCIAL_SELF));
        Assert.Single(rig.Manager.m_InvitableFriends);
        Assert.False(rig.Manager.HasGotListOfInvitableFriends());
        // The friend's picture address is empty: the default picture stands in without a request.
        Assert.Same(rig.Roster.GetDefaultTexture(), rig.Manager.m_InvitableFriends[0].m_Avatar);
    }
}
