/*
 * Follows a Facebook session through its life: log-in and its failures, permissions, roster and
 * pictures, a change of user, restart, and log-out. Tests script the Graph server, build a rig
 * whose manager and client run in a test world, and step frames until a condition holds, because
 * answers arrive over several frames. The later tests hand the session to the social-profile
 * package instead, and check that the manager then follows the client's state without initialising
 * it or logging it out itself. Prefs carry the last known user between log-ins and restarts, and
 * the conflict checks depend on that.
 */
using Device.Facebook;
using Device.SocialProfile;
using Zorvane.Platform;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cFacebookManager;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookSessionTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    /// <summary>
    /// Fresh is called for each test case, as xUnit constructs the class anew for each one, so a
    /// test scripts its replies from the start.
    /// </summary>
    private readonly GraphServer Server = graph.Fresh();

    [Fact]
    public void A_log_in_fills_the_roster_with_me_and_the_friends_who_play_and_fetches_every_invitable_picture()
    {
        var pictures = Server.Root + "/pictures/";
        // The three friends cover the installed member being true, false and absent. The two
        // invitable friends carry full picture addresses on the test server.
        Graph.Session(Server,
            Graph.Me(Graph.Friend("11", "Alan", installed: "true"), Graph.Friend("12", "Grace", installed: "false"), Graph.Friend("13", "Edsger")),
            Graph.InvitableList(("tok-a", "Kat Jones", pictures + "a.png"), ("tok-b", "Lin", pictures + "b.jpg")));
        Server.Set("/pictures/a.png", GraphReply.Picture(Graph.Png(16, 16)));
        Server.Set("/pictures/b.jpg", GraphReply.Picture(Graph.Jpeg(24, 20), "image/jpeg"));
        using var rig = new FacebookRig(Server);
        // Building the rig is enough to activate the app once; no log-in has been made yet.
        Assert.Equal(1, rig.Client.ActivationCount);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, Prefs.GetInt(m_FBFirstTimeKey, -1));

        rig.LogIn();
        // Both conditions are needed: holding the list says nothing about its pictures, whose
        // sizes are measured below.
        Assert.True(rig.StepUntil(() => rig.Manager.HasGotListOfInvitableFriends()
            && rig.Manager.m_InvitableFriendsAvatarStatus == eInvitableFriendAvatarStatus.IDLE));

        Assert.Equal(eFacebookState.STATE_LOGGED_IN, rig.Manager.m_State);
        Assert.Equal("Login was successful!", rig.Manager.GetLastResponse());
        // With OnFBInitComplete filtered out, this fixes the order of the log-in events: the
        // first-ever success comes before the plain success, and the invite list comes last.
        Assert.Equal(["OnManualFBLoginCall", "OnFBFirstEverLoginSuccess", "OnFBLoginSuccess", "OnFBInviteListDownloaded"], rig.Events.Where(e => e != "OnFBInitComplete"));
        Assert.Equal(["public_profile", "user_friends"], rig.Manager.m_GivenPermissions);
        // 10 is me and 11 is Alan. Grace, who has not installed the game, and Edsger, whose entry
        // does not say, stay out.
        Assert.Equal("10,11", rig.RosterIds());
        Assert.Equal("Lovelace", rig.Roster.GetMe().GetLastName(eSocialType.SOCIAL_FACEBOOK));
        Assert.True(rig.Manager.ShouldConflictAcceptRemoteFirstDeviceLogin());
        // The first-time key has gone from 0 to 1, and my id is stored for comparison at the next
        // log-in.
        Assert.Equal((1, FacebookRig.MyId), (Prefs.GetInt(m_FBFirstTimeKey), Prefs.GetString(m_FBLastKnownUserIDKey)));
        // The id must be flushed and not just set, or a run that ended abruptly would lose what
        // the conflict check compares against.
        Assert.True(rig.World.World.Prefs.IsFlushed(m_FBLastKnownUserIDKey));
        // The pictures differ in size and format, so one given to the wrong friend would show
        // here.
        Assert.Equal(["Kat Jones 16x16", "Lin 24x20"], rig.Manager.m_InvitableFriends.Select(f => f.m_Name + " " + f.m_Avatar!.width + "x" + f.m_Avatar.height));
        Assert.All(rig.Manager.m_InvitableFriends, f => Assert.True(f.m_AvatarDirty));
        Assert.Equal(2, rig.Manager.GetNumberOfInvitableFriends());
        // The session's token goes with every Graph request.
        Assert.Contains(Server.Requests, r => r.PathAndQuery == Graph.MeAndFriends && r.Authorization == "Bearer " + FacebookRig.MyToken);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_roster_persons_picture_comes_through_the_picture_path_and_an_8x8_one_gives_the_default()
    {
        // Both friends must have the game installed, or they would not be in the roster to be
        // looked up below.
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true"), Graph.Friend("14", "Barbara", installed: "true")));
        // A picture takes two requests: with redirect=false this path answers with JSON holding
        // the address, and the image is then fetched from there.
        Server.Set("/11/picture?g&width=128&height=128&redirect=false", GraphReply.Json("{\"data\":{\"url\":\"" + Server.Root + "/pictures/11.png\"}}"));
        Server.Set("/14/picture?g&width=128&height=128&redirect=false", GraphReply.Json("{\"data\":{\"url\":\"" + Server.Root + "/pictures/14.png\"}}"));
        Server.Set("/pictures/11.png", GraphReply.Picture(Graph.Png(32, 32)));
        Server.Set("/pictures/14.png", GraphReply.Picture(Graph.Png(8, 8)));
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        // The lookup has no wait before it, so the friends must already be in the roster when
        // LogIn returns.
        var alan = rig.Roster.GetSocialPlayerWithID("11", false)!.GetPlayerData(eSocialType.SOCIAL_FACEBOOK)!;
        var barbara = rig.Roster.GetSocialPlayerWithID("14", false)!.GetPlayerData(eSocialType.SOCIAL_FACEBOOK)!;

        rig.Manager.GetAvatar(alan);
        rig.Manager.GetAvatar(barbara);

        Assert.True(rig.StepUntil(() => alan.Avatar is not null && barbara.Avatar is not null));
        Assert.Equal(32, alan.Avatar!.width);
        // The 8x8 download is dropped for the roster's shared default texture, which must be the
        // same instance and not a copy.
        Assert.Same(rig.Roster.GetDefaultTexture(), barbara.Avatar);
    }

    /// <summary>
    /// The two picture handler kinds carry a downloaded picture to what it was fetched for: a roster account's from
    /// its address, an invitable friend's after a Graph request of the address; an address that is not https gives none.
    /// </summary>
    [Fact]
    public void A_downloaded_picture_reaches_its_account_or_friend_through_its_handler_kind()
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")));
        var address = Server.Root + "/pictures/p.png";
        Server.Set("/pictures/p.png", GraphReply.Picture(Graph.Png(20, 10)));
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        var alan = rig.Roster.GetSocialPlayerWithID("11", false)!.GetPlayerData(eSocialType.SOCIAL_FACEBOOK)!;
        // Kat is in neither the roster nor the manager's list, so the callback can get her only
        // from the object passed in.
        var kat = new cFBInvitableFriends("tok-a", "Kat", address);
        var got = new List<string>();
        // A missing picture prints as nothing after the space, so "11 " means that Alan's handler
        // ran without a picture.
        cFacebookManager.LoadPictureCallback account = (picture, data) => got.Add(data.ID + " " + picture?.width);
        cFacebookManager.LoadInvitableFriendPictureCallback friend = (picture, f) => got.Add(f!.m_Id + " " + picture?.width);

        rig.Manager.LoadPictureURL(address, alan, account);
        rig.Manager.LoadPictureAPI(address, kat, friend);
        // The refused address must still call its handler, otherwise the wait for three answers
        // would not end.
        rig.Manager.LoadPictureURL("http://example.invalid/p.png", alan, account);

        Assert.True(rig.StepUntil(() => got.Count == 3));
        // The answers may arrive in any order, so they are sorted before the comparison.
        Assert.Equal(["11 ", "11 20", "tok-a 20"], got.Order());
    }

    /// <summary>
    /// The columns are the row's name, the dialog's answer, whether the device has an account, then
    /// the expected state, last response and event. The last row accepts the dialog, so its failure
    /// comes from the missing account alone.
    /// </summary>
    public static TheoryData<string, FacebookAnswer, bool, eFacebookState, string, string> LogInOutcomes => new()
    {
        { "granted", FacebookAnswer.Accept, true, eFacebookState.STATE_LOGGED_IN, "Login was successful!", "OnFBLoginSuccess" },
        { "cancelled", FacebookAnswer.Cancel, true, eFacebookState.STATE_NOT_LOGGED_IN, "Login cancelled by Player", "OnFBLoginCancelled" },
        { "failing", FacebookAnswer.Fail, true, eFacebookState.STATE_NOT_LOGGED_IN, "Error Response:\nLog-in failed", "OnFBLoginFailed" },
        { "no account", FacebookAnswer.Accept, false, eFacebookState.STATE_NOT_LOGGED_IN, "Error Response:\nNo Facebook account on this device", "OnFBLoginFailed" },
    };

    [Theory]
    [MemberData(nameof(LogInOutcomes))]
    public void Each_log_in_outcome_sets_the_state_the_last_response_and_its_event(string row, FacebookAnswer answer, bool account, eFacebookState state, string response, string raised)
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server);
        rig.Client.LogInAnswer = answer;
        if (!account) rig.Client.Account = null;

        rig.Manager.CallFBLogin();
        // The row's name is the assertion message, so a wait that runs out says which outcome it
        // was waiting for.
        Assert.True(rig.StepUntil(() => rig.Events.Contains(raised)), row);

        Assert.Equal(state, rig.Manager.m_State);
        Assert.Equal(response, rig.Manager.GetLastResponse());
        // IsLoggedIn has to agree with the state in the failing rows as well as in the granted
        // one.
        Assert.Equal(state == eFacebookState.STATE_LOGGED_IN, rig.Manager.IsLoggedIn());
    }

    [Fact]
    public void A_pending_log_in_survives_the_status_checks_and_a_second_tap_opens_no_second_dialog()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server);
        // The log-in stays unanswered until AnswerLogIn, which leaves time for the status checks
        // to run against it.
        rig.Client.HoldLogIn = true;

        rig.Manager.CallFBLogin();
        // Three looks half a second apart give the manager's own checks 1.5 seconds in which they
        // could wrongly end the pending log-in.
        for (int look = 0; look < 3; look++)
        {
            rig.World.StepSeconds(0.5f);
            Assert.False(rig.Manager.IsLoggedIn());
        }
        Assert.True(rig.Manager.IsLoggingIn());
        // This is the second tap: the dialog count stays at 1, and the check at the end finds a
        // single OnManualFBLoginCall.
        rig.Manager.CallFBLogin();
        Assert.Equal(1, rig.Client.LogInDialogCount);

        // The held log-in is still the live one, so answering it completes the session without a
        // new call.
        rig.Client.AnswerLogIn();
        Assert.True(rig.StepUntil(() => rig.Manager.m_State == eFacebookState.STATE_LOGGED_IN));
        Assert.Single(rig.Events, "OnManualFBLoginCall");
    }

    [Theory]
    [InlineData("html page")]
    [InlineData("no data array")]
    [InlineData("error status")]
    public void A_permission_answer_that_is_not_understood_keeps_the_permissions_and_the_log_in_goes_on(string row)
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")));
        // The replies fail at different depths: not JSON at all, JSON whose data is an object
        // instead of an array, and a 500 error.
        Server.Set(Graph.Permissions, row switch
        {
            "html page" => GraphReply.Html(),
            "no data array" => GraphReply.Json("{\"data\":{\"permission\":\"public_profile\"}}"),
            _ => GraphReply.Error(500, "Service down"),
        });
        // The seeded permission appears in none of the replies, so clearing or replacing the set
        // would be noticed.
        using var rig = new FacebookRig(Server, new FacebookRig.Options { Manager = m => m.m_GivenPermissions.Add("publish_actions") });

        rig.LogIn();
        // The request alone does not show that its answer was handled; the log line about a
        // permission does.
        Assert.True(rig.StepUntil(() => Server.Requests.Any(r => r.PathAndQuery == Graph.Permissions) && rig.Logged("permission")));

        Assert.Equal(["publish_actions"], rig.Manager.m_GivenPermissions);
        // The roster comes from another request, so a bad permission answer must not keep Alan
        // out.
        Assert.Equal("10,11", rig.RosterIds());
        Assert.Equal(eFacebookState.STATE_LOGGED_IN, rig.Manager.m_State);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_permission_whose_name_is_broken_text_is_left_out_and_the_others_are_kept()
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")));
        Server.Set(Graph.Permissions, GraphReply.Json("{\"data\":[{\"permission\":\"publish\\ud800\",\"status\":\"granted\"},{\"permission\":\"public_profile\",\"status\":\"granted\"}]}"));
        using var rig = new FacebookRig(Server);

        rig.LogIn();
        Assert.True(rig.StepUntil(() => Server.Requests.Any(r => r.PathAndQuery == Graph.Permissions) && rig.Manager.m_GivenPermissions.Contains("public_profile")));

        // The comparison is exact, so the broken name must not appear in a repaired or shortened
        // form either.
        Assert.Equal(["public_profile"], rig.Manager.m_GivenPermissions);
        Assert.Equal("10,11", rig.RosterIds());
        Assert.Equal(eFacebookState.STATE_LOGGED_IN, rig.Manager.m_State);
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Another_user_on_the_same_install_raises_a_conflict_before_the_success_and_log_out_keeps_the_stored_id()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server);
        rig.LogIn();
        // The log-out ends the session but leaves my id in the prefs, and the next log-in is
        // compared with that id.
        rig.Manager.CallFBLogout();
        Assert.Equal("OnFBLogout", rig.Events[^1]);
        rig.Events.Clear();
        // The device now holds account 20, while the stored id is still that of the first user.
        rig.Client.Account = new FacebookAccount("20", "token-20");

        rig.Manager.CallFBLogin();
        Assert.True(rig.StepUntil(() => rig.Events.Contains("OnFBLoginSuccess")));

        // The conflict comes before the success, so a listener for the success can already ask
        // whether one is waiting.
        Assert.Equal(["OnManualFBLoginCall", "OnFBConflictOccured", "OnFBLoginSuccess"], rig.Events);
        Assert.True(rig.Manager.IsWaitingForConflictResolution());
        // Until the conflict is resolved the stored id remains the first user's; the log-in alone
        // does not overwrite it.
        Assert.Equal(FacebookRig.MyId, Prefs.GetString(m_FBLastKnownUserIDKey));
        // Continuing stores 20 as the known user and lets remote data be accepted.
        rig.Manager.PlayerConflict_Continue();
        Assert.Equal(("20", true), (Prefs.GetString(m_FBLastKnownUserIDKey), rig.Manager.ShouldConflictAcceptRemoteData()));
        // With tracking turned off the answer is false, even though the conflict was continued a
        // moment ago.
        rig.Manager.m_TrackUserIdsAndProcessConflicts = false;
        Assert.False(rig.Manager.ShouldConflictAcceptRemoteData());
    }

    [Fact]
    public void A_session_kept_from_the_last_run_is_restored_at_start_and_an_expired_one_is_not()
    {
        Graph.Session(Server, Graph.Me(Graph.Friend("11", "Alan", installed: "true")));
        using var rig = new FacebookRig(Server);
        rig.LogIn();

        // No log-in call follows the restart, so being logged in at once must come from the kept
        // session.
        rig.Restart();
        Assert.True(rig.Manager.IsLoggedIn());
        Assert.True(rig.Manager.m_QueueGiveLoginRewards);
        // The session is back immediately, but the roster has to be fetched again and is therefore
        // awaited.
        Assert.True(rig.StepUntil(() => rig.RosterIds() == "10,11"));

        // After 61 days the kept session has expired, so the same restart now leaves the manager
        // logged out.
        rig.World.Clock.Advance(TimeSpan.FromDays(61));
        rig.Restart();
        Assert.False(rig.Manager.IsLoggedIn());
        Assert.True(rig.Manager.m_CheckLoginAfterInit);
    }

    /// <summary>A rig whose manager leaves the session to the social-profile package; the package starts with the store when its event object is in the scene.</summary>
    private FacebookRig ProfileRig(SocialProfilePackage package, bool eventObject) => new(Server, new FacebookRig.Options
    {
        Store = true,
        Manager = m =>
        {
            // The package, and the event object when wanted, must be in place before the store
            // starts, so both are set up in this callback.
            m.m_UseProfilePackageLogin = true;
            Platform.SocialProfile = package;
            // Constructing the object puts it in the scene, where it is found by its name; the
            // reference itself is not needed.
            if (eventObject) _ = new SceneObject(ISocialProfilePackage.EventObjectName);
        },
    });

    [Fact]
    public void With_the_profile_package_login_the_package_initialises_facebook_and_logs_out_and_the_roster_is_kept()
    {
        Graph.Session(Server, Graph.Me());
        var package = new SocialProfilePackage();
        using var rig = ProfileRig(package, eventObject: true);

        // The store started the package, which initialised the client; the manager did not.
        Assert.True(rig.Package is not null && Main.ZorStoreManager!.UsingProfileComponent());
        Assert.Equal(["Initialise"], package.Calls);
        // A single initialisation, together with the manager's own flag being false, shows that
        // the package alone did it.
        Assert.Equal(1, rig.Client.InitCount);
        Assert.False(rig.Manager.m_IsInitialised);

        // A log-in made through the package is seen by the manager.
        bool? loggedIn = null;
        package.LogIn(SocialProfileProvider.Facebook, ok => loggedIn = ok);
        // The nullable flag tells a log-in that has not answered yet from one that answered false.
        Assert.True(rig.StepUntil(() => loggedIn is not null));
        Assert.True(loggedIn);
        Assert.True(rig.Manager.IsLoggedIn());
        Assert.Equal(eFacebookState.STATE_LOGGED_IN, rig.Manager.m_State);
        rig.Roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = FacebookRig.MyId, ["first_name"] = "Ada", ["last_name"] = "L" }, true);

        // Log-out goes through the package; the manager's own log-out steps do not run.
        rig.Events.Clear();
        rig.Manager.CallFBLogout();
        Assert.Equal("LogOut Facebook", package.Calls[^1]);
        Assert.False(rig.Client.IsLoggedIn);
        Assert.Empty(rig.Events);
        // My entry is still there, as the roster is left alone when the package logs out.
        Assert.Equal(FacebookRig.MyId, rig.RosterIds());

        // A package that does not act on the request leaves the session as it was.
        package.LogIn(SocialProfileProvider.Facebook);
        // A refused log-out can be shown only with a live session, so the package logs in again
        // first.
        Assert.True(rig.StepUntil(() => rig.Client.IsLoggedIn));
        package.RefuseLogOut = true;
        rig.Manager.CallFBLogout();
        Assert.True(rig.Client.IsLoggedIn);
    }

    [Fact]
    public void Without_its_event_object_the_package_is_not_started_and_facebook_stays_uninitialised()
    {
        Graph.Session(Server, Graph.Me());
        var package = new SocialProfilePackage();
        using var rig = ProfileRig(package, eventObject: false);

        Assert.False(Main.ZorStoreManager!.UsingProfileComponent());
        Assert.Empty(package.Calls);
        // Nothing steps in for the package: the manager does not initialise the client itself,
        // even though the package was not started.
        Assert.Equal(0, rig.Client.InitCount);
        // The log-out is still handed to the package, so its call list holds just that one entry.
        rig.Manager.CallFBLogout();
        Assert.Equal(["LogOut Facebook"], package.Calls);
    }
}
