using System.Reflection;
using Device.Facebook;
using Device.Inventory;
using Zorvane.Platform;
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Support;

/// <summary>
/// A test world with the roster and the Facebook object (session manager, log-in rewards, story posts) as the main
/// scene holds them, Facebook's client stand-in talking to a local Graph server, and the device's download client
/// trusting it. Every class-wide event of the manager is recorded in <see cref="Events"/>.
/// </summary>
internal sealed class FacebookRig : IDisposable
{
    public const string MyId = "10";
    public const string MyToken = "token-10";

    public sealed record Options
    {
        public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
        public bool DefaultAvatar { get; init; } = true;
        public bool Store { get; init; }
        public Action<cFacebookManager>? Manager { get; init; }
        public Action<cFBLoginRewards>? Rewards { get; init; }
        public Action<cFBSharing>? Sharing { get; init; }
    }

    private readonly Options m_Options;
    private readonly List<Action> m_Unsubscribe = new();
    private HangingPathsClient? m_Pictures;

    public FacebookRig(GraphServer server, Options? options = null)
    {
        Server = server;
        m_Options = options ?? new Options();
        foreach (var e in typeof(cFacebookManager).GetEvents(BindingFlags.Public | BindingFlags.Static))
        {
            var name = e.Name;
            Action handler = () => Events.Add(name);
            e.AddEventHandler(null, handler);
            m_Unsubscribe.Add(() => e.RemoveEventHandler(null, handler));
        }
        Boot();
    }

    public GraphServer Server { get; }
    public TestWorld World { get; } = new();
    public List<string> Events { get; } = new();
    public FacebookClient Client { get; private set; } = null!;
    public cFacebookManager Manager { get; private set; } = null!;
    public cFBLoginRewards Rewards { get; private set; } = null!;
    public cSocialPlayerManager Roster { get; private set; } = null!;
    public InventoryPackage? Package { get; private set; }

    /// <summary>The Facebook ids of the roster's people, in roster order, the local player first.</summary>
    public string RosterIds()
    {
        var ids = new List<string>();
        for (int i = 0; i < Roster.GetNumberOfSocialPlayers(); i++)
        {
            var id = Roster.GetPlayerAtIndex(i)!.GetId(eSocialType.SOCIAL_FACEBOOK);
            if (id.Length > 0) ids.Add(id);
        }
        return string.Join(",", ids);
    }

    private void Boot()
    {
        Client = Server.CreateFacebookClient(World, m_Options.Timeout);
        Platform.Facebook = Client;
        m_Pictures = Server.CreatePictureClient(m_Options.Timeout);
        Platform.Http = m_Pictures;
        if (m_Options.Store)
        {
            Package = new InventoryPackage();
            Platform.Inventory = Package;
            new SceneObject("Store").AddComponent<cZorStoreManager>();
        }
        Roster = SocialFixture.MakeRoster(active: false);
        if (m_Options.DefaultAvatar) Roster.m_DefaultPlayerTexture = new Texture2D(4, 4, "Default");
        Roster.sceneObject.SetActive(true);
        var facebook = new SceneObject("FacebookManager");
        facebook.SetActive(false);
        Manager = facebook.AddComponent<cFacebookManager>();
        m_Options.Manager?.Invoke(Manager);
        Rewards = facebook.AddComponent<cFBLoginRewards>();
        m_Options.Rewards?.Invoke(Rewards);
        m_Options.Sharing?.Invoke(facebook.AddComponent<cFBSharing>());
        facebook.SetActive(true);
        World.Step();
    }

    /// <summary>Ends the app and starts it again on the same data folder, as a relaunch does.</summary>
    public void Restart()
    {
        Client.Dispose();
        m_Pictures?.Dispose();
        World.Restart();
        Boot();
    }

    /// <summary>
    /// The process dies where it stands (simulated: nothing it had not yet written reaches the disk), and the app starts
    /// again on the same data folder.
    /// </summary>
    public void CrashAndRestart()
    {
        Client.Dispose();
        m_Pictures?.Dispose();
        World.KillAndRestart();
        Boot();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, waiting for the answers that are away (see <see cref="ServerWait"/>).</summary>
    public bool StepUntil(Func<bool> done, bool holding = false) => ServerWait.StepUntil(() => World.Step(), done, holding);

    /// <summary>Steps until every request and answer reading asked for so far has reached the game.</summary>
    public void Settle() => Assert.True(ServerWait.Settle(() => World.Step()), "the answers never came back");

    /// <summary>Logs in and waits until the roster holds the local player's Facebook account.</summary>
    public void LogIn()
    {
        Manager.CallFBLogin();
        Assert.True(StepUntil(() => Roster.IsConnectedToSocialService(eSocialType.SOCIAL_FACEBOOK)),
            "the log-in did not fill the roster: " + string.Join(" | ", Server.Requests.Select(r => r.PathAndQuery)) + " || " + string.Join(" | ", World.Log.Entries.Select(e => e.Message)));
    }

    public bool Logged(string text) => World.Log.Contains(text);

    public void Dispose()
    {
        foreach (var unsubscribe in m_Unsubscribe) unsubscribe();
        Client.Dispose();
        m_Pictures?.Dispose();
        World.Dispose();
    }
}

/// <summary>Graph paths and answers of the Facebook tests.</summary>
internal static class Graph
{
    public const string MeAndFriends = "/me?fields=id,first_name,last_name,picture,friends.limit(50).fields(id,first_name,last_name,picture,installed)";
    public const string Invitable = "/me?fields=invitable_friends.limit(50)";
    public const string Permissions = "/me/permissions";

    public static string PermissionList(params string[] names) =>
        "{\"data\":[" + string.Join(",", names.Select(n => "{\"permission\":\"" + n + "\",\"status\":\"granted\"}")) + "]}";

    /// <summary>A friend entry; null members are left out.</summary>
    public static string Friend(string? id, string? first, string last = "Smith", string? installed = null, string? picture = null)
    {
        var members = new List<string>();
        if (id is not null) members.Add("\"id\":\"" + id + "\"");
        if (first is not null) members.Add("\"first_name\":\"" + first + "\"");
        members.Add("\"last_name\":\"" + last + "\"");
        if (installed is not null) members.Add("\"installed\":" + installed);
        if (picture is not null) members.Add("\"picture\":{\"data\":{\"url\":\"" + picture + "\"}}");
        return "{" + string.Join(",", members) + "}";
    }

    public static string Me(params string[] friends) =>
        "{\"id\":\"" + FacebookRig.MyId + "\",\"first_name\":\"Ada\",\"last_name\":\"Lovelace\",\"friends\":{\"data\":[" + string.Join(",", friends) + "]}}";

    public static string InvitableList(params (string Token, string Name, string Url)[] friends) =>
        "{\"invitable_friends\":{\"data\":[" + string.Join(",", friends.Select(f =>
            "{\"id\":\"" + f.Token + "\",\"name\":\"" + f.Name + "\",\"picture\":{\"data\":{\"url\":\"" + f.Url + "\"}}}")) + "]}}";

    /// <summary>A PNG picture of the given size.</summary>
    public static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPNG();

    /// <summary>A JPEG picture of the given size.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(SkiaSharp.SKColors.Coral);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>The server answers the log-in's permission request and the me-and-friends query as given.</summary>
    public static void Session(GraphServer server, string meAndFriends, string? invitable = null)
    {
        server.Set(Permissions, GraphReply.Json(PermissionList("public_profile", "user_friends")));
        server.Set(MeAndFriends, GraphReply.Json(meAndFriends));
        server.Set(Invitable, GraphReply.Json(invitable ?? InvitableList()));
    }
}
