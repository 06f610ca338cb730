using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zorvane.ZVSocial;

namespace Bench;

/// <summary>
/// The social roster at N friends: adding the friends of a Graph answer to a fresh roster (the local player alone,
/// signed in to the platform), the rows of a friends' leaderboard (the sort, the count, then each row's person in
/// turn, as the list fills its entries), tagging the friends one at a time with the ids of their platform records
/// (each friend found by its id, then given the id), and the pass after a database download that merges each friend
/// with the platform record its account lists. The same tagging and merge, with the yardstick of plain hash tables,
/// are taken in one process by "--figures roster" (<see cref="RosterFigures"/>).
/// <para>
/// Its own job takes 30 measured iterations of each (run it without <c>--job</c>, which would add a job of its own):
/// the adding and merging take one invocation per iteration, as each needs a fresh roster, and three such
/// invocations, on a shared machine, do not tell the figure from the machine. The median is the figure. The
/// collections columns count those of one adding measured apart (BenchmarkDotNet collects after each iteration's
/// set-up, so an adding starts with nothing of earlier ones left to collect).
/// </para>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 30, id: "FriendLists")]
public class FriendListBenchmarks : IDisposable
{
    [Params(100, 400, 1_600, 3_200, 12_800, 51_200)]
    public int N;

    private static readonly eSocialType[] s_Shown = [eSocialType.SOCIAL_FACEBOOK, eSocialType.SOCIAL_NATIVE];

    private TestWorld? m_World;
    private cSocialPlayerManager? m_Roster;
    private Dictionary<string, string>[] m_Friends = [];
    private Dictionary<string, string>[] m_Natives = [];

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        m_Friends = new Dictionary<string, string>[N];
        m_Natives = new Dictionary<string, string>[N];
        for (int i = 0; i < N; i++)
        {
            m_Friends[i] = new() { ["id"] = "1000" + i, ["first_name"] = "First" + i, ["last_name"] = "Last" + i, ["installed"] = "true" };
            m_Natives[i] = new() { ["id"] = "N" + i, ["username"] = "Player" + i };
        }
    }

    private cSocialPlayerManager NewRoster()
    {
        if (m_Roster is not null) EngineObject.Destroy(m_Roster.sceneObject);
        return m_Roster = FreshRoster();
    }

    /// <summary>A fresh roster with the boards "Main" and "Weekly" (three weeks), the local player signed in to the platform.</summary>
    internal static cSocialPlayerManager FreshRoster()
    {
        var obj = new SceneObject("Social");
        obj.SetActive(false);
        var roster = obj.AddComponent<cSocialPlayerManager>();
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Main" });
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Weekly", m_IsWeeklyTournament = true, m_HistoryLength = 3 });
        obj.SetActive(true);
        roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, new Dictionary<string, string> { ["id"] = "X", ["username"] = "Me" }, true);
        return roster;
    }

    private void AddFriends(cSocialPlayerManager roster)
    {
        for (int i = 0; i < m_Friends.Length; i++) roster.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, m_Friends[i], false);
    }

    [IterationSetup(Target = nameof(AddFriends))]
    public void SetupAdd() => NewRoster();

    [Benchmark(Description = "add N friends to a fresh roster")]
    public void AddFriends() => AddFriends(m_Roster!);

    [GlobalSetup(Target = nameof(LeaderboardRows))]
    public void SetupRows()
    {
        Setup();
        var roster = NewRoster();
        AddFriends(roster);
        for (int i = 0; i < m_Friends.Length; i++)
            roster.GetSocialPlayerWithID(m_Friends[i]["id"], false)!.SetScore((i * 7919) % 100_000, "Main", 0, 0, -1, true, false);
    }

    [Benchmark(Description = "leaderboard of N + 1 rows: sort, count, each row's person")]
    public int LeaderboardRows()
    {
        var roster = m_Roster!;
        roster.SortListByScore("Main", 0, cSocialPlayerManager.eEqualResult.ME_FIRST);
        int rows = roster.GetNumberOfSocialPlayersForSocialService(s_Shown), found = 0;
        for (int i = 0; i < rows; i++)
        {
            if (roster.GetPlayerAtIndexForSocialService(i, s_Shown) is not null) found++;
        }
        return found;
    }

    /// <summary>A fresh roster of the friends and their platform records, the friends in roster order after me.</summary>
    private cSocialPlayer[] FriendsAndPlatformRecords()
    {
        var roster = NewRoster();
        AddFriends(roster);
        var friends = new cSocialPlayer[m_Friends.Length];
        for (int i = 0; i < friends.Length; i++) friends[i] = roster.SocialPlayers[1 + i];
        for (int i = 0; i < m_Natives.Length; i++) roster.AddSocialPlayer(eSocialType.SOCIAL_NATIVE, m_Natives[i], false);
        return friends;
    }

    [IterationSetup(Target = nameof(TagFriends))]
    public void SetupTag() => FriendsAndPlatformRecords();

    [Benchmark(Description = "tag N friends one at a time with their platform ids")]
    public void TagFriends()
    {
        var roster = m_Roster!;
        for (int i = 0; i < m_Friends.Length; i++) roster.GetSocialPlayerWithID(m_Friends[i]["id"], false)!.AddAdditionalSocialID(m_Natives[i]["id"]);
    }

    /// <summary>The friends tagged through their records, without a look-up by id between the tags.</summary>
    [IterationSetup(Target = nameof(DownloadedData))]
    public void SetupDownloaded()
    {
        var friends = FriendsAndPlatformRecords();
        for (int i = 0; i < friends.Length; i++) friends[i].AddAdditionalSocialID(m_Natives[i]["id"]);
    }

    [Benchmark(Description = "merge N friends with their platform records after a database download")]
    public void DownloadedData() => m_Roster!.HasDownloadedDataFromDatabase();

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
