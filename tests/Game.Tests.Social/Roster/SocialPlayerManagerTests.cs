using System.Globalization;
using System.Reflection;
using Zorvane.SaveData;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;
using eSetScoreResult = Zorvane.ZVSocial.cSocialPlayerManager.eSetScoreResult;

namespace Game.Tests.Social.Roster;

[Collection(EngineCollection.Name)]
public sealed class SocialPlayerManagerTests : WorldTest
{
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

    private static Dictionary<string, string> NativeAnswer(string id) => new() { ["id"] = id, ["username"] = "Zed", ["avatar"] = "", ["underage"] = "false" };

    [Fact]
    public void A_best_score_reported_before_the_platform_sign_in_reaches_the_platform_once_after_it()
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();

        Assert.Equal(HIGHSCORE_UPDATED, roster.UpdateMyScore(250, "Main", 0, 0));
        Assert.Empty(agent.Calls);

        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Equal(["SubmitScore Main 250 0"], agent.Calls);

        // The same best reported again sends nothing more; the account arriving again is a new sign-in, which hears it.
        Assert.Equal(NO_CHANGE, roster.UpdateMyScore(250, "Main", 0, 0));
        Assert.Equal(["SubmitScore Main 250 0"], agent.Calls);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Equal(["SubmitScore Main 250 0", "SubmitScore Main 250 0"], agent.Calls);
    }

    /// <summary>
    /// A sign-in before the run's first results submits the best stored in an earlier launch; the results' report of
    /// the same best then sends nothing more. Without a best, or a player record, the sign-in has nothing to submit.
    /// </summary>
    [Theory]
    [InlineData(true, 142, new[] { "SubmitScore Main 142 0" })]
    [InlineData(true, 0, new string[0])]
    [InlineData(false, 0, new string[0])]
    public void A_sign_in_before_any_report_submits_the_stored_best(bool record, int storedBest, string[] submissions)
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();
        if (record) new SceneObject("Player").AddComponent<cSaveDataComponent_Player>().m_SaveData = new cSaveDataComponent_Player.cSaveDataPlayer { m_HighScore = storedBest };

        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("X"), isMe: true);
        Assert.Equal(submissions, agent.Calls);

        if (storedBest > 0) Main.SaveDataPlayer!.TrySetHighScore(storedBest);
        Assert.Equal(submissions, agent.Calls);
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
        Assert.Same(roster.GlobalSocialPlayers[0], roster.AddNativeGlobalPlayer(ids[0], "again"));
        if (!signedIn) roster.GetMe().RemoveSocialAccount(eSocialType.SOCIAL_NATIVE);

        Assert.Equal((count, meAtEnd), (roster.GetNumberOfGlobalNativeSocialPlayers(out bool atEnd), atEnd));
        Assert.Same(roster.GetMe(), roster.GetPlayerAtIndexForGlobalNativeService(ids.Length));
        Assert.Null(roster.GetPlayerAtIndexForGlobalNativeService(ids.Length + 1));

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
        foreach (var (id, score) in new[] { ("A", 100), ("B", 300), ("C", 200) })
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = " True " }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore(score, "Main", 0, 0, -1, true, false);
            roster.AddNativeGlobalPlayer("G" + id, "G" + id)!.ForceHighScoreUpdate(score, "Main", -1, -1);
        }
        roster.UpdateMyScore(200, "Main", 0, 0);
        string Order(IEnumerable<cSocialPlayer> list) => string.Join(",", list.Select(p => p.GetId(eSocialType.SOCIAL_FACEBOOK) is { Length: > 0 } f ? f : p.GetId(eSocialType.SOCIAL_NATIVE)));

        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));
        roster.SortListByAllTimeHighScore("Main", cSocialPlayerManager.eEqualResult.ME_FIRST);
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));

        roster.SortListByScore_Highscore("Main", cSocialPlayerManager.eEqualResult.FIRST_FOUND);
        Assert.Equal("GB,GC,GA", Order(roster.GlobalSocialPlayers));
        Assert.Equal("B,X,C,A", Order(roster.SocialPlayers));
        Assert.Equal(["B", "C", "A"], roster.GetSocialPlayerIds(eSocialType.SOCIAL_FACEBOOK, excludeMe: true));
        Assert.Equal(3, roster.GetNumberOfSocialPlayersForSocialService([eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_INVALID]));
        Assert.Same(me, roster.GetPlayerAtIndexForSocialService(0, [eSocialType.SOCIAL_NATIVE]));
    }

    private static cSocialPlayer Friend(cSocialPlayerManager roster, string id)
    {
        roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
        return roster.GetSocialPlayerWithID(id, false)!;
    }

    /// <summary>A record's "Main" slot 0 and "Main" highscore both at the score.</summary>
    private static void Best(cSocialPlayer person, int score)
    {
        person.ForceScoreUpdate(score, "Main", 0, -1, -1);
        person.ForceHighScoreUpdate(score, "Main", -1, -1);
    }

    /// <summary>
    /// A friends' leaderboard of me and one friend, and a global board of two people, put the better of the two
    /// first whichever order they stood in, by the board's history slot and by its highscore.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_of_me_and_one_friend_and_a_global_board_of_two_rank_the_better_first(bool highscores)
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        var friend = Friend(roster, "A");
        var (first, second) = (roster.AddNativeGlobalPlayer("G1", "G1")!, roster.AddNativeGlobalPlayer("G2", "G2")!);
        void Sort()
        {
            if (highscores)
            {
                roster.SortListByAllTimeHighScore("Main", cSocialPlayerManager.eEqualResult.ME_FIRST);
                roster.SortGlobalListByAllTimeHighScore("Main", cSocialPlayerManager.eEqualResult.FIRST_FOUND);
            }
            else
            {
                roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
                roster.SortGlobalListByScore("Main", 0, cSocialPlayerManager.eEqualResult.FIRST_FOUND);
            }
        }

        foreach (var (mine, friends) in new[] { (100, 200), (300, 200) })
        {
            Best(me, mine);
            Best(friend, friends);
            Best(first, mine);
            Best(second, friends);
            Sort();
            Assert.Equal(mine > friends ? [me, friend] : [friend, me], roster.SocialPlayers);
            Assert.Equal(mine > friends ? [first, second] : [second, first], roster.GlobalSocialPlayers);
        }
    }

    /// <summary>
    /// A friend led me, then I caught up with their score: <c>ME_FIRST</c>, and <c>ME_LAST</c>, to which the sorts
    /// give the same effect, put me before my equal although I stood after them, also after a friend joined the roster
    /// in between; <c>FIRST_FOUND</c> leaves the order of the two open.
    /// </summary>
    [Theory]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_FIRST, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_FIRST, true)]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_LAST, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_LAST, true)]
    [InlineData(cSocialPlayerManager.eEqualResult.FIRST_FOUND, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.FIRST_FOUND, true)]
    public void When_I_catch_up_with_a_friend_the_tie_rule_decides_whether_I_come_first(cSocialPlayerManager.eEqualResult ties, bool highscores)
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        var (leader, caught) = (Friend(roster, "B"), Friend(roster, "A"));
        Best(leader, 300);
        Best(caught, 250);
        Best(me, 200);
        void Sort(cSocialPlayerManager.eEqualResult rule)
        {
            if (highscores) roster.SortListByAllTimeHighScore("Main", rule);
            else roster.SortListByScore("Main", 0, rule);
        }
        Sort(ties);
        Assert.Equal([leader, caught, me], roster.SocialPlayers);
        // A friend without a score joins at the end.
        var newcomer = Friend(roster, "C");

        Best(me, 250);
        Sort(ties);

        var order = roster.SocialPlayers.ToList();
        Assert.Equal([leader, newcomer], [order[0], order[3]]);
        if (ties == cSocialPlayerManager.eEqualResult.FIRST_FOUND) Assert.Equal(new HashSet<cSocialPlayer> { me, caught }, order.GetRange(1, 2).ToHashSet());
        else Assert.Equal([me, caught], order.GetRange(1, 2));
    }

    /// <summary>
    /// A sort by a history slot the board does not have (past its end, or before its start) does not fail: every record
    /// reads 0 there, so the local player, who holds less than anyone on every board, comes first among the equals;
    /// the global board sorts by it too.
    /// </summary>
    [Theory]
    [InlineData("Main", 1)]
    [InlineData("Main", -1)]
    [InlineData("Weekly", 3)]
    [InlineData("Weekly", -1)]
    [InlineData("Weekly", 1000)]
    [InlineData("Main", int.MaxValue)]
    public void Sorting_by_a_slot_outside_the_boards_history_reads_every_record_as_0(string board, int historyIndex)
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        me.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        var people = new List<cSocialPlayer> { me, Friend(roster, "A"), Friend(roster, "B"), roster.AddNativeGlobalPlayer("G1", "G1")!, roster.AddNativeGlobalPlayer("G2", "G2")! };
        // Every slot and highscore filled, each with a score of its own; mine lowest of all.
        for (int p = 0; p < people.Count; p++)
        {
            people[p].ForceScoreUpdate(10 * p + 1, "Main", 0, -1, -1);
            for (int k = 0; k < 3; k++) people[p].ForceScoreUpdate(10 * p + 2 + k, "Weekly", k, -1, -1);
            people[p].ForceHighScoreUpdate(10 * p + 5, "Main", -1, -1);
            people[p].ForceHighScoreUpdate(10 * p + 6, "Weekly", -1, -1);
        }
        // A friend whose score tables were never made.
        Friend(roster, "C");

        roster.SortListByScore(board, historyIndex, cSocialPlayerManager.eEqualResult.ME_FIRST);
        roster.SortGlobalListByScore(board, historyIndex, cSocialPlayerManager.eEqualResult.FIRST_FOUND);

        Assert.Same(me, roster.SocialPlayers[0]);
        Assert.Equal(4, roster.SocialPlayers.Count);
        Assert.Equal(2, roster.GlobalSocialPlayers.Count);
        Assert.All(roster.SocialPlayers.Concat(roster.GlobalSocialPlayers), p => Assert.Equal(0, p.GetScore(board, historyIndex)));
    }

    /// <summary>
    /// A long roster with many equal scores and the local player among them sorts into the order the sort helpers
    /// themselves give as comparers, ties included, for every tie rule and both kinds of board value, and again after
    /// scores are written into the slots the records' tables hand out (and nothing else changes), after scores change
    /// in place and after the score tables change shape.
    /// </summary>
    [Theory]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_FIRST, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_LAST, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.FIRST_FOUND, false)]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_FIRST, true)]
    [InlineData(cSocialPlayerManager.eEqualResult.FIRST_FOUND, true)]
    public void Sorting_a_long_roster_gives_the_order_of_its_comparer(cSocialPlayerManager.eEqualResult ties, bool highscores)
    {
        var roster = SocialFixture.MakeRoster();
        roster.GetMe().AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        for (int i = 0; i < 300; i++)
        {
            string id = "F" + i;
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore((i * 37) % 11 * 10, "Main", 0, 0, -1, true, false);
        }
        roster.UpdateMyScore(50, "Main", 0, 0);
        void SortsAsItsComparer(string step)
        {
            var expected = roster.SocialPlayers.ToList();
            if (highscores)
            {
                expected.Sort(cSocialPlayer.SortByAllTimeHighscore("Main", ties, true));
                roster.SortListByAllTimeHighScore("Main", ties);
            }
            else
            {
                expected.Sort(cSocialPlayer.SortByLeaderboardScore("Main", 0, ties, true));
                roster.SortListByScore("Main", 0, ties);
            }
            Assert.True(expected.SequenceEqual(roster.SocialPlayers), step + ": the roster's order is not its comparer's");
            var scores = roster.SocialPlayers.Select(p => highscores ? p.GetHighscore("Main") : p.GetScore("Main", 0)).ToList();
            Assert.True(scores.SequenceEqual(scores.OrderDescending()), step + ": not highest first: " + string.Join(",", scores));
        }
        SortsAsItsComparer("first sort");
        var people = roster.SocialPlayers.ToArray();

        // Scores written into the slots that the records' tables hand out, and nothing else: no table changes shape, so
        // only the slots' own writes can bring the new scores to where the sort reads them.
        for (int i = 3; i < people.Length; i += 7)
        {
            people[i].GetAllPlayerData(out _, out var slots, out var bests);
            slots["Main"][0].Score = 700 + i;
            bests["Main"].Score = 700 + i;
        }
        SortsAsItsComparer("slots of the handed-out tables written");

        // Scores changed in place, the tables keeping their shape: by merges, forced writes and the slots handed out.
        void InPlace(int first, int raised)
        {
            for (int i = first; i + 7 < people.Length; i += 11)
            {
                people[i].SetScore(raised + i, "Main", 0, 0, -1, true, false);
                people[i + 4].ForceScoreUpdate(-3 - i, "Main", 0, -1, -1);
                people[i + 4].ForceHighScoreUpdate(-3 - i, "Main", -1, -1);
                people[i + 7].GetAllPlayerData(out _, out var slots, out var best);
                slots["Main"][0].Score = 40;
                if (best.TryGetValue("Main", out var highscore)) highscore.Score = 40;
            }
            SortsAsItsComparer("scores changed in place from " + first);
        }
        InPlace(0, 500);

        // Scores changed through the tables the records hand out, their slots and entries replaced among them, and by
        // the records' own forced writes and resets.
        for (int i = 0; i < people.Length; i += 7)
        {
            people[i].GetAllPlayerData(out _, out var histories, out var bests);
            switch (i % 5)
            {
                case 0:
                    histories["Main"][0].Score = 1000 + i;
                    bests["Main"].Score = 1000 + i;
                    break;
                case 1:
                    histories["Main"][0] = new cSocialPlayerScores { Score = 2000 + i };
                    bests["Main"] = new cSocialPlayerScores { Score = 2000 + i };
                    break;
                case 2:
                    histories["Main"] = [new cSocialPlayerScores { Score = 3000 + i }];
                    bests.Remove("Main");
                    break;
                case 3:
                    people[i].ForceScoreUpdate(4000 + i, "Main", 0, -1, -1);
                    people[i].ForceHighScoreUpdate(4000 + i, "Main", -1, -1);
                    break;
                default:
                    people[i].ResetAllData();
                    break;
            }
        }
        SortsAsItsComparer("tables handed out changed, forced writes and resets");
        InPlace(2, 5000);
    }

    /// <summary>
    /// Scores laid out so that the sort's partitioning goes wrong at every step (an adversary that answers each
    /// comparison so the pivot is always among the lowest, with many equal scores) drive the list's sort into the
    /// fallback it takes when partitioning goes too deep: the roster's sort still gives the comparer's order there.
    /// </summary>
    [Theory]
    [InlineData(cSocialPlayerManager.eEqualResult.ME_FIRST)]
    [InlineData(cSocialPlayerManager.eEqualResult.FIRST_FOUND)]
    public void Sorting_a_roster_that_defeats_the_partitioning_gives_the_order_of_its_comparer(cSocialPlayerManager.eEqualResult ties)
    {
        const int count = 300, unset = int.MaxValue;
        var values = Enumerable.Repeat(unset, count).ToArray();
        int settled = 0, candidate = 0;
        var positions = Enumerable.Range(0, count).ToList();
        positions.Sort((x, y) =>
        {
            if (values[x] == unset && values[y] == unset)
            {
                if ((x + y) % 3 == 0) values[x] = values[y] = settled++;
                else values[x == candidate ? x : y] = settled++;
            }
            if (values[x] == unset) candidate = x;
            else if (values[y] == unset) candidate = y;
            return values[x].CompareTo(values[y]);
        });
        var roster = SocialFixture.MakeRoster();
        roster.UpdateMyScore(count - values[0], "Main", 0, 0);
        for (int i = 1; i < count; i++)
        {
            string id = "F" + i;
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore(count - values[i], "Main", 0, 0, -1, true, false);
        }
        var expected = roster.SocialPlayers.ToList();
        expected.Sort(cSocialPlayer.SortByLeaderboardScore("Main", 0, ties, true));

        roster.SortListByScore("Main", 0, ties);

        Assert.Equal(expected, roster.SocialPlayers);
    }

    /// <summary>
    /// Two sorts in turn by different values with nothing changed in between, as the leaderboard and the notification
    /// schedules sort the roster in one session: the second orders the roster by its own value, whether it reads
    /// another board, another history slot, the highscore after a slot or a slot after the highscore.
    /// </summary>
    [Theory]
    // first value, second value ("board slot", or "board best" for the highscore) → order by the second
    [InlineData("Main 0", "Weekly 0", "C A B Me")]
    [InlineData("Weekly 0", "Weekly 1", "B C A Me")]
    [InlineData("Main 0", "Main best", "B C A Me")]
    [InlineData("Main best", "Main 0", "A B C Me")]
    public void Sorting_by_another_value_with_nothing_changed_in_between_orders_by_that_value(string first, string second, string order)
    {
        var roster = SocialFixture.MakeRoster();
        var (a, b, c) = (Friend(roster, "A"), Friend(roster, "B"), Friend(roster, "C"));
        // Every value orders the three friends otherwise; mine are 0 throughout.
        foreach (var (person, main, best, weekly0, weekly1) in new[] { (a, 30, 10, 20, 10), (b, 20, 30, 10, 30), (c, 10, 20, 30, 20) })
        {
            person.ForceScoreUpdate(main, "Main", 0, -1, -1);
            person.ForceHighScoreUpdate(best, "Main", -1, -1);
            person.ForceScoreUpdate(weekly0, "Weekly", 0, -1, -1);
            person.ForceScoreUpdate(weekly1, "Weekly", 1, -1, -1);
        }
        void Sort(string value)
        {
            var (board, slot) = (value.Split(' ')[0], value.Split(' ')[1]);
            if (slot == "best") roster.SortListByAllTimeHighScore(board, cSocialPlayerManager.eEqualResult.ME_FIRST);
            else roster.SortListByScore(board, int.Parse(slot, CultureInfo.InvariantCulture), cSocialPlayerManager.eEqualResult.ME_FIRST);
        }
        Sort(first);

        Sort(second);

        Assert.Equal(order, string.Join(" ", roster.SocialPlayers.Select(p => p.GetFirstName(eSocialType.SOCIAL_FACEBOOK) is { Length: > 0 } name ? name : "Me")));
    }

    /// <summary>
    /// The tie rule ME_FIRST favours the local player and nobody else: once my record has left the roster, or a later
    /// roster's local player is the one the sorts put first, equal scores favour no record of this roster, not even
    /// the one that now stands where I was read at the last sort, and the roster sorts as its comparer orders it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_me_not_in_the_roster_the_tie_rule_favours_nobody(bool laterRoster)
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        var (a, b, c) = (Friend(roster, "A"), Friend(roster, "B"), Friend(roster, "C"));
        Best(a, 30);
        Best(b, 25);
        Best(c, 24);
        Best(me, 10);
        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.FIRST_FOUND);
        // A friend joining after me: the next sort reads the roster again, with me fourth, and puts me last.
        var d = Friend(roster, "D");
        Best(d, 23);
        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        Assert.Equal([a, b, c, d, me], roster.SocialPlayers);
        // B, C, D and I end equal; then my record leaves the roster, or a later roster's player is the local one.
        foreach (var person in new[] { b, c, d, me }) Best(person, 20);
        if (laterRoster) Assert.NotSame(me, SocialFixture.MakeRoster().GetMe());
        else roster.RemoveSocialPlayer(me);
        var expected = roster.SocialPlayers.ToList();
        expected.Sort(cSocialPlayer.SortByLeaderboardScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST, true));

        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);

        Assert.Equal(expected, roster.SocialPlayers);
    }

    /// <summary>The record's boards as "name:slots", in table order, then " | " and the boards it keeps a highscore of.</summary>
    private static string Boards(cSocialPlayer person)
    {
        person.GetAllPlayerData(out _, out var scores, out var highscores);
        return string.Join(" ", scores.Select(h => h.Key + ":" + h.Value.Count)) + " | " + string.Join(" ", highscores.Keys);
    }

    /// <summary>
    /// A friend who joins after the designer's board definitions were set anew carries the boards as they are now,
    /// whatever changed (a board more or fewer, the first or last renamed, every name another at the same count, a
    /// history longer or shorter), while the records made before keep the boards of their making.
    /// </summary>
    [Theory]
    [InlineData("Main:1 Weekly:3 Extra:2")]
    [InlineData("Main:1")]
    [InlineData("Daily:1 Weekly:3")]
    [InlineData("Main:1 Monthly:3")]
    [InlineData("Daily:1 Monthly:3")]
    [InlineData("Main:1 Weekly:4")]
    [InlineData("Main:1 Weekly:2")]
    [InlineData("Main:2 Weekly:3")]
    public void A_friend_joining_after_the_boards_are_defined_anew_carries_the_new_boards(string boards)
    {
        var roster = SocialFixture.MakeRoster();
        var early = Friend(roster, "A");
        roster.m_LeaderboardModes.Clear();
        foreach (var board in boards.Split(' '))
        {
            var (name, length) = (board.Split(':')[0], int.Parse(board.Split(':')[1], CultureInfo.InvariantCulture));
            roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = name, m_HistoryLength = length });
        }

        var later = Friend(roster, "B");

        Assert.Equal(boards + " | " + string.Join(" ", boards.Split(' ').Select(b => b.Split(':')[0])), Boards(later));
        Assert.Equal("Main:1 Weekly:3 | Main Weekly", Boards(early));
        Assert.Equal("Main:1 Weekly:3 | Main Weekly", Boards(roster.GetMe()));
    }

    /// <summary>
    /// The roster's look-ups by id and per service answer as a pass over the list in its current order does, through
    /// every kind of change: friends added, an account added to a known person, records merged and dropped, the list
    /// sorted, the other-id lists it hands out edited, a record changed from outside the roster, accounts removed, the
    /// account maps the records hand out edited, and the local player merged into another person, who then signs in
    /// to the platform and has that account taken away again; and so do they after a sort that follows each change.
    /// </summary>
    [Fact]
    public void Look_ups_by_id_and_per_service_follow_every_change_of_the_roster()
    {
        var roster = SocialFixture.MakeRoster();
        var me = roster.GetMe();
        eSocialType[] services = [eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE];
        string[] ids = ["Me", "X", "F0", "F1", "F2", "F3", "N1", "F9", "Z", "Y", "Q", "M", "N7", "P1", "none"];
        // The plain pass reads each record's accounts from the map it hands out (read here without handing out the
        // score tables with it, which would make them).
        static bool Holds(cSocialPlayer p, eSocialType type) => p.m_PlayerData.ContainsKey(type);
        // Each step is checked in the roster's order as the step leaves it, then again after a sort, which takes what
        // it sorts by from the index's own copy and fills the per-service lists in its new order.
        void Agree(string step)
        {
            AgreeInOrder(step);
            roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
            AgreeInOrder(step + ", sorted");
            Assert.Equal(roster.SocialPlayers.OrderByDescending(p => p.GetScore("Main", 0)).Select(p => p.GetScore("Main", 0)), roster.SocialPlayers.Select(p => p.GetScore("Main", 0)));
        }
        void AgreeInOrder(string step)
        {
            var list = roster.SocialPlayers;
            foreach (var type in new[] { eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE })
            {
                Assert.True(Holds(roster.GetMe(), type) == roster.IsConnectedToSocialService(type), step + " my " + type);
                Assert.All(list, p => Assert.True(Holds(p, type) == p.IsConnectedToSocialService(type), step + " held " + type));
            }
            Assert.Equal(Holds(roster.GetMe(), eSocialType.SOCIAL_FACEBOOK), roster.IsConnetedToFacebook());
            foreach (var id in ids)
            {
                Assert.True(ReferenceEquals(list.FirstOrDefault(p => p.CheckForID(id)), roster.GetSocialPlayerWithID(id, false)), step + " id " + id);
                var any = list.FirstOrDefault(p => p.CheckForID(id)) ?? list.FirstOrDefault(p => p.CheckForAdditionalID(id));
                Assert.True(ReferenceEquals(any, roster.GetSocialPlayerWithID(id, true)), step + " other id " + id);
                var facebook = list.FirstOrDefault(p => Holds(p, eSocialType.SOCIAL_FACEBOOK) && p.CheckForID(id));
                Assert.True(ReferenceEquals(facebook, roster.GetSocialPlayerWithID(id, eSocialType.SOCIAL_FACEBOOK)), step + " facebook id " + id);
            }
            foreach (var type in new[] { eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE })
            {
                var holders = list.Where(p => Holds(p, type)).ToList();
                Assert.Equal(holders.Count, roster.GetNumberOfSocialPlayersForSocialService(type));
                for (int i = -1; i <= holders.Count; i++)
                    Assert.Same(i >= 0 && i < holders.Count ? holders[i] : null, roster.GetPlayerAtIndexForSocialService(i, type));
            }
            var either = list.Where(p => services.Any(type => Holds(p, type))).ToList();
            Assert.Equal(either.Count, roster.GetNumberOfSocialPlayersForSocialService(services));
            for (int i = 0; i <= either.Count; i++)
                Assert.Same(i < either.Count ? either[i] : null, roster.GetPlayerAtIndexForSocialService(i, services));
        }
        void Friend(string id, int score)
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore(score, "Main", 0, 0, -1, true, false);
        }

        for (int i = 0; i < 4; i++) Friend("F" + i, 10 * i);
        Agree("friends added");
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "X", ["username"] = "Zed" }, true);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "N1", ["username"] = "Nat" }, false);
        Agree("native accounts");
        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        Agree("sorted");
        roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "F5", ["first_name"] = "F5", ["last_name"] = "", ["installed"] = "true" }, false);
        Agree("a friend without a score added");
        // The other-id lists handed out, edited by whoever holds them.
        roster.GetSocialPlayerWithID("F0", false)!.GetAdditionalIDsForService(eSocialType.SOCIAL_FACEBOOK)!.Add("Z");
        Agree("an id added to a list");
        var mine = me.GetAdditionalIDsForService(eSocialType.SOCIAL_SELF)!;
        mine.Add("Y");
        mine.Add("Q");
        mine[mine.IndexOf("Y")] = "Z";
        Agree("an id of a list replaced");
        mine.Remove("X");
        Agree("an id taken from a list");
        roster.GetSocialPlayerWithID("F3", false)!.GetPlayerData(eSocialType.SOCIAL_FACEBOOK)!.AddAdditionalId("Y");
        Agree("an id added to an account");
        mine.Clear();
        Agree("a list emptied");
        // From outside the roster: F1's record lists N1, the native-only record of the same person.
        roster.GetSocialPlayerWithID("F1", false)!.AddAdditionalSocialID("N1");
        roster.GetSocialPlayerWithID("F2", false)!.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "F9", "Nine", "Nine");
        Agree("changed from outside");
        roster.HasDownloadedDataFromDatabase();
        Agree("merged");
        Assert.Same(roster.GetSocialPlayerWithID("F1", false), roster.GetSocialPlayerWithID("N1", false));
        // The merged record holds the Facebook account the merge moved to it.
        roster.GetSocialPlayerWithID("F1", false)!.GetAdditionalIDsForService(eSocialType.SOCIAL_FACEBOOK)!.Add("Q");
        Agree("an id added to a list after a merge");
        roster.RemoveSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "F3");
        roster.RemoveSocialPlayer(roster.GetSocialPlayerWithID("F0", false));
        Agree("removed");
        roster.RemoveAllSocialPlayersWithService(eSocialType.SOCIAL_FACEBOOK);
        Friend("F0", 5);
        Agree("facebook signed out and back in");
        Assert.Same(me, roster.GetSocialPlayerWithID("X", eSocialType.SOCIAL_NATIVE));

        // The account maps the records hand out, edited by whoever holds them.
        roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "M", ["first_name"] = "Mia", ["last_name"] = "" }, true);
        roster.GetSocialPlayerWithID("F0", false)!.GetAllPlayerData(out var friends, out _, out _);
        friends.Remove(eSocialType.SOCIAL_FACEBOOK);
        Agree("an account taken from a handed-out map");
        friends[eSocialType.SOCIAL_NATIVE] = new cSocialPlayerData("N7", "Nia", "Nia", null, false);
        friends[eSocialType.SOCIAL_NATIVE] = new cSocialPlayerData("F0", "Nia", "Nia", null, false);
        Agree("an account put in a handed-out map and replaced");
        me.GetAllPlayerData(out var accounts, out _, out _);
        accounts.Remove(eSocialType.SOCIAL_FACEBOOK);
        accounts.Remove(eSocialType.SOCIAL_NATIVE);
        Agree("my accounts taken from my map");
        accounts.Add(eSocialType.SOCIAL_FACEBOOK, new cSocialPlayerData("M", "Mia", "", null, false));
        Agree("an account put in my map");
        // My Facebook account names another person, so the merging pass moves me into that record; my own account
        // stays with the record I leave and is shared by the one I join.
        Friend("F3", 7);
        me.GetAdditionalIDsForService(eSocialType.SOCIAL_FACEBOOK)!.Add("F3");
        roster.HasDownloadedDataFromDatabase();
        Agree("merged into a friend");
        Assert.NotSame(me, roster.GetMe());
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "P1", ["username"] = "Zed" }, true);
        Agree("a platform sign-in after the merge");
        roster.RemoveSocialPlayer(eSocialType.SOCIAL_NATIVE, "P1");
        Agree("the platform account taken away after the merge");
    }

    /// <summary>
    /// The pass after a database download merges a friend with the first other record its Facebook account lists, past
    /// an id the friend holds itself, and with that one only: the friend and A become one row with the better score,
    /// and B, listed after A, keeps its own row and score.
    /// </summary>
    [Theory]
    // whether the friend also holds the platform account "N" (which its Facebook account then lists), the ids listed in order
    [InlineData(true, "N A")]
    [InlineData(false, "A B")]
    [InlineData(true, "N A B")]
    public void The_pass_after_a_download_merges_a_friend_with_the_first_other_record_it_lists_and_no_other(bool ownPlatformId, string listed)
    {
        var roster = SocialFixture.MakeRoster();
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("A"), isMe: false);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("B"), isMe: false);
        var (a, b) = (roster.GetSocialPlayerWithID("A", false)!, roster.GetSocialPlayerWithID("B", false)!);
        var friend = Friend(roster, "F");
        if (ownPlatformId) friend.AddSocialAccount(eSocialType.SOCIAL_NATIVE, "N", "Nat", "Nat");
        var ids = friend.GetAdditionalIDsForService(eSocialType.SOCIAL_FACEBOOK)!;
        ids.Clear();
        foreach (var id in listed.Split(' ')) ids.Add(id);
        Best(friend, 500);
        Best(a, 100);
        Best(b, 200);

        roster.HasDownloadedDataFromDatabase();

        Assert.Equal([roster.GetMe(), a, b], roster.SocialPlayers);
        Assert.Same(a, roster.GetSocialPlayerWithID("F", false));
        Assert.Equal((500, 500), (a.GetScore("Main", 0), a.GetHighscore("Main")));
        Assert.Equal((200, 200), (b.GetScore("Main", 0), b.GetHighscore("Main")));
        Assert.False(b.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK));
    }

    /// <summary>
    /// A merge that fails part-way (one of the boards it carries scores of is no longer defined) fails to its caller,
    /// and both records are still found as they now stand, the one merged into holding the account it took over: by
    /// their ids, among the people of each service in lists asked for before the merge, and after a later change too.
    /// </summary>
    [Fact]
    public void After_a_merge_that_fails_part_way_both_records_are_still_found()
    {
        var roster = SocialFixture.MakeRoster();
        var friend = Friend(roster, "F1");
        friend.SetScore(40, "Main", 0, 0, -1, true, false);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, NativeAnswer("N1"), isMe: false);
        var player = roster.GetSocialPlayerWithID("N1", false)!;
        Assert.Equal(1, roster.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK));
        Assert.Equal(1, roster.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_NATIVE));
        roster.m_LeaderboardModes.RemoveAt(1);

        Assert.Throws<InvalidOperationException>(() => roster.MergeSocialPlayer(friend, "N1", out _));

        Assert.True(player.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK));
        Assert.Same(friend, roster.GetSocialPlayerWithID("F1", false));
        Assert.Same(player, roster.GetSocialPlayerWithID("N1", false));
        Assert.Same(player, roster.GetSocialPlayerWithID("N1", eSocialType.SOCIAL_NATIVE));
        Assert.Equal([friend, player], Enumerable.Range(0, roster.GetNumberOfSocialPlayersForSocialService(eSocialType.SOCIAL_FACEBOOK))
            .Select(i => roster.GetPlayerAtIndexForSocialService(i, eSocialType.SOCIAL_FACEBOOK)));
        Assert.Same(player, roster.GetPlayerAtIndexForSocialService(0, eSocialType.SOCIAL_NATIVE));
        friend.AddAdditionalSocialID("Z");
        Assert.Same(friend, roster.GetSocialPlayerWithID("Z", true));
    }

    /// <summary>
    /// The people of one service, as a list of that service alone asks for them (by the type and by a one-type set),
    /// in roster order: two such lists asked in turn each get their own service (named types and types outside the
    /// named ones alike), and a list asked again after a friend joined or left holds them as they are now.
    /// </summary>
    [Fact]
    public void Lists_of_one_service_asked_in_turn_and_after_friends_come_and_go_hold_that_services_people()
    {
        var roster = SocialFixture.MakeRoster();
        eSocialType[] facebook = [eSocialType.SOCIAL_FACEBOOK], native = [eSocialType.SOCIAL_NATIVE];
        void Friend(string id) =>
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
        string Listed(eSocialType[] types)
        {
            var bySet = Enumerable.Range(0, roster.GetNumberOfSocialPlayersForSocialService(types))
                .Select(i => roster.GetPlayerAtIndexForSocialService(i, types)!.GetId(types[0]));
            var byType = Enumerable.Range(0, roster.GetNumberOfSocialPlayersForSocialService(types[0]))
                .Select(i => roster.GetPlayerAtIndexForSocialService(i, types[0])!.GetId(types[0]));
            return string.Join(' ', bySet) + " | " + string.Join(' ', byType);
        }
        roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "M", ["first_name"] = "Mia", ["last_name"] = "" }, true);
        Friend("A");
        Friend("B");
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "N", ["username"] = "Nat", ["avatar"] = "" }, false);

        Assert.Equal("M A B | M A B", Listed(facebook));
        Assert.Equal("N | N", Listed(native));
        Assert.Equal("M A B | M A B", Listed(facebook));

        Friend("C");
        Assert.Equal("M A B C | M A B C", Listed(facebook));
        roster.RemoveSocialPlayer(roster.GetSocialPlayerWithID("A", false));
        Assert.Equal("M B C | M B C", Listed(facebook));
        roster.RemoveSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "B");
        Assert.Equal("M C | M C", Listed(facebook));
        Assert.Equal("N | N", Listed(native));

        // Two services of types outside the named ones, asked in turn: a record without the service is in neither list.
        eSocialType[] odd = [(eSocialType)40], other = [(eSocialType)41];
        roster.GetSocialPlayerWithID("C", false)!.AddSocialAccount(odd[0], "C40", "C", "C");
        roster.GetSocialPlayerWithID("N", false)!.AddSocialAccount(other[0], "N41", "N", "N");
        Assert.Equal("C40 | C40", Listed(odd));
        Assert.Equal("N41 | N41", Listed(other));
        Assert.Equal("C40 | C40", Listed(odd));
    }

    /// <summary>
    /// An account of a type outside the enumeration's named values (one the records keep a held bit for, one beyond
    /// those, and a negative one) counts, per service and among a set of services, wherever the records themselves
    /// say they hold it: added to a friend and to me from outside the roster, after a sort, and after it is taken away.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(40)]
    [InlineData(-3)]
    public void Counts_per_service_see_an_account_of_an_unnamed_type_as_the_records_do(int value)
    {
        var roster = SocialFixture.MakeRoster();
        var odd = (eSocialType)value;
        eSocialType[] oddOrFacebook = [odd, eSocialType.SOCIAL_FACEBOOK];
        foreach (var (id, score) in new[] { ("A", 10), ("B", 30), ("C", 20) })
        {
            roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, false);
            roster.GetSocialPlayerWithID(id, false)!.SetScore(score, "Main", 0, 0, -1, true, false);
        }
        void Agree(string step)
        {
            var holders = roster.SocialPlayers.Where(p => p.IsConnectedToSocialService(odd)).ToList();
            Assert.True(holders.Count == roster.GetNumberOfSocialPlayersForSocialService(odd), step + " count");
            for (int i = 0; i <= holders.Count; i++)
                Assert.Same(i < holders.Count ? holders[i] : null, roster.GetPlayerAtIndexForSocialService(i, odd));
            var either = roster.SocialPlayers.Where(p => p.IsConnectedToSocialService(oddOrFacebook)).ToList();
            Assert.True(either.Count == roster.GetNumberOfSocialPlayersForSocialService(oddOrFacebook), step + " count of either");
            for (int i = 0; i <= either.Count; i++)
                Assert.Same(i < either.Count ? either[i] : null, roster.GetPlayerAtIndexForSocialService(i, oddOrFacebook));
        }

        Assert.Equal(0, roster.GetNumberOfSocialPlayersForSocialService(odd));
        roster.GetSocialPlayerWithID("C", false)!.AddSocialAccount(odd, "oddC", "C", "C");
        roster.GetMe().AddSocialAccount(odd, "oddMe", "Me", "Me");
        Agree("added");
        Assert.Equal(2, roster.GetNumberOfSocialPlayersForSocialService(odd));
        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        Agree("sorted");
        roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = "F5", ["first_name"] = "F5", ["last_name"] = "", ["installed"] = "true" }, false);
        Agree("a friend without a score added");
        Assert.Equal(["C", "Me"], Enumerable.Range(0, 2).Select(i => roster.GetPlayerAtIndexForSocialService(i, odd)!.GetFirstName(odd)));
        roster.GetSocialPlayerWithID("C", false)!.RemoveSocialAccount(odd);
        Agree("taken away");
        Assert.Same(roster.GetMe(), roster.GetPlayerAtIndexForSocialService(0, odd));
    }
}
