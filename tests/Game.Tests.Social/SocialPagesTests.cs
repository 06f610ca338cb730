using System.Globalization;
using Device.Facebook;
using Engine.UI;
using Host;
using Zorvane.Platform;
using Zorvane.ZVSocial;

namespace Game.Tests.Social;

/// <summary>
/// The booted game's social pages as a person uses them, on a first launch and again on a second launch on the same
/// data folder: the results page's leaderboard with its friends and global tabs and their log-in prompts, the
/// Facebook toggle of the settings page and its invite panel. Facebook's client talks to a local Graph server for the person on the device.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SocialPagesTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>, IDisposable
{
    private readonly GraphServer m_Server = graph.Fresh();
    private readonly TestWorld m_World = new();
    private GameSession? m_Session;
    private FacebookClient? m_Facebook;
    private HangingPathsClient? m_Pictures;

    private static cUIManager Pages => Main.UIManager!;
    private static cSocialPlayerManager Roster => Main.SocialPlayerManager!;

    public void Dispose()
    {
        EndLaunch();
        m_World.Dispose();
    }

    /// <summary>
    /// Me and the friends Bea (11) and Cy (12) who play; Kat Ann Jones and Lin to invite, each with a picture of their
    /// own (16 by 16 and 24 by 20 pixels; the game's default picture is 64 by 64).
    /// </summary>
    private void Friends()
    {
        m_Server.Set("/pictures/kat.png", GraphReply.Picture(Graph.Png(16, 16)));
        m_Server.Set("/pictures/lin.png", GraphReply.Picture(Graph.Png(24, 20)));
        Graph.Session(m_Server, Graph.Me(Graph.Friend("11", "Bea", installed: "true"), Graph.Friend("12", "Cy", installed: "true")),
            Graph.InvitableList(("tok-a", "Kat Ann Jones", m_Server.Root + "/pictures/kat.png"), ("tok-b", "Lin", m_Server.Root + "/pictures/lin.png")));
    }

    private void Launch()
    {
        m_Session = new GameSession(m_World.World, seed: 1);
        // A later launch keeps its loading screen over the game for a while.
        StepUntil(() => SceneObject.Find("LoadingScreen") is null);
        // Then the cross-promotion shows over it; the player closes it.
        m_World.Step(2);
        if (m_Session.Device.AdLibrary.Showing == Device.Ads.AdKind.CrossPromo) m_Session.Device.AdLibrary.EndAdvert();
        m_World.Step(2);
        m_Facebook = m_Server.CreateFacebookClient(m_World, TimeSpan.FromSeconds(5));
        Platform.Facebook = m_Facebook;
        m_Pictures = m_Server.CreatePictureClient(TimeSpan.FromSeconds(5));
        Platform.Http = m_Pictures;
    }

    private void EndLaunch()
    {
        m_Facebook?.Dispose();
        m_Pictures?.Dispose();
        m_Session?.Dispose();
        m_Session = null;
    }

    private void Relaunch()
    {
        EndLaunch();
        m_World.Restart();
        Launch();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for the answers that come over HTTP (see <see cref="ServerWait"/>).</summary>
    private void StepUntil(Func<bool> done, string? what = null) => Assert.True(ServerWait.StepUntil(() => m_World.Step(), done), what ?? "timed out");

    /// <summary>Puts the page on screen alone, freshly shown, and waits until a tap reaches <paramref name="ready"/>'s element.</summary>
    private cPage Show(cPage.ePage page, Func<cPage, Component> ready)
    {
        foreach (var other in Pages.m_PageList)
            if (other.IsPageActive()) Pages.HidePage(other.m_Page, true);
        m_World.Step(30);
        Pages.ShowPage(page, true);
        var shown = Pages.TryGetPage(page)!;
        StepUntil(() => !Pages.IsTransitioning() && GestureDriver.TapPoint(ready(shown)) is not null, "the page did not settle: " + page);
        return shown;
    }

    /// <summary>A finger's tap on the middle of the element, which must be reachable.</summary>
    private void Tap(Component target)
    {
        var point = GestureDriver.TapPoint(target);
        Assert.True(point is not null, target.sceneObject.name + " cannot be tapped");
        m_Session!.Tap(point.Value);
        m_World.Step(2);
    }

    /// <summary>The leaderboard top to bottom; a row's name shows in its alternate-font text only.</summary>
    private static string[] Shown(cLeaderboardDisplay list)
    {
        foreach (var row in list.GetComponentsInChildren<cAvatarDisplay>()) Assert.Equal("", row.m_PlayerName!.text);
        return SocialFixture.Shown(list);
    }

    /// <summary>How many entries the list holds, seen or not: for waiting until a refresh has filled it.</summary>
    private static int Listed(cLeaderboardDisplay list) =>
        list.m_ScrollRect!.content!.sceneObject.children.Count(c => c.activeSelf && c.GetComponent<RectTransform>() is not null);

    /// <summary>
    /// The whole list as a person reads it: dragged down to its top, what shows there, then what each drag of the finger
    /// up the list brings into view, until the end; the list is dragged back to its top afterwards.
    /// </summary>
    private string[] Read(cLeaderboardDisplay list)
    {
        for (int drag = 0; drag < 10; drag++)
        {
            var before = Shown(list);
            Drag(list, up: false);
            if (Shown(list).SequenceEqual(before)) break;
        }
        var read = new List<string>(Shown(list));
        int drags = 0;
        while (drags < 10)
        {
            Drag(list, up: true);
            drags++;
            var added = Shown(list).Where(r => !read.Contains(r)).ToArray();
            if (added.Length == 0) break;
            read.AddRange(added);
        }
        for (int drag = 0; drag < drags; drag++) Drag(list, up: false);
        return [.. read];
    }

    /// <summary>A finger dragged two thirds of the list's height up (or down) its middle, then left to settle.</summary>
    private void Drag(cLeaderboardDisplay list, bool up)
    {
        var view = RectTransformUtility.ScreenRect(list.m_ScrollRect!.GetComponent<RectTransform>()!, Main.UIManager!.m_UICamera);
        var start = new System.Numerics.Vector2(view.x + view.width / 2f, up ? view.y + view.height / 6f : view.y + view.height * 5f / 6f);
        var step = new System.Numerics.Vector2(0f, (up ? 1f : -1f) * view.height * 2f / 3f / 10f);
        m_Session!.Touch(TouchPhase.Began, start);
        m_World.Step();
        for (int i = 1; i <= 10; i++)
        {
            m_Session.Touch(TouchPhase.Moved, start + step * i);
            m_World.Step();
        }
        m_Session.Touch(TouchPhase.Ended, start + step * 10);
        m_World.Step(90);
    }

    private static cLeaderboardDisplay Leaderboard(cPage results) => results.GetComponentInChildren<cLeaderboardDisplay>(true)!;

    private static cButton Retry(cPage results) => results.GetComponentsInChildren<cButton>(true).First(b => b.m_Button == cButton.eButton.RESULTS_RETRY);

    private cPage ShowResults() => Show(cPage.ePage.RESULTS_SCREEN, Retry);

    [Fact]
    public void The_results_leaderboard_shows_me_with_the_log_in_prompts_and_the_friends_by_best_score_after_a_tap_on_the_facebook_prompt()
    {
        Friends();
        Launch();
        for (int launch = 1; launch <= 2; launch++)
        {
            // The stored best reaches the roster; on the second launch it comes from the save.
            Main.SaveDataPlayer!.TrySetHighScore(launch == 1 ? 250 : 0);
            Main.SaveDataManager!.SaveGame();
            var results = ShowResults();
            var list = Leaderboard(results);
            StepUntil(() => Shown(list).Length == 3);
            Assert.Equal(["1 Me 250", "FacebookLoginIncentive", "GameCenterLoginIncentive"], Shown(list));

            Tap(list.m_FacebookLoginIncentiveDisplay!.GetComponent<Button>()!);
            StepUntil(() => Listed(list) == 4, "the list did not refresh with the friends: " + string.Join(" | ", Shown(list)));
            var afterLogIn = Read(list);
            Assert.Equal("1 Me 250", afterLogIn[0]);
            Assert.Equal("GameCenterLoginIncentive", afterLogIn[2]);
            // The friends have no score yet, so their order among themselves is open; ranks count down the list.
            Assert.Equal(("2 ", "3 "), (afterLogIn[1][..2], afterLogIn[3][..2]));
            Assert.Equal(["Bea 0", "Cy 0"], new[] { afterLogIn[1][2..], afterLogIn[3][2..] }.Order());

            // Scores the friends reached elsewhere order them the next time the page shows.
            Roster.GetSocialPlayerWithID("11", false)!.ForceHighScoreUpdate(300, "Main", -1, -1);
            Roster.GetSocialPlayerWithID("12", false)!.ForceHighScoreUpdate(100, "Main", -1, -1);
            list = Leaderboard(ShowResults());
            StepUntil(() => Listed(list) == 4);
            Assert.Equal(["1 Bea 300", "2 Me 250", "GameCenterLoginIncentive", "3 Cy 100"], Read(list));

            // The other prompt signs in to the platform's game service.
            m_Session!.Device.Android.GameServices.Account = new Device.Java.GameServicesAccount("P1", "Zed");
            var prompt = list.m_GameCenterLoginIncentiveDisplay!.GetComponent<Button>()!;
            for (int drag = 0; drag < 10 && GestureDriver.TapPoint(prompt) is null; drag++) Drag(list, up: true);
            Tap(prompt);
            StepUntil(() => Listed(list) == 3, "the platform prompt stayed: " + string.Join(" | ", Shown(list)));
            Assert.Equal(["1 Bea 300", "2 Me 250", "3 Cy 100"], Read(list));

            Main.FacebookManager!.CallFBLogout();
            m_World.Step(5);
            if (launch == 1) Relaunch();
        }
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// A launch in which the person on the device has one friend, Bea (11), who plays the game or not, and nobody to
    /// invite: with my best at 250 the results page's leaderboard shows me and the two log-in prompts.
    /// </summary>
    private cLeaderboardDisplay LeaderboardBeforeLogIn(bool beaPlays)
    {
        Graph.Session(m_Server, Graph.Me(Graph.Friend("11", "Bea", installed: beaPlays ? "true" : "false")), Graph.InvitableList());
        Launch();
        Main.SaveDataPlayer!.TrySetHighScore(250);
        var list = Leaderboard(ShowResults());
        StepUntil(() => Shown(list).Length == 3);
        Assert.Equal(["1 Me 250", "FacebookLoginIncentive", "GameCenterLoginIncentive"], Shown(list));
        return list;
    }

    /// <summary>
    /// A friends' leaderboard of me and one friend ranks the better of us first; when I catch up with the friend who
    /// led me, my row comes first.
    /// </summary>
    [Fact]
    public void The_results_leaderboard_of_me_and_one_friend_ranks_the_better_first_and_me_first_once_I_catch_up()
    {
        var list = LeaderboardBeforeLogIn(beaPlays: true);
        Tap(list.m_FacebookLoginIncentiveDisplay!.GetComponent<Button>()!);
        StepUntil(() => Shown(list).Contains("2 Bea 0"), "the list did not refresh with the friend: " + string.Join(" | ", Shown(list)));

        Roster.GetSocialPlayerWithID("11", false)!.ForceHighScoreUpdate(300, "Main", -1, -1);
        list = Leaderboard(ShowResults());
        StepUntil(() => Listed(list) == 3);
        Assert.Equal(["1 Bea 300", "2 Me 250", "GameCenterLoginIncentive"], Shown(list));

        Main.SaveDataPlayer!.TrySetHighScore(300);
        list = Leaderboard(ShowResults());
        StepUntil(() => Listed(list) == 3);
        Assert.Equal(["1 Me 300", "2 Bea 300", "GameCenterLoginIncentive"], Shown(list));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_facebook_prompt_goes_after_a_log_in_that_brings_no_friend_who_plays()
    {
        var list = LeaderboardBeforeLogIn(beaPlays: false);
        Tap(list.m_FacebookLoginIncentiveDisplay!.GetComponent<Button>()!);
        StepUntil(() => Roster.IsConnetedToFacebook(), "no log-in");
        StepUntil(() => Shown(list).SequenceEqual(["1 Me 250", "GameCenterLoginIncentive"]), "the facebook prompt stayed: " + string.Join(" | ", Shown(list)));
    }

    private static Button Tab(cPage results, string name) => results.GetComponentsInChildren<Button>(true).First(b => b.sceneObject.name == name);

    [Fact]
    public void The_global_tab_shows_the_game_service_board_with_me_at_my_best_and_its_sign_in_prompt_until_I_sign_in()
    {
        Launch();
        for (int launch = 1; launch <= 2; launch++)
        {
            Main.SaveDataPlayer!.TrySetHighScore(launch == 1 ? 250 : 0);
            Main.SaveDataManager!.SaveGame();
            var results = ShowResults();
            var friends = Leaderboard(results);
            var global = results.GetComponentInChildren<cLeaderboardDisplay_GlobalNative>(true)!;
            Assert.True(friends.sceneObject.activeInHierarchy);
            Assert.False(global.sceneObject.activeInHierarchy);

            Tap(Tab(results, "GlobalTab"));
            Assert.False(friends.sceneObject.activeInHierarchy);
            StepUntil(() => Shown(global).Length == 2, "the global list did not fill: " + string.Join(" | ", Shown(global)));
            // The phone's game service answers no global board to the game: the list is me alone, first, at my best.
            Assert.Equal(["1 Me 250", "GameCenterLoginIncentive"], Shown(global));

            m_Session!.Device.Android.GameServices.Account = new Device.Java.GameServicesAccount("P1", "Zed");
            Tap(global.m_GameCenterLoginIncentiveDisplay!.GetComponent<Button>()!);
            StepUntil(() => Shown(global).Length == 1, "the sign-in prompt stayed: " + string.Join(" | ", Shown(global)));
            Assert.Equal(["1 Me 250"], Shown(global));

            Tap(Tab(results, "FriendsTab"));
            Assert.False(global.sceneObject.activeInHierarchy);
            StepUntil(() => Shown(friends).Length == 2, "the friends list did not fill: " + string.Join(" | ", Shown(friends)));
            Assert.Equal(["1 Me 250", "FacebookLoginIncentive"], Shown(friends));
            if (launch == 1) Relaunch();
        }
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_friend_whose_name_is_broken_text_is_left_out_and_every_other_friend_comes_with_the_log_in()
    {
        // Graph answers are JSON text; a lone surrogate escape ("\ud800") is valid JSON but no text at all.
        var picture = m_Server.Root + "/pictures/friend.png";
        m_Server.Set("/pictures/friend.png", GraphReply.Picture(Graph.Png(16, 16)));
        var friends = Enumerable.Range(11, 20).Select(id => Graph.Friend(id.ToString(CultureInfo.InvariantCulture), id == 15 ? "Bad\\ud800" : "F" + id, installed: "true"));
        Graph.Session(m_Server, Graph.Me([.. friends]),
            Graph.InvitableList(("tok-a", "Kat Ann Jones", picture), ("tok-b", "Li\\udc00n", picture), ("tok-c", "Mo", picture)));
        Launch();

        var settings = Show(cPage.ePage.SETTINGS_SCREEN, p => p.GetComponentInChildren<cFBLoginStatusDisplay>(true)!);
        Tap(settings.GetComponentInChildren<cFBLoginStatusDisplay>(true)!);
        StepUntil(() => Main.FacebookManager!.HasGotListOfInvitableFriends(), "no log-in");

        Assert.True(Roster.IsConnetedToFacebook());
        var ids = Enumerable.Range(0, Roster.GetNumberOfSocialPlayers()).Select(i => Roster.GetPlayerAtIndex(i)!.GetId(eSocialType.SOCIAL_FACEBOOK)).Order();
        Assert.Equal(Enumerable.Range(10, 21).Where(id => id != 15).Select(id => id.ToString(CultureInfo.InvariantCulture)).Order(), ids);
        Tap(settings.GetComponentsInChildren<cButton>(true).First(b => b.m_Button == cButton.eButton.FB_INVITE && b.sceneObject.name == "InviteButton"));
        var panel = settings.GetComponentInChildren<InviteFriendsList>(true)!;
        Assert.Equal(["Kat", "Mo"], panel.m_Rows.Where(OnScreen.Seen).Select(r => r.m_PlayerName!.text));
        // Each left out with a line that says why: the friend (entry 4 of the answer's list) for its broken name, the
        // invitable friend (entry 1 of its list) as an entry that does not parse.
        Assert.Single(m_World.Log.Entries, e => e.Type == LogType.Warning && e.Message == "Friend entry 4 is left out: a text in it is broken");
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Message.StartsWith("AddSocialPlayer", StringComparison.Ordinal));
        Assert.Single(m_World.Log.Entries, e => e.Message == "Error parsing element number 1");
        // The friends taken are named by their places in the answer's list.
        Assert.Equal(Enumerable.Range(0, 20).Where(i => i != 4).Select(i => "Getting friend at index " + i.ToString(CultureInfo.InvariantCulture)),
            m_World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Getting friend at index ", StringComparison.Ordinal)));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_settings_toggle_logs_in_and_out_with_its_label_following_and_the_invite_panel_sends_to_the_ticked_friends()
    {
        Friends();
        Launch();
        for (int launch = 1; launch <= 2; launch++)
        {
            var settings = Show(cPage.ePage.SETTINGS_SCREEN, p => p.GetComponentInChildren<cFBLoginStatusDisplay>(true)!);
            var toggle = settings.GetComponentInChildren<cFBLoginStatusDisplay>(true)!;
            var label = toggle.m_BasicLoginText!;
            Assert.Equal("Facebook Log In", label.text);

            Tap(toggle);
            StepUntil(() => label.text == "Facebook Log Out" && (Main.FacebookManager!.HasGotListOfInvitableFriends()), "no log-in: " + label.text);
            Assert.True(Roster.IsConnetedToFacebook());

            var inviteButton = settings.GetComponentsInChildren<cButton>(true).First(b => b.m_Button == cButton.eButton.FB_INVITE && b.sceneObject.name == "InviteButton");
            Tap(inviteButton);
            var panel = settings.GetComponentInChildren<InviteFriendsList>(true)!;
            Assert.True(panel.sceneObject.activeInHierarchy);
            var rows = panel.m_Rows.Where(OnScreen.Seen).ToArray();
            // An invite row keeps the name in its rich text.
            Assert.Equal([("Kat", "", true), ("Lin", "", true)], rows.Select(r => (r.m_PlayerName!.text, r.m_AlternateFontText!.text, r.m_TickIcon!.activeSelf)));
            // Each friend's own picture is fetched from the address the list gives and shows on that friend's row.
            string Pictures() => string.Join(" | ", rows.Select(r => r.m_PlayerName!.text + " " + (r.m_Avatar!.sprite?.texture is { } p ? p.width + "x" + p.height : "none")));
            StepUntil(() => Pictures() == "Kat 16x16 | Lin 24x20", "the friends' pictures did not arrive: " + Pictures());

            Tap(rows[0]);
            Assert.Equal([false, true], rows.Select(r => r.IsTicked()));
            int dialogs = m_Facebook!.OpenedDialogs.Count;
            Tap(settings.GetComponentsInChildren<cButton>(true).First(b => b.sceneObject.name == "SendInvitesButton"));
            var request = (Zorvane.Platform.FacebookAppRequest)Assert.Single(m_Facebook.OpenedDialogs.Skip(dialogs)).Request;
            Assert.Equal(["tok-b"], request.To!);
            Assert.False(panel.sceneObject.activeInHierarchy);
            m_World.Step(3);

            // The invited friend leaves the list; the other one is ticked again.
            Tap(inviteButton);
            Assert.Equal([("Kat", true)], panel.m_Rows.Where(OnScreen.Seen).Select(r => (r.m_PlayerName!.text, r.IsTicked())));
            var close = settings.GetComponentsInChildren<Button>(true).First(b => b.sceneObject.name == "CloseInvitesButton");
            Tap(close);

            Tap(toggle);
            StepUntil(() => label.text == "Facebook Log In", "no log-out");
            Assert.False(Roster.IsConnetedToFacebook());

            // Logged in again in the same launch, the friends to invite are listed once each.
            Tap(toggle);
            StepUntil(() => label.text == "Facebook Log Out" && Main.FacebookManager!.HasGotListOfInvitableFriends(), "no second log-in: " + label.text);
            Tap(inviteButton);
            Assert.Equal(["Kat", "Lin"], panel.m_Rows.Where(OnScreen.Seen).Select(r => r.m_PlayerName!.text));
            Tap(close);
            Tap(toggle);
            StepUntil(() => label.text == "Facebook Log In", "no second log-out");
            if (launch == 1) Relaunch();
        }
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Exception);
    }
}
