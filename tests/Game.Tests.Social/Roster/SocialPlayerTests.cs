/*
 * Checks how a cSocialPlayer keeps leaderboard scores, linked accounts and lazily made score
 * tables. A test builds a roster through SocialFixture, takes its own record with GetMe or
 * constructs one directly, acts on it, and compares slots written as "score data rank" text. The
 * constructor is given no roster yet picks up the board definitions of the one in place, so
 * MakeRoster has to run before any record is built. Definitions can be changed between building
 * records, and the later tests use that order to tell boards fixed at construction from those
 * looked up during a call.
 */
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;
using eSetScoreResult = Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;

namespace Game.Tests.Social.Roster;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because records find the roster's definitions without being handed them, so two tests building
/// rosters at once could see each other's boards.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SocialPlayerTests : WorldTest
{
    // Slots as "score data rank"; -1 is none for data and rank.
    public static TheoryData<string, string, string, string, bool, bool, string, string, eSetScoreResult> Merges => new()
    {
        // board, slot before, highscore before, report, update highscore, ignore if weekly, slot after, highscore after, result
        { "Main", "0 -1 -1", "0 -1 -1", "100 0 -1", true, false, "100 0 -1", "100 -1 -1", HIGHSCORE_UPDATED },
        { "Main", "100 0 -1", "100 -1 -1", "100 0 -1", true, false, "100 0 -1", "100 -1 -1", NO_CHANGE },
        { "Main", "100 0 -1", "100 -1 -1", "50 0 -1", true, false, "100 0 -1", "100 -1 -1", NO_CHANGE },
        { "Main", "0 -1 -1", "0 -1 -1", "0 0 -1", true, false, "0 0 -1", "0 -1 -1", SCORE_UPDATED },
        { "Main", "0 5 -1", "0 5 -1", "0 3 -1", true, false, "0 5 -1", "0 5 -1", NO_CHANGE },
        { "Main", "0 5 -1", "0 5 -1", "0 8 -1", true, false, "0 8 -1", "0 8 -1", HIGHSCORE_UPDATED },
        { "Main", "0 -1 7", "0 -1 7", "0 -1 9", true, false, "0 -1 7", "0 -1 7", NO_CHANGE },
        { "Main", "0 -1 7", "0 -1 7", "0 -1 3", true, false, "0 -1 3", "0 -1 3", HIGHSCORE_UPDATED },
        { "Main", "0 -1 -1", "0 -1 -1", "0 -1 7", true, false, "0 -1 7", "0 -1 7", HIGHSCORE_UPDATED },
        { "Main", "0 -1 -1", "500 -1 -1", "100 -1 -1", true, false, "100 -1 -1", "500 -1 -1", SCORE_UPDATED },
        { "Main", "0 -1 -1", "0 -1 -1", "100 0 -1", false, false, "100 0 -1", "0 -1 -1", SCORE_UPDATED },
        { "Weekly", "0 -1 -1", "0 -1 -1", "100 0 -1", true, true, "0 -1 -1", "100 -1 -1", HIGHSCORE_UPDATED },
        { "Weekly", "0 -1 -1", "0 -1 -1", "100 0 -1", true, false, "100 0 -1", "100 -1 -1", HIGHSCORE_UPDATED },
    };

    /// <summary>
    /// Score, data and rank are judged separately: data 5 against 3 stays 5, rank 7 against 3
    /// becomes 3, and -1 gives way to any rank. Data 0 is stored in a slot but does not replace -1
    /// in the highscore, so "0 0 -1" yields only SCORE_UPDATED. With ignoreIfWeekly a Weekly report
    /// skips the slot yet still raises the highscore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void A_report_keeps_the_larger_score_the_larger_data_and_the_smaller_rank(
        string board, string slotBefore, string bestBefore, string report, bool updateHighscore, bool ignoreIfWeekly,
        string slotAfter, string bestAfter, eSetScoreResult expected)
    {
        var me = SocialFixture.MakeRoster().GetMe();
        // These are the record's live objects, so Fill sets the starting state directly, without
        // passing through the merge rules under test.
        var slot = me.m_PlayerScores[board][0];
        var best = me.m_PlayerHighscores[board];
        SocialFixture.Fill(slot, slotBefore);
        SocialFixture.Fill(best, bestBefore);
        var r = report.Split(' ').Select(int.Parse).ToArray();

        var result = me.SetScore(r[0], board, 0, r[1], r[2], updateHighscore, ignoreIfWeekly);

        Assert.Equal((expected, slotAfter, bestAfter), (result, SocialFixture.Show(slot), SocialFixture.Show(best)));
    }

    /// <summary>
    /// Main has one slot and Weekly three, so index 1 and index 3 are the first ones past the end.
    /// "Other" is no board at all. None of them throws.
    /// </summary>
    [Theory]
    [InlineData("Main", -1)]
    [InlineData("Main", 1)]
    [InlineData("Weekly", 3)]
    [InlineData("Other", 0)]
    public void A_slot_outside_the_tables_takes_nothing_and_reads_as_zero(string board, int index)
    {
        var me = SocialFixture.MakeRoster().GetMe();
        SocialFixture.Fill(me.m_PlayerScores["Main"][0], "40 2 6");

        Assert.Equal(NO_CHANGE, me.SetScore(100, board, index, 0, 1, true, false));
        // The rank read outside the tables is 0, not the -1 that an empty slot stores, so a caller
        // cannot recognise a missing slot by testing for -1.
        Assert.Equal((0, 0), (me.GetScore(board, index), me.GetRank(board, index)));
        Assert.Equal("40 2 6", SocialFixture.Show(me.m_PlayerScores["Main"][0]));
        // Fill touched only the slot, so the highscore is still 0; a refused report of 100 must
        // not reach it either.
        Assert.Equal(0, me.GetHighscore("Main"));
    }

    /// <summary>
    /// A history length below 1 still gives one slot, so index 0 exists on every defined board:
    /// lengths 0 and -2 both end up with a single empty slot.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void Every_record_carries_a_history_of_the_board_length_and_a_highscore_all_empty(int length, int slots)
    {
        // The roster starts inactive so that the extra board is in the list before activation
        // builds the player's own record; a board added afterwards would be missing from it.
        var roster = SocialFixture.MakeRoster(active: false);
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Extra", m_HistoryLength = length });
        roster.sceneObject.SetActive(true);
        var me = roster.GetMe();

        Assert.Equal(Enumerable.Repeat("0 -1 -1", slots), me.m_PlayerScores["Extra"].Select(SocialFixture.Show));
        Assert.Equal("0 -1 -1", SocialFixture.Show(me.m_PlayerHighscores["Extra"]));
        Assert.True(me.IsConnectedToSocialService(eSocialType.SOCIAL_SELF));
    }

    [Fact]
    public void Two_boards_of_one_name_make_building_a_record_fail()
    {
        var roster = SocialFixture.MakeRoster(active: false);
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Main" });
        roster.sceneObject.SetActive(true);

        // During activation the exception ends up in the log instead of reaching the test, whereas
        // constructing a record directly throws it to the caller. Both paths are checked.
        Assert.True(m_World.Log.Contains(LogType.Exception, "ArgumentException"));
        Assert.Throws<ArgumentException>(() => new cSocialPlayer(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed"));
    }

    [Fact]
    public void Reset_all_data_empties_every_slot_and_highscore_of_every_board()
    {
        var me = SocialFixture.MakeRoster().GetMe();
        me.SetScore(300, "Main", 0, 4, 2, true, false);
        for (int i = 0; i < 3; i++) me.SetScore(10 + i, "Weekly", i, 1, 5, true, false);

        me.ResetAllData();

        // Six entries are expected: one Main slot, three Weekly slots and one highscore for each
        // of the two boards.
        var all = me.m_PlayerScores.Values.SelectMany(h => h).Concat(me.m_PlayerHighscores.Values).Select(SocialFixture.Show);
        Assert.Equal(Enumerable.Repeat("0 -1 -1", 6), all);
    }

    /// <summary>
    /// The shift is the current week minus the last processed one. From 5 to 7 it is 2, so slot 0
    /// lands in slot 2, the older two drop off the end and the freed slots are emptied. A shift of
    /// zero or less moves nothing.
    /// </summary>
    [Theory]
    // weekly slots "score data rank" from slot 0, last processed week, current week → slots after
    [InlineData(new[] { "30 4 2", "20 -1 -1", "10 -1 -1" }, 5, 7, new[] { "0 -1 -1", "0 -1 -1", "30 4 2" })]
    [InlineData(new[] { "30 4 2", "20 -1 -1", "10 -1 -1" }, 5, 6, new[] { "0 -1 -1", "30 4 2", "20 -1 -1" })]
    [InlineData(new[] { "30 4 2", "20 -1 -1", "10 -1 -1" }, 5, 5, new[] { "30 4 2", "20 -1 -1", "10 -1 -1" })]
    [InlineData(new[] { "30 4 2", "20 -1 -1", "10 -1 -1" }, 5, 2, new[] { "30 4 2", "20 -1 -1", "10 -1 -1" })]
    public void Weekly_scores_move_one_slot_back_per_week_crossed_and_the_week_stays_for_the_caller_to_record(string[] before, int lastWeek, int week, string[] after)
    {
        SocialFixture.MakeRoster();
        var player = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "42", "Ann", "Lee");
        // The tables handed out are the player's own, so filling them here changes the player, and
        // the same reference shows the moved slots later.
        player.GetAllPlayerData(out _, out var scores, out _);
        for (int i = 0; i < before.Length; i++) SocialFixture.Fill(scores["Weekly"][i], before[i]);
        player.SetLastProcessedWeek(lastWeek);

        player.MoveAlongWeeklyScores("Weekly", week);
        // An unknown board name must neither throw nor disturb the Weekly slots.
        player.MoveAlongWeeklyScores("Unknown", week);

        Assert.Equal(after, scores["Weekly"].Select(SocialFixture.Show));
        // Moving does not record the week. A caller that fails to store it would have the same
        // weeks counted again on the next call.
        Assert.Equal(lastWeek, player.GetLastProcessedWeek());
    }

    [Fact]
    public void Accounts_name_the_person_list_each_other_and_hand_out_their_ids_enciphered_on_request()
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        me.AddSocialAccount(eSocialType.SOCIAL_FACEBOOK, "42", "Ann", "Lee");
        // A second account of a type already held is ignored: the name stays "Ann Lee" and 43 does
        // not appear among the ids.
        me.AddSocialAccount(eSocialType.SOCIAL_FACEBOOK, "43", "Bea", "Kay");
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        // Removing the SOCIAL_SELF account has no effect; the next assertions still query it.
        me.RemoveSocialAccount(eSocialType.SOCIAL_SELF);

        // Equal first and last names are shown once, giving "Zed" and not "Zed Zed". A type that
        // is not held gives an empty string.
        Assert.Equal(("Ann Lee", "Zed", ""), (me.GetFullName(eSocialType.SOCIAL_FACEBOOK), me.GetFullName(eSocialType.SOCIAL_NATIVE), me.GetFullName(eSocialType.SOCIAL_INVALID)));
        Assert.Equal(["42", "X"], me.GetAdditionalIDsForService(eSocialType.SOCIAL_SELF)!);
        me.RemoveSocialAccount(eSocialType.SOCIAL_FACEBOOK);
        // Removing an account drops its own id but leaves it in the lists the remaining accounts
        // keep of each other, so the two checks differ for 42.
        Assert.True(me.CheckForAdditionalID("42"));
        Assert.False(me.CheckForID("42"));

        var plain = new Dictionary<string, string>();
        me.GetConnectedServicesIDs(ref plain, useEncryption: false, includeFacebookID: true);
        // The SOCIAL_SELF id is left out, and asking for the Facebook id adds nothing once that
        // account is gone.
        Assert.Equal(new Dictionary<string, string> { ["SOCIAL_NATIVE"] = "X" }, plain);
        var enciphered = new Dictionary<string, string>();
        me.GetConnectedServicesIDs(ref enciphered, useEncryption: true, includeFacebookID: true);
        Assert.Equal("X", roster.GetSimplerAESEncryption().Decrypt(enciphered["SOCIAL_NATIVE"]));
        Assert.NotEqual("X", enciphered["SOCIAL_NATIVE"]);
        // Ids are added to the given dictionary, not overwritten. It already holds SOCIAL_NATIVE
        // from the first call, so the repeat throws; callers need to pass one without those keys.
        Assert.Throws<ArgumentException>(() => me.GetConnectedServicesIDs(ref plain, false, false));
    }

    [Fact]
    public void Held_account_types_follow_adding_removing_and_taking_over_accounts_whatever_the_type_value()
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        // A large value checks that held types are tracked without a range limit. In C#, 1 << 40
        // on an int equals 1 << 8, so an int bit mask would confuse 40 with 8.
        var odd = (eSocialType)40;
        var friend = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "7", "Cy", "Fox");
        friend.AddSocialAccount(odd, "odd", "O", "D");
        string Held(cSocialPlayer p) => string.Join(",", new[] { eSocialType.SOCIAL_INVALID, eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE, odd }
            .Where(p.IsConnectedToSocialService).Select(t => (int)t));

        Assert.Equal("2,40", Held(friend));
        Assert.False(friend.IsConnectedToSocialService([eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_NATIVE]));
        // One match in the list is enough: SOCIAL_NATIVE is not held, but the odd type is.
        Assert.True(friend.IsConnectedToSocialService([eSocialType.SOCIAL_NATIVE, odd]));

        me.AddPlayerDataToPlayer(friend.m_PlayerData);
        Assert.Equal("1,2,40", Held(me));
        me.RemoveSocialAccount(eSocialType.SOCIAL_FACEBOOK);
        me.RemoveSocialAccount(odd);
        me.RemoveSocialAccount(eSocialType.SOCIAL_SELF);
        // SOCIAL_NATIVE was never held at this point, so removing it must change nothing, just as
        // removing SOCIAL_SELF does.
        me.RemoveSocialAccount(eSocialType.SOCIAL_NATIVE);
        Assert.Equal("1", Held(me));
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "N", "Nia", "Ray");
        Assert.Equal("1,3", Held(me));
        Assert.Equal(me.GetNumberOfSocialServices(), Held(me).Split(',').Length);
    }

    /// <summary>The record's own score tables as "board:slot,slot | board:highscore", made if they were not.</summary>
    private static string Tables(cSocialPlayer p)
    {
        // This call makes the tables if they are missing, so any check of BoardsMade has to come
        // before Tables is used on that record.
        p.GetAllPlayerData(out _, out var scores, out var bests);
        return string.Join(" ", scores.Select(h => h.Key + ":" + string.Join(",", h.Value.Select(SocialFixture.Show))))
            + " | " + string.Join(" ", bests.Select(b => b.Key + ":" + SocialFixture.Show(b.Value)));
    }

    /// <summary>
    /// A record reads, sorts and hands out the boards the roster defined when it was made, whether or not a score has
    /// arrived yet, exactly as a record whose tables were made with it; its tables are made when a score first arrives
    /// or they are asked for, not by reads, sorts or reports that change nothing, and the definitions changed in
    /// between do not reach them.
    /// </summary>
    [Fact]
    public void A_record_without_scores_reads_as_one_with_fresh_boards_of_its_making_and_makes_them_when_a_score_arrives()
    {
        var roster = SocialFixture.MakeRoster();
        var quiet = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "Q", "Quinn", "Ray");
        var twin = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "T", "Tess", "Ray");
        // Asking for the data makes the twin's tables now, before the definitions change, which
        // gives the untouched record something to be compared with.
        twin.GetAllPlayerData(out _, out _, out _);
        // This alters the existing Weekly definition in place. Records built earlier must keep
        // three slots, while those built from here on get five.
        roster.m_LeaderboardModes[1].m_HistoryLength = 5;
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Extra", m_HistoryLength = 2 });
        var later = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "L", "Lee", "Ray");
        // Indexes run from -1 to 5, covering both sides of the three and five slot histories.
        // "main" and the empty name check that board names match exactly.
        string Reads(cSocialPlayer p) => string.Join(" ", new[] { "Main", "Weekly", "Extra", "main", "" }.SelectMany(board =>
            Enumerable.Range(-1, 7).Select(i => p.GetScore(board, i) + "/" + p.GetRank(board, i)).Append("h" + p.GetHighscore(board))));

        Assert.Equal(Reads(twin), Reads(quiet));
        Assert.Throws<ArgumentNullException>(() => quiet.GetScore(null!, 0));
        // A score of 5 would normally count, but Extra was defined after this record was made, so
        // the record has no such board.
        Assert.Equal(NO_CHANGE, quiet.SetScore(5, "Extra", 0, 0, -1, true, false));
        // A report equal to an empty slot changes nothing, and so does data 0 for a highscore in
        // the next call; neither may make the tables.
        Assert.Equal(NO_CHANGE, quiet.SetScore(0, "Main", 0, -1, -1, true, false));
        Assert.Equal(NO_CHANGE, quiet.SetHighscore(0, "Weekly", 0, -1));
        quiet.MoveAlongWeeklyScores("Weekly", 3);
        quiet.ResetAllData();
        var people = new List<cSocialPlayer> { twin, quiet, later };
        RecordSort.Sort(people, cSocialPlayer.SortByLeaderboardScore("Weekly", 2, cSocialPlayerManager.eEqualResult.FIRST_FOUND, true));
        Assert.False(quiet.BoardsMade);

        Assert.Equal("Main:0 -1 -1 Weekly:0 -1 -1,0 -1 -1,0 -1 -1 | Main:0 -1 -1 Weekly:0 -1 -1", Tables(twin));
        Assert.Equal(Tables(twin), Tables(quiet));
        Assert.Equal(Reads(twin), Reads(quiet));
        Assert.Contains("Extra:0 -1 -1,0 -1 -1", Tables(later));

        var scored = new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "S", "Sam", "Ray");
        // Slot 4 exists only because this record was built after Weekly grew to five slots.
        Assert.Equal(HIGHSCORE_UPDATED, scored.SetScore(40, "Weekly", 4, 0, -1, true, false));
        Assert.True(scored.BoardsMade);
        Assert.Equal((40, 40), (scored.GetScore("Weekly", 4), scored.GetHighscore("Weekly")));
    }

    /// <summary>
    /// A record whose tables were never made merges into another as one with fresh tables does (raising slots forced
    /// below fresh ones, and leaving a record without tables without them), and a report on a board no longer defined
    /// fails alike.
    /// </summary>
    [Fact]
    public void A_record_without_scores_merges_and_fails_as_one_with_fresh_boards()
    {
        var roster = SocialFixture.MakeRoster();
        cSocialPlayer Friend(string id)
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            return roster.GetSocialPlayerWithID(id, false)!;
        }
        foreach (var id in new[] { "TA", "TB" })
        {
            // Forcing bypasses the keep-the-larger rule and puts score and data below the fresh
            // values 0 and -1. Merging a fresh record must then raise -5 to 0 and -7 to -1, which
            // makes a skipped merge visible.
            Friend(id).ForceScoreUpdate(-5, "Main", 0, -7, -1);
            roster.GetSocialPlayerWithID(id, false)!.ForceHighScoreUpdate(-5, "Main", -7, -1);
        }
        var untouched = Friend("TC");
        var made = new cSocialPlayer(eSocialType.SOCIAL_NATIVE, "PA", "Pat", "Pat");
        made.GetAllPlayerData(out _, out _, out _);
        var unmade = new cSocialPlayer(eSocialType.SOCIAL_NATIVE, "PB", "Pat", "Pat");
        var another = new cSocialPlayer(eSocialType.SOCIAL_NATIVE, "PC", "Pat", "Pat");

        roster.MergeSocialPlayer(made, "TA", out _);
        roster.MergeSocialPlayer(unmade, "TB", out _);
        roster.MergeSocialPlayer(another, "TC", out _);

        Assert.Equal(Tables(roster.GetSocialPlayerWithID("TA", false)!), Tables(roster.GetSocialPlayerWithID("TB", false)!));
        // Comparing the two alone would also pass if neither merge had raised anything, so the
        // raised value is checked as well.
        Assert.Contains("Main:0 -1 -1", Tables(roster.GetSocialPlayerWithID("TB", false)!));
        Assert.Equal((false, false), (unmade.BoardsMade, untouched.BoardsMade));

        roster.m_LeaderboardModes.RemoveAt(0);
        // The record still has its Main table, but the report also looks the board up in the
        // roster's current definitions and throws, even though these values would change nothing.
        // A board the record itself lacks returns NO_CHANGE instead.
        Assert.Throws<InvalidOperationException>(() => made.SetScore(0, "Main", 0, -1, -1, true, false));
        Assert.Throws<InvalidOperationException>(() => unmade.SetScore(0, "Main", 0, -1, -1, true, false));
        Assert.False(unmade.BoardsMade);
    }
}
