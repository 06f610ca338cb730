namespace Zorvane.RemoteData;

public class cRemoteDataManager : Behaviour
{
    /// <summary>Raised after every outcome of every item (changed, unchanged, failed) with the item and its name; starts with an empty handler.</summary>
    public static event Action<cRemoteData, string> OnRemoteDataProcessed = delegate { };

    /// <summary>The items on this object by name, in registration order; filled when the component first starts.</summary>
    public readonly Dictionary<string, cRemoteData> m_RemoteDataSources = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Main.RemoteDataManager = this;
    }

    protected override void Start()
    {
        foreach (var item in sceneObject.GetComponents<cRemoteData>()) m_RemoteDataSources.TryAdd(item.m_CRCName, item);
    }

    /// <summary>
    /// Adds a listener to <see cref="OnRemoteDataProcessed"/>; when the named item has already reported an outcome
    /// the listener hears it at once. Listeners hear every item and filter by name themselves.
    /// </summary>
    public static void RegisterComponent(Action<cRemoteData, string> listener, string itemName)
    {
        OnRemoteDataProcessed += listener;
        if (Main.RemoteDataManager?.GetRemoteDataSetWithName(itemName) is { m_HaveProcessedData: true } item) listener(item, itemName);
    }

    public static void UnregisterComponent(Action<cRemoteData, string> listener)
    {
        OnRemoteDataProcessed -= listener;
    }

    public void NotifyRemoteDataProcessed(cRemoteData item, string itemName) => OnRemoteDataProcessed(item, itemName);

    /// <summary>The registered item of that name, or null.</summary>
    public cRemoteData? GetRemoteDataSetWithName(string name) => m_RemoteDataSources.GetValueOrDefault(name);
}
