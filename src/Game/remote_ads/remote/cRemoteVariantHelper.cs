namespace Zorvane.RemoteData;

/// <summary>Takes the remote asset set's variant from the analytics service's remote configuration value "ab_remote_data".</summary>
public class cRemoteVariantHelper : Behaviour
{
    public const string VariantConfigKey = "ab_remote_data";
    public const string AssetSetName = RemoteItems.AssetSetName;

    private cRemoteAssetData? m_AssetSet;

    protected override void Awake() => Main.RemoteVariantHelper = this;

    protected override void Start() => m_AssetSet = Main.RemoteDataManager?.GetRemoteDataSetWithName(AssetSetName) as cRemoteAssetData;

    /// <summary>Passes the remote variant to the asset set; false while the analytics service or the set is missing.</summary>
    public bool RefreshABStatus()
    {
        if (Platform.Platform.Analytics is not { } analytics || m_AssetSet is null) return false;
        m_AssetSet.SetVariantSuffix(analytics.GetRemoteConfigValue(VariantConfigKey) ?? string.Empty);
        return true;
    }
}
