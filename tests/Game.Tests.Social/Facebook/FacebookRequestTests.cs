/*
 * Exercises the Facebook manager's app requests, invites, likes and story shares against a
 * scripted Graph server and a client whose dialogs answer as told. A test scripts the server's
 * replies first, then builds a FacebookRig over it, and logs in if it needs a session. Calls go
 * through the rig's manager. Results that arrive over later frames are awaited with StepUntil
 * before the events, opened dialogs, server requests and stored prefs are compared.
 */
using Device.Facebook;
using Zorvane.Platform;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookRequestTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    /// <summary>
    /// xUnit builds a new instance for each case, so Fresh runs before each test body while the
    /// fixture behind it is shared by the class.
    /// </summary>
    private readonly GraphServer Server = graph.Fresh();

    /// <summary>
    /// The columns are the dialog, the scripted answer and the one event expected. A failure shares
    /// the event of a cancel: OnAppRequestCancelled for requests and invites, OnShareStoryFailed
    /// for shares.
    /// </summary>
    public static TheoryData<string, FacebookAnswer, string> DialogOutcomes => new()
    {
        { "request", FacebookAnswer.Accept, "OnAppRequestSent" },
        { "request", FacebookAnswer.Cancel, "OnAppRequestCancelled" },
        { "request", FacebookAnswer.Fail, "OnAppRequestCancelled" },
        { "invite", FacebookAnswer.Accept, "OnAppRequestSent" },
        { "invite", FacebookAnswer.Cancel, "OnAppRequestCancelled" },
        { "invite", FacebookAnswer.Fail, "OnAppRequestCancelled" },
        { "share", FacebookAnswer.Accept, "OnShareStorySuccess" },
        { "share", FacebookAnswer.Cancel, "OnShareStoryFailed" },
        { "share", FacebookAnswer.Fail, "OnShareStoryFailed" },
    };

    [Theory]
    [MemberData(nameof(DialogOutcomes))]
    public void A_dialog_counts_as_sent_only_when_its_answer_says_so(string dialog, FacebookAnswer answer, string raised)
    {
        // Three invitable friends let the invite row take the first and last and leave the middle
        // one, so removal must go by id.
        Graph.Session(Server, Graph.Me(), Graph.InvitableList(("tok-a", "Kat", ""), ("tok-b", "Lin", ""), ("tok-c", "Mo", "")));
        using var rig = new FacebookRig(Server, new FacebookRig.Options
        {
            Sharing = s => s.m_Stories = [new cFBSharing.cFBStory { m_ID = "Score" }],
        });
        rig.LogIn();
        // The invitable list comes in after the log-in, and the checks on who is left need it
        // complete.
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()));
        rig.Client.DialogAnswer = answer;
        // The log-in raised events of its own. Without this, the wait for a first event would end
        // at once and the exact comparison would fail.
        rig.Events.Clear();

        switch (dialog)
        {
            case "request": rig.Manager.SendAppRequest("Title", "Play with me", ["11", "12"], "data"); break;
            case "invite": rig.Manager.SendAppInviteRequest("Title", "Join", ["tok-a", "tok-c"], "data"); break;
            default: Assert.True(rig.Manager.ShareStory("score", "", "", "", "")); break;
        }
        // The invited friends leave the list as the dialog opens, before and whatever its answer.
        var expectedLeft = dialog == "invite" ? "tok-b" : "tok-a,tok-b,tok-c";
        // No frame has run since the call, so the removal has to happen inside
        // SendAppInviteRequest itself.
        Assert.Equal(expectedLeft, Invitable(rig));
        Assert.True(rig.StepUntil(() => rig.Events.Count > 0));

        Assert.Equal([raised], rig.Events);
        var opened = Assert.Single(rig.Client.OpenedDialogs);
        // A share carries a different request type, so the app request checks below do not apply
        // to it.
        if (dialog == "share") return;
        var request = Assert.IsType<FacebookAppRequest>(opened.Request);
        // The calls above pass no recipient limit; the 1000 is supplied by the manager.
        Assert.Equal((1000, "Title", "data"), (request.MaxRecipients, request.Title, request.Data));
        // Looking again after the answer shows that a cancelled or failed invite does not put
        // tok-a and tok-c back.
        Assert.Equal(expectedLeft, Invitable(rig));
    }

    private static string Invitable(FacebookRig rig) => string.Join(",", rig.Manager.m_InvitableFriends.Select(f => f.m_Id));

    [Fact]
    public void A_request_while_logged_out_starts_a_log_in_and_sends_nothing()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server);
        // Holding the answer keeps the log-in pending, so that state can still be seen once the
        // call returns.
        rig.Client.HoldLogIn = true;

        rig.Manager.SendAppRequest("Title", "Hi", "data", cFacebookManager.eAppRequestFilter.NON_APP_USERS_ONLY);

        Assert.Empty(rig.Client.OpenedDialogs);
        Assert.True(rig.Client.IsLogInPending);
        Assert.True(rig.Manager.IsLoggingIn());
    }

    [Fact]
    public void A_like_without_the_publish_permission_asks_for_it_then_likes_and_answers_the_callers_handler()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        // Set after the log-in, so the like starts without publish_actions and the next permission
        // answer brings it.
        Server.Set(Graph.Permissions, GraphReply.Json(Graph.PermissionList("public_profile", "publish_actions")));
        Server.Set("/me/og.likes", GraphReply.Json("{\"id\":\"777\"}"));
        FacebookResult? answer = null;

        rig.Manager.CallLikeRequest("page-1", r => answer = r);
        // The object's id is stored while the permission is being asked for, and the key is gone
        // again once the like has been answered.
        Assert.Equal("page-1", Prefs.GetString(cFacebookManager.m_ObjectIDToLikeKey));
        Assert.True(rig.StepUntil(() => answer is not null));

        Assert.True(answer!.IsSuccess);
        Assert.Contains(Server.Requests, r => r.Method == "POST" && r.PathAndQuery == "/me/og.likes" && r.Form == "object=page-1");
        Assert.Contains("publish_actions", rig.Client.CurrentAccessToken!.Permissions);
        Assert.False(Prefs.HasKey(cFacebookManager.m_ObjectIDToLikeKey));
        // A caller's handler takes the place of the like events; the next test passes none and
        // gets the events.
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("OnFBGraphLike", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(200, "OnFBGraphLikeSuccessful")]
    [InlineData(403, "OnFBGraphLikeFailed")]
    public void A_like_with_the_permission_reports_through_the_like_events(int status, string raised)
    {
        Graph.Session(Server, Graph.Me());
        Server.Set(Graph.Permissions, GraphReply.Json(Graph.PermissionList("public_profile", "publish_actions")));
        Server.Set("/me/og.likes", status == 200 ? GraphReply.Json("{\"id\":\"777\"}") : GraphReply.Error(status, "Refused"));
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        // Permissions arrive after the log-in. A like made sooner would take the path that asks
        // for publish_actions.
        Assert.True(rig.StepUntil(() => rig.Manager.m_GivenPermissions.Contains("publish_actions")));

        rig.Manager.CallLikeRequest("page-1");
        Assert.True(rig.StepUntil(() => rig.Events.Contains(raised)));
        // The one dialog is the log-in's own; a second would mean that the like had asked for a
        // permission it already held.
        Assert.Equal(1, rig.Client.LogInDialogCount);
    }

    [Fact]
    public void A_story_is_found_ignoring_case_with_its_placeholders_replaced_and_links_guest_while_logged_out()
    {
        // There is no log-in here, which is why the expected link ends in share_story=guest.
        using var rig = new FacebookRig(Server, new FacebookRig.Options
        {
            Sharing = s =>
            {
                s.m_UseRemoteDataDownloadURL = false;
                s.m_DefaultImage = "default.png";
                s.m_Images = [new cFBSharing.cFBImages { m_Key = "score", m_ImageFileName = "score.png" }];
                s.m_Stories = [new cFBSharing.cFBStory { m_ID = "NewBest", m_LinkName = "[S] and [S]", m_LinkCaption = "caption [S]", m_LinkDescription = "[S]!" }];
            },
        });

        // Both [S] marks in the link name give way to 250, so "[S] and [S]" becomes "250 and 250",
        // and the key score picks score.png.
        Assert.True(rig.Manager.ShareStory("newbest", "[S]", "250", "score", "friend-1"));
        // An empty replacement leaves the marks as they stand, and an image key without an entry
        // falls back to default.png.
        Assert.True(rig.Manager.ShareStory("NEWBEST", "[S]", "", "other", ""));
        // An unknown story opens no dialog, so the count below stays at two.
        rig.Manager.ShareStory("unknown", "[S]", "1", "score", "");

        var shares = rig.Client.OpenedDialogs.Select(d => Assert.IsType<FacebookFeedShare>(d.Request)).ToArray();
        Assert.Equal(2, shares.Length);
        Assert.Equal(new FacebookFeedShare("friend-1", "https://" + cFBSharing.AppCentreHost + "/" + rig.Client.AppId + "/?share_story=guest",
            "250 and 250", "caption 250", "250!", "https://www.zorvane.example/QD/VelvetComet3/external/fbstories/img/score.png", ""), shares[0]);
        Assert.Equal(("[S] and [S]", "https://www.zorvane.example/QD/VelvetComet3/external/fbstories/img/default.png"), (shares[1].LinkName, shares[1].Picture));
    }
}
