using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Game.Tests.Support;

/// <summary>One remote item placed on the client's scene object.</summary>
public sealed record ItemSpec(string Name, cRemoteData.eFileType Type = cRemoteData.eFileType.JSON, string? SaveAs = null, bool SaveDownloadedFile = true);

/// <summary>
/// A test world with the remote-data client on its scene object "RemoteData", optionally talking to a content server.
/// It records every outcome the client's event carries, and steps frames until a condition holds.
/// </summary>
public sealed class RemoteHarness : IDisposable
{
    public const string GameFolder = "vc";

    /// <summary>A CRC index body listing the entries in the given order.</summary>
    public static string Index(params (string Name, string CRC)[] entries) =>
        "{\"crcs\":{" + string.Join(",", entries.Select(static e => "\"" + e.Name + "\":" + e.CRC)) + "}}";

    /// <summary>The server path of the CRC index under a root's prefix.</summary>
    public static string IndexPath(string prefix) => ContentServer.PathOf(prefix, GameFolder, "crc.json");

    /// <summary>The server path of an item file under a root's prefix.</summary>
    public static string ItemPath(string prefix, string file) => ContentServer.PathOf(prefix, GameFolder, file);
    private const string SceneName = "Remote";

    private readonly ContentServer? m_Server;
    private readonly TimeSpan m_Timeout;
    private HangingPathsClient? m_Client;
    private Action<SceneObject>? m_Build;
    private Action<SceneObject>? m_More;

    /// <param name="timeout">How long a request that the server never answers is waited out (see <see cref="ContentServer.CreateClient"/>).</param>
    public RemoteHarness(ContentServer? server = null, TimeSpan? timeout = null, string? assetsFolder = null)
    {
        m_Server = server;
        m_Timeout = timeout ?? TimeSpan.FromSeconds(5);
        server?.Reset();
        World = new TestWorld(assetsFolder: assetsFolder);
        InstallClient();
    }

    public TestWorld World { get; }

    public cRemoteDataManager Manager { get; private set; } = null!;

    /// <summary>Every outcome raised since the client was built, as (item name, data changed).</summary>
    public List<(string Name, bool Changed)> Outcomes { get; } = new();

    public cRemoteData Item(string name) => Manager.GetRemoteDataSetWithName(name) ?? throw new InvalidOperationException("no item " + name);

    /// <summary>Builds the client with <paramref name="roots"/> and the items; it starts at the next frame.</summary>
    public cRemoteDataManager Build(string[] roots, Action<cRemoteDataManager>? configure = null, params ItemSpec[] items)
    {
        m_Build = root =>
        {
            var client = root.AddComponent<cRemoteDataManager>();
            client.m_RemoteGameName = GameFolder;
            client.m_InitialDownloadRoots = roots;
            client.m_AutomaticallyAddConfigAtRunTime = false;
            client.m_AutomaticallyAddZVMessageAtRunTime = false;
            foreach (var entry in items)
            {
                var item = root.AddComponent<cRemoteData>();
                item.m_CRCName = entry.Name;
                item.m_FileType = entry.Type;
                item.m_SaveAsFileName = entry.SaveAs ?? entry.Name + ".dat";
                item.m_SaveDownloadedFile = entry.SaveDownloadedFile;
            }
            configure?.Invoke(client);
            m_More?.Invoke(root);
        };
        return BuildScene();
    }

    /// <summary>More components for the client's object (a manager, a consumer), added when <see cref="Build"/> runs.</summary>
    public void Add(Action<SceneObject> more) => m_More += more;

    private cRemoteDataManager BuildScene()
    {
        World.World.Scenes.Register(SceneName, _ => m_Build!(new SceneObject("RemoteData")));
        World.World.Scenes.Load(SceneName);
        Manager = SceneObject.Find("RemoteData")!.GetComponent<cRemoteDataManager>()!;
        Outcomes.Clear();
        cRemoteDataManager.OnRemoteDataProcessed -= Record;
        cRemoteDataManager.OnRemoteDataProcessed += Record;
        return Manager;
    }

    private void Record(cRemoteData item, string name) => Outcomes.Add((name, item.m_bDataChanged));

    /// <summary>An app restart on the same data folder: the same scene is built again in a fresh world.</summary>
    public cRemoteDataManager Restart()
    {
        World.Restart();
        InstallClient();
        return BuildScene();
    }

    /// <summary>
    /// The app killed where it stands (simulated, in this process) and launched again on the same data folder: nothing the dead launch left undone
    /// reaches the disk (see <see cref="TestWorld.KillAndRestart"/>), and the same scene is built again in a fresh world.
    /// </summary>
    public cRemoteDataManager KillAndRestart()
    {
        World.KillAndRestart();
        InstallClient();
        return BuildScene();
    }

    /// <summary>Takes the network away (the default of a fresh world), or gives it back.</summary>
    public void SetOnline(bool online) => Platform.Http = online ? m_Client : null;

    /// <summary>Steps frames, waiting for the requests that are away (see <see cref="ServerWait"/>), until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, bool holding = false)
    {
        if (!ServerWait.StepUntil(() => World.Step(), condition, holding)) throw new TimeoutException("Never reached: " + what);
    }

    /// <summary>Steps until the client is idle after a poll (given up, or the index and its items handled).</summary>
    public void StepUntilIdle()
    {
        World.Step();
        StepUntil(() => Manager.m_State is cRemoteDataManager.eState.STATE_NONE or cRemoteDataManager.eState.STATE_DOWNLOADED_CRC
            && !Manager.IsPolling && !AnyDownloading(), "an idle client");
    }

    private bool AnyDownloading()
    {
        foreach (var item in Manager.m_RemoteDataSources.Values)
            if (item.IsDownloading()) return true;
        return false;
    }

    private void InstallClient()
    {
        if (m_Server is null) return;
        m_Client?.Dispose();
        m_Client = m_Server.CreateClient(m_Timeout);
        Platform.Http = m_Client;
    }

    public void Dispose()
    {
        cRemoteDataManager.OnRemoteDataProcessed -= Record;
        World.Dispose();
        m_Client?.Dispose();
    }
}
