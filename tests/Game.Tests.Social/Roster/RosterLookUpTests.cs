using Zorvane.ZVSocial;

namespace Game.Tests.Social.Roster;

/// <summary>
/// The roster's look-ups by id against a plain pass over the roster, after every edit of a long random sequence: people
/// joining through the services' answers, accounts joining and leaving records from outside the roster (through the
/// records and through the account maps they hand out, an account shared under a second type or with another record),
/// other ids listed and dropped in every way a list allows, records removed, merged (one at a time, by the pass after
/// a database download, and a merge that fails part-way), sorts, and a Facebook sign-out; and each record's
/// answers about its own accounts against its map. The ids come from a small
/// pool, so that several records often hold one id and then let it go one by one. Each seed gives the same sequence.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RosterLookUpTests : WorldTest
{
    private static readonly eSocialType s_Odd = (eSocialType)7;
    private static readonly eSocialType[] s_Types = [eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE, s_Odd];
    private static readonly string[] s_Ids = [.. Enumerable.Range(0, 14).Select(i => "P" + i), "Me", "never"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Look_ups_by_id_answer_as_a_pass_over_the_roster_after_every_edit(int seed)
    {
        var random = new Random(seed);
        var roster = SocialFixture.MakeRoster();
        // The first look-up makes the tables; every edit after it moves ids in and out of them.
        Agree(roster, "start");
        for (int step = 0; step < 700; step++)
        {
            string edit = Edit(roster, random);
            Agree(roster, $"seed {seed}, step {step}: {edit}");
        }
    }

    private static string Id(Random random) => s_Ids[random.Next(s_Ids.Length - 1)];

    private static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>One random edit, described.</summary>
    private static string Edit(cSocialPlayerManager roster, Random random)
    {
        var people = roster.SocialPlayers;
        string id = Id(random);
        // A roster left empty (the local player's record removed or merged away) takes people from answers alone.
        int kind = people.Count == 0 ? 0 : random.Next(20);
        var person = people.Count == 0 ? null! : Pick(random, people);
        var accounts = people.Count == 0 ? [] : person.m_PlayerData.Values.ToList();
        switch (kind)
        {
            case 0:
            case 1:
                roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, new Dictionary<string, string> { ["id"] = id, ["first_name"] = id, ["last_name"] = "", ["installed"] = "true" }, random.Next(8) == 0);
                return "a Facebook answer for " + id;
            case 2:
            case 3:
                roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = id, ["username"] = id }, random.Next(8) == 0);
                return "a native answer for " + id;
            case 4:
            case 5:
                {
                    var type = Pick(random, s_Types[1..]);
                    person.AddSocialAccount(type, id, id, id);
                    return $"an account {type} {id} joins a record from outside";
                }
            case 6:
                {
                    if (accounts.Count == 0) return "nothing";
                    var type = Pick(random, person.m_PlayerData.Keys.ToList());
                    person.RemoveSocialAccount(type);
                    return $"the account {type} leaves a record from outside";
                }
            case 7:
                {
                    // Through the map the record hands out: an account taken away, replaced, or held under a second type.
                    person.GetAllPlayerData(out var map, out _, out _);
                    if (map.Count == 0) return "nothing";
                    var type = Pick(random, map.Keys.ToList());
                    switch (random.Next(3))
                    {
                        case 0:
                            map.Remove(type);
                            return $"the account {type} taken from a handed-out map";
                        case 1:
                            map[type] = new cSocialPlayerData(id, id, id, null, false);
                            map[type].AddAdditionalId(Id(random));
                            return $"the account {type} replaced by {id} in a handed-out map";
                        default:
                            map[s_Odd] = map[type];
                            return $"the account {type} held under {s_Odd} too";
                    }
                }
            case 8:
                {
                    var other = Pick(random, people);
                    other.AddPlayerDataToPlayer(person.m_PlayerData);
                    return "a record's accounts shared with another from outside";
                }
            case 9:
            case 10:
            case 11:
                {
                    if (accounts.Count == 0) return "nothing";
                    var list = Pick(random, accounts).AdditionalIDs;
                    switch (random.Next(4))
                    {
                        case 0:
                            list.Add(id);
                            break;
                        case 1:
                            list.Insert(random.Next(list.Count + 1), id);
                            break;
                        case 2:
                            person.AddAdditionalSocialID(id);
                            break;
                        default:
                            Pick(random, accounts).AddAdditionalId(id);
                            break;
                    }
                    return "an other id listed: " + id;
                }
            case 12:
            case 13:
                {
                    var listing = accounts.Where(a => a.GetNumberOfAdditioalIds() > 0).ToList();
                    if (listing.Count == 0) return "nothing";
                    var list = Pick(random, listing).AdditionalIDs;
                    switch (random.Next(4))
                    {
                        case 0:
                            list.RemoveAt(random.Next(list.Count));
                            return "an other id dropped by its place";
                        case 1:
                            list.Remove(list[random.Next(list.Count)]);
                            return "an other id dropped by its name";
                        case 2:
                            list[random.Next(list.Count)] = id;
                            return "an other id replaced by " + id;
                        default:
                            list.Clear();
                            return "a list of other ids emptied";
                    }
                }
            case 14:
                if (random.Next(2) == 0)
                {
                    roster.RemoveSocialPlayer(person);
                    return "a record removed";
                }
                roster.RemoveSocialPlayer(Pick(random, s_Types[1..]), id);
                return "an account removed by its id " + id;
            case 15:
            case 16:
                {
                    roster.MergeSocialPlayer(person, id, out bool remove);
                    if (remove) roster.RemoveSocialPlayer(person);
                    return $"a record merged into the one holding {id}, removed: {remove}";
                }
            case 17:
                {
                    // A board the records carry is no longer defined: the merge fails once it carries that board's scores.
                    var target = roster.GetSocialPlayerWithID(id, false);
                    if (target is null || ReferenceEquals(target, person) || target.m_PlayerData.Count == 0) return "nothing";
                    var weekly = roster.m_LeaderboardModes[1];
                    roster.m_LeaderboardModes.RemoveAt(1);
                    try
                    {
                        Assert.Throws<InvalidOperationException>(() => roster.MergeSocialPlayer(person, id, out _));
                    }
                    finally
                    {
                        roster.m_LeaderboardModes.Insert(1, weekly);
                    }
                    return "a merge into the one holding " + id + " fails part-way";
                }
            case 18:
                if (random.Next(3) == 0)
                {
                    roster.HasDownloadedDataFromDatabase();
                    return "the pass after a database download";
                }
                person.SetScore(random.Next(100), "Main", 0, 0, -1, true, false);
                roster.SortListByScore("Main", 0, Pick(random, Enum.GetValues<cSocialPlayerManager.eEqualResult>()));
                return "a score, then a sort";
            default:
                if (random.Next(4) != 0) return "nothing";
                roster.RemoveAllSocialPlayersWithService(eSocialType.SOCIAL_FACEBOOK);
                return "a Facebook sign-out";
        }
    }

    /// <summary>Every look-up by id, and the people of each service, as a plain pass over the roster in its current order gives them.</summary>
    private static void Agree(cSocialPlayerManager roster, string step)
    {
        var list = roster.SocialPlayers;
        static bool Holds(cSocialPlayer p, string id) => p.m_PlayerData.Values.Any(a => a.ID == id);
        foreach (string id in s_Ids)
        {
            var holder = list.FirstOrDefault(p => Holds(p, id));
            Assert.True(ReferenceEquals(holder, roster.GetSocialPlayerWithID(id, false)), step + ": the holder of " + id);
            var lister = holder ?? list.FirstOrDefault(p => p.m_PlayerData.Values.Any(a => a.ContainsAdditionalId(id)));
            Assert.True(ReferenceEquals(lister, roster.GetSocialPlayerWithID(id, true)), step + ": the holder or lister of " + id);
            foreach (var type in s_Types)
            {
                var typed = list.FirstOrDefault(p => p.m_PlayerData.ContainsKey(type) && Holds(p, id));
                Assert.True(ReferenceEquals(typed, roster.GetSocialPlayerWithID(id, type)), step + $": the holder of {id} with a {type} account");
            }
        }
        // What a record answers of its own accounts, as its map holds them.
        foreach (var person in list)
        {
            foreach (var type in s_Types)
                Assert.True(ReferenceEquals(person.m_PlayerData.GetValueOrDefault(type), person.GetPlayerData(type)), step + $": a record's {type} account");
            foreach (string id in s_Ids)
                Assert.True(Holds(person, id) == person.CheckForID(id), step + ": whether a record holds " + id);
        }
        foreach (var type in s_Types)
        {
            var holders = list.Where(p => p.m_PlayerData.ContainsKey(type)).ToList();
            Assert.True(holders.Count == roster.GetNumberOfSocialPlayersForSocialService(type), step + ": the count of " + type);
            for (int i = 0; i < holders.Count; i++)
                Assert.True(ReferenceEquals(holders[i], roster.GetPlayerAtIndexForSocialService(i, type)), step + $": the {i}th of {type}");
        }
    }
}
