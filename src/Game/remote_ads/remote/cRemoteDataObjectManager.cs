namespace Zorvane.RemoteData;

/// <summary>
/// Registers the game's designer data assets with the remote asset set, which overwrites their fields from the stored
/// JSON texts: at registration, when new texts arrive and when the variant changes. The overwrite is in memory only;
/// every launch starts from the designer values and applies the stored texts again as the assets register.
/// </summary>
public class cRemoteDataObjectManager : Behaviour
{
    // Collaborators, reached through the service locator; optional.
    /// <summary>The remote asset set this manager reads.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;

    /// <summary>Designer-set: the data assets to register, each with its asset name.</summary>
    public readonly List<KeyValuePair<string, object>> m_RemoteAssets = new();

    /// <summary>Designer-set: the name of the asset set among the remote-data client's items.</summary>
    public string m_RemoteDataName = RemoteItems.AssetSetName;

    public cRemoteAssetData? m_RemoteAssetData;

    protected override void Awake() => Main.RemoteDataObjectManager = this;

    protected override void Start()
    {
        m_RemoteAssetData = RemoteDataManager?.GetRemoteDataSetWithName(m_RemoteDataName) as cRemoteAssetData;
        if (m_RemoteAssetData is null) return;
        foreach (var (name, asset) in m_RemoteAssets) m_RemoteAssetData.RegisterAsset(name, asset);
    }

    /// <summary>Registers an asset now when the set is known, and keeps it for a later first start.</summary>
    public void AddRemoteAsset(string assetName, object asset)
    {
        m_RemoteAssetData?.RegisterAsset(assetName, asset);
        m_RemoteAssets.Add(new(assetName, asset));
    }

    protected override void OnDestroy() => m_RemoteAssetData?.UnregisterAllAssets();
}
