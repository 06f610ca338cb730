/*
 * Tests the leaderboard list as a page would use it: a roster of scored people is made first, then
 * a scroll view with a hidden row template, and frames are stepped until the list refreshes
 * itself. Rows come from a pool that is filled when the list becomes active and grows when a
 * refresh needs more. The tests read the held rows as "rank name score" texts, and check order,
 * ranks, log-in prompts, waiting on a busy platform, missing parts and the scroll to my row. The
 * roster must exist before the list's first refresh.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using Zorvane.ZVSocial;
using Mode = Zorvane.ZVSocial.cLeaderboardDisplay.eLeaderboardDisplayType;

namespace Game.Tests.Social.Leaderboards;

[Collection(EngineCollection.Name)]
public sealed class LeaderboardDisplayTests : WorldTest
{
    /// <summary>
    /// A roster of me (with a Facebook account), the Facebook friends A, B and C and a platform-only player N; "Main"
    /// highscores me 200, A 200, B 300, C 100, N 999; previous weekly slot me 10, A 50, B 20, C 30.
    /// </summary>
    private static cSocialPlayerManager Roster(bool meOnFacebook = true)
    {
        var roster = SocialFixture.MakeRoster();
        if (meOnFacebook) roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "M", ["first_name"] = "Mia", ["last_name"] = "Moe" }, true);
        foreach (var id in new[] { "A", "B", "C" })
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "N", ["username"] = "N", ["avatar"] = "" }, false);
        // A ties with me at 200 to test the order of equals. N's 999 beats everyone, so a list
        // that failed to filter by social type would show N at the top.
        foreach (var (id, best, weekly) in new[] { ("M", 200, 10), ("A", 200, 50), ("B", 300, 20), ("C", 100, 30), ("N", 999, 999) })
        {
            var person = id == "M" ? roster.GetMe() : roster.GetSocialPlayerWithID(id, false)!;
            person.ForceHighScoreUpdate(best, "Main", -1, -1);
            // The weekly score goes into history slot 1, which the weekly row below selects with
            // SetHistoryIndex(1).
            person.ForceScoreUpdate(weekly, "Weekly", 1, -1, -1);
        }
        return roster;
    }

    /// <summary>A list page: a 600 by 1000 scroll view on an overlay canvas, rows 100 high with rank, name and score labels.</summary>
    private static T List<T>(Action<T> design) where T : cLeaderboardDisplay, new()
    {
        var root = new SceneObject("Page");
        // The page stays inactive while it is built, so the list does not start before its fields
        // and the test's own settings are in place.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var view = new SceneObject("List", root).AddComponent<RectTransform>();
        PageTemplate.Place(view, PageTemplate.Centre, Vector2.Zero, new Vector2(600f, 1000f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask2D>();
        var scrollRect = view.sceneObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        ScrollListRig.TopAnchored(content, 0f);
        scrollRect.content = content;

        // The row template sits hidden beside the content.
        var template = new SceneObject("Row", view.sceneObject);
        // The template's height of 100 is the step from row to row unless a test sets
        // m_ItemHeight.
        ScrollListRig.TopAnchored(template.AddComponent<RectTransform>(), 100f);
        var row = template.AddComponent<cAvatarDisplay>();
        row.m_Rank = Label(template, "Rank");
        row.m_PlayerName = Label(template, "Name");
        row.m_Score = Label(template, "Score");
        // Separators are off so that scores compare as bare digits.
        row.m_IncludeCommaSeperatorInScore = false;
        template.SetActive(false);

        var list = view.sceneObject.AddComponent<T>();
        list.m_ScrollRect = scrollRect;
        list.m_ItemTemplate = template;
        list.m_AddItemsToObject = content.sceneObject;
        // The test's settings go in last, so they can replace the template or content set just
        // above.
        design(list);
        // Activation starts the list: its pool of rows already exists when this method returns.
        root.SetActive(true);
        return list;
    }

    private static Text Label(SceneObject row, string name) => new SceneObject(name, row).AddComponent<Text>();

    /// <summary>What the list holds, in order: these tests are about the list's content, not how far it is scrolled.</summary>
    private static string[] Rows(cLeaderboardDisplay list) => SocialFixture.Held(list);

    public static TheoryData<Mode, string, int, string[]> Modes => new()
    {
        { Mode.ALL_TIME_HIGHSCORES, "Main", 0, ["1 B 300", "2 Me 200", "3 A 200", "4 C 100"] },
        { Mode.WEEKLY_SCORES, "Weekly", 1, ["1 A 50", "2 C 30", "3 B 20", "4 Me 10"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_list_shows_the_listed_people_by_the_modes_score_highest_first_me_before_my_equals(Mode mode, string board, int history, string[] rows)
    {
        Roster();
        var list = List<cLeaderboardDisplay>(l =>
        {
            l.m_SocialTypes = [eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK];
            l.m_DisplayType = mode;
            l.m_LeaderboardName = board;
            l.SetHistoryIndex(history);
        });
        int afterRefresh = 0;
        list.m_AfterRefresh += () => afterRefresh++;
        // Becoming active does not fill the list; the first refresh happens in the frames that
        // follow.
        Assert.Empty(Rows(list));

        m_World.Step(2);

        Assert.Equal(rows, Rows(list));
        // m_MyPosition counts from 0, so it is 1 in the all-time row and 3 in the weekly one.
        Assert.Equal(Array.IndexOf(rows, rows.Single(r => r.Contains(" Me "))), list.m_MyPosition);
        Assert.Equal(1, afterRefresh);
        // A request empties the list first, and the rows return some frames later, hence the two
        // checks with a longer run between them.
        list.RequestRefresh(false);
        m_World.Step(2);
        Assert.Empty(Rows(list));
        m_World.Step(100);
        Assert.Equal(rows, Rows(list));
        // The count stays at 1: the second refresh brings the rows back without calling this
        // handler again.
        Assert.Equal(1, afterRefresh);
    }

    [Theory]
    // global players as "id rank score", whether I am signed in with id X → rows
    [InlineData(new[] { "Y 2 900", "Z 5 800" }, true, new[] { "2 PY 900", "5 PZ 800", "7 Me 200" })]
    [InlineData(new[] { "Y 2 900", "X 4 300" }, true, new[] { "2 PY 900", "4 PX 300" })]
    [InlineData(new string[0], true, new[] { "1 Me 200" })]
    [InlineData(new string[0], false, new[] { "1 Me 200" })]
    public void The_global_list_shows_the_boards_people_in_arrival_order_with_their_ranks_and_me_at_the_end(string[] global, bool signedIn, string[] rows)
    {
        var roster = Roster();
        var me = roster.GetMe();
        // The account ties me to id X, which is how the list can recognise me among the board's
        // people.
        if (signedIn) me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Xa", "Xa");
        roster.SetMyGlobalRank(7);
        foreach (var entry in global)
        {
            var v = entry.Split(' ');
            // An entry such as "Y 2 900" splits into id, rank and score. The score is the first
            // argument here and the rank the fifth.
            roster.AddNativeGlobalPlayer(v[0], "P" + v[0])!.SetScoreFromExternalSource(int.Parse(v[2], CultureInfo.InvariantCulture), "Main", 0, -1, int.Parse(v[1], CultureInfo.InvariantCulture), true, false);
        }
        var list = List<cLeaderboardDisplay_GlobalNative>(l => l.m_SocialTypes = [eSocialType.SOCIAL_NATIVE]);

        m_World.Step(2);

        Assert.Equal(rows, Rows(list));
    }

    /// <summary>
    /// The rows match inserting the Facebook prompt first and the platform prompt second. With 1
    /// and 1, Facebook goes in after B, then the platform takes that same place and pushes it down.
    /// A position past the end means last, and prompts do not use up ranks.
    /// </summary>
    [Theory]
    // Facebook prompt's position, platform prompt's position → the list top to bottom
    [InlineData(1, 9, new[] { "1 B 300", "Facebook", "2 A 200", "3 C 100", "Platform" })]
    [InlineData(0, 1, new[] { "Facebook", "Platform", "1 B 300", "2 A 200", "3 C 100" })]
    [InlineData(1, 1, new[] { "1 B 300", "Platform", "Facebook", "2 A 200", "3 C 100" })]
    [InlineData(9, 9, new[] { "1 B 300", "2 A 200", "3 C 100", "Facebook", "Platform" })]
    public void While_I_am_logged_out_the_prompts_take_a_rows_place_after_their_number_of_shown_places(int facebook, int platform, string[] shown)
    {
        Roster(meOnFacebook: false);
        var list = List<cLeaderboardDisplay>(l =>
        {
            l.m_SocialTypes = [eSocialType.SOCIAL_FACEBOOK];
            // The prompts are children of the content like the rows, so the list can place them
            // among the rows.
            var content = l.m_AddItemsToObject!;
            l.m_FacebookLoginIncentiveDisplay = Prompt(content, "Facebook");
            l.m_FacebookLoginIncentivePosition = facebook;
            l.m_GameCenterLoginIncentiveDisplay = Prompt(content, "Platform");
            l.m_GameCenterLoginIncentivePosition = platform;
        });

        m_World.Step(2);
        Assert.Equal(shown, Rows(list));

        // A refresh request hides the prompts until the refresh.
        list.RequestRefresh(false);
        // One frame is enough to hide rows and prompts, while their return takes the longer run
        // below.
        m_World.Step();
        Assert.Empty(Rows(list));
        m_World.Step(100);
        Assert.Equal(shown, Rows(list));
    }

    private static SceneObject Prompt(SceneObject content, string name)
    {
        var prompt = new SceneObject(name, content);
        ScrollListRig.TopAnchored(prompt.AddComponent<RectTransform>(), 100f);
        return prompt;
    }

    [Fact]
    public void A_pending_refresh_waits_while_the_platform_is_busy_and_a_disabled_list_drops_it()
    {
        // The busy agent is set before the list exists, so the very first refresh already meets
        // it.
        var agent = new SceneObject("Agent").AddComponent<BusyAgent>();
        cNativeSocial.setAgent(agent);
        Roster();
        var list = List<cLeaderboardDisplay>(l => l.m_SocialTypes = [eSocialType.SOCIAL_NATIVE]);
        m_World.Step(200);
        Assert.Empty(Rows(list));

        // Nothing requests a refresh again: the one held back must run by itself once the agent is
        // free.
        agent.Busy = false;
        m_World.Step(100);
        Assert.Equal(["1 N 999"], Rows(list));

        // The request is followed at once by disabling the list, so it is still queued when the
        // list stops.
        list.RequestRefresh(true);
        list.enabled = false;
        m_World.Step(200);
        // The queued flag has to be cleared, not merely left waiting, or enabling the list later
        // would run an old request.
        Assert.False(list.m_RefreshQueued);
        Assert.Empty(Rows(list));
    }

    /// <summary>Me and <paramref name="friends"/> Facebook friends F0, F1 …, with highscores that put me at <paramref name="myPlace"/> (from 0).</summary>
    private static void Crowd(int friends, int myPlace)
    {
        var roster = Roster(meOnFacebook: true);
        for (int i = 0; i < friends; i++)
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "F" + i, ["first_name"] = "F" + i, ["last_name"] = "", ["installed"] = "true" }, false);
        // Only me and the crowd are listed: A, B and C leave.
        foreach (var id in new[] { "A", "B", "C" }) roster.RemoveSocialPlayer(eSocialType.SOCIAL_FACEBOOK, id);
        // Friends score 1000, 990, 980 and so on, which keeps them in the order of their numbers.
        for (int i = 0; i < friends; i++) roster.GetSocialPlayerWithID("F" + i, false)!.ForceHighScoreUpdate(1000 - 10 * i, "Main", -1, -1);
        // My score falls 5 below the friend above me: for place 3 it is 1000 - 20 - 5 = 975,
        // between F2 with 980 and F3 with 970. Place 0 has no one above it and gets 2000.
        roster.GetMe().ForceHighScoreUpdate(myPlace == 0 ? 2000 : 1000 - 10 * (myPlace - 1) - 5, "Main", -1, -1);
    }

    [Fact]
    public void The_pool_starts_with_its_size_and_grows_by_the_rows_a_refresh_needs_named_by_their_number()
    {
        Crowd(24, 3);
        var list = List<cLeaderboardDisplay>(l => l.m_SocialTypes = [eSocialType.SOCIAL_FACEBOOK]);
        // The 20 rows are there before a frame has run, so they come from the pool and not from a
        // refresh.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "leaderboard_item_" + i), list.m_LeaderboardItems.Keys.Select(k => k.name));
        Assert.All(list.m_LeaderboardItems.Keys, row => Assert.Same(list.m_AddItemsToObject, row.parent));

        m_World.Step(2);

        Assert.Equal(25, list.m_LeaderboardItems.Count);
        Assert.Equal(["leaderboard_item_20", "leaderboard_item_21", "leaderboard_item_22", "leaderboard_item_23", "leaderboard_item_24"],
            list.m_LeaderboardItems.Keys.Skip(20).Select(k => k.name));
        var rows = Rows(list);
        Assert.Equal(25, rows.Length);
        Assert.Equal("4 Me 975", rows[3]);
        // Rows step down by the row height from half a row below the content's top; the content holds them all.
        var placed = list.m_LeaderboardItems.Keys.Take(3).Select(k => k.transform.localPosition.Y);
        Assert.Equal([-50f, -150f, -250f], placed);
        // 25 rows of 100 make the content 2500 high, which sets how far the view can scroll.
        Assert.Equal(2500f, list.m_AddItemsToObject!.GetComponent<RectTransform>()!.rect.height);
    }

    [Fact]
    public void A_template_without_a_row_makes_no_rows_and_the_refresh_ends()
    {
        Crowd(2, 1);
        var list = List<cLeaderboardDisplay>(l =>
        {
            l.m_SocialTypes = [eSocialType.SOCIAL_FACEBOOK];
            // With an empty pool, the refresh itself has to try the template and find that it has
            // no row component.
            l.m_InitialPoolSize = 0;
            l.m_ItemTemplate = new SceneObject("NoRow");
        });
        m_World.Step(2);
        Assert.Empty(list.m_LeaderboardItems);
        // Three people are listed, so a refresh that kept its failed copies would leave more than
        // the one child allowed here.
        Assert.True(list.m_AddItemsToObject!.children.Count <= 1);
    }

    [Fact]
    public void Without_a_template_or_a_rectangle_the_list_logs_and_makes_or_places_nothing()
    {
        Roster();
        var list = List<cLeaderboardDisplay>(l =>
        {
            l.m_SocialTypes = [eSocialType.SOCIAL_FACEBOOK];
            // Without a template the list must log the error and go on without rows, not throw
            // during activation or refresh.
            l.m_ItemTemplate = null;
        });
        m_World.Step(2);
        Assert.Empty(list.m_LeaderboardItems);
        Assert.Empty(Rows(list));
        Assert.True(m_World.Log.Contains(LogType.Error, "Item Template is null. You must have an avatar item template"));

        // A plain object has no rectangle, so placing rows under it has to stop at the logged
        // error, which names the object.
        var bare = new SceneObject("Bare");
        list.m_AddItemsToObject = bare;
        list.PositionLeaderboardItems();
        Assert.True(m_World.Log.Contains(LogType.Error, "Can not find Rect Transform on Bare"));
    }

    public static TheoryData<int, float, float> ScrollTargets => new()
    {
        // my place among ten rows → the range the scroll view's end position lies in (1 is the list's top)
        { 0, 1f, 1f },
        { 4, 0.05f, 0.95f },
        { 9, 0f, 0f },
    };

    /// <summary>
    /// The view starts at the list's top and eases linearly, in one second, to the position that brings my row's place
    /// into the middle of the view (clamped at the ends): the first row's place is the top, the last row's the bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScrollTargets))]
    public void After_a_refresh_the_scroll_view_eases_linearly_from_the_top_to_my_rows_place_in_one_second(int myPlace, float low, float high)
    {
        Crowd(9, myPlace);
        // Rows placed 200 apart make the ten rows taller than the view, so it can scroll.
        var list = List<cLeaderboardDisplay>(l =>
        {
            l.m_SocialTypes = [eSocialType.SOCIAL_FACEBOOK];
            // Ten rows 200 apart need 2000, twice the view's 1000; at the template's 100 they
            // would just fit and there would be nothing to scroll.
            l.m_ItemHeight = 200f;
        });
        // A single frame fills the list and starts the scroll, so the checks below see it near its
        // beginning.
        m_World.Step();
        Assert.True(list.m_IsScrolling);
        Assert.Equal(myPlace, list.m_MyPosition);
        float target = list.m_NormalisedScrollPos;
        // At the first and last row the target is clamped to exactly 1 or 0; for the fifth row it
        // has to lie clear of both ends.
        Assert.InRange(target, low, high);

        float Position() => list.m_ScrollRect!.verticalNormalizedPosition;
        m_World.StepSeconds(0.5f);
        // The position is worked out from the list's own timer, so the exact frame length does not
        // matter. With the timer at 0.5 and a target of 0 it would be 0.5.
        Assert.Equal(1f + (target - 1f) * list.m_ScrollTimer, Position(), 4);
        Assert.InRange(list.m_ScrollTimer, 0.45f, 0.55f);
        // Together with the first half second this makes 1.1 seconds, just past the end of the
        // scroll.
        m_World.StepSeconds(0.6f);
        Assert.False(list.m_IsScrolling);
        Assert.Equal(target, Position(), 4);
    }

    /// <summary>
    /// Naming the interface here lets the explicit IsBusy below answer calls made through it, with
    /// the value the test can change.
    /// </summary>
    private sealed class BusyAgent : RecordingAgent, NativeSocialAgent
    {
        /// <summary>
        /// Starts out busy, so a list made after the agent is set has to wait until the test clears
        /// this.
        /// </summary>
        public bool Busy = true;
        bool NativeSocialAgent.IsBusy() => Busy;
    }
}
