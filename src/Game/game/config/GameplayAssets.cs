using Zorvane;
using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// The designer data of runs, read from the resources folder "gameplay": the configuration, the difficulty windows
/// and the obstacle entries, each one JSON file whose keys are the asset's field names. The index file
/// "GameplayAssets" names the assets in list order. Every asset keeps its file name as its asset name, which is what a
/// remote override addresses (name + ".json"). Template references are names, resolved by the scene's resolver.
/// </summary>
public sealed class GameplayAssets
{
    public const string Folder = "gameplay/";
    public const string IndexAsset = "GameplayAssets";

    /// <summary>The configuration; the defaults of a new asset when its file is missing or damaged.</summary>
    public cGameplayConfiguration m_Configuration = new();

    /// <summary>The difficulty windows, in the index's order.</summary>
    public readonly List<cDifficultyData> m_DifficultyData = new();

    /// <summary>The obstacle entries, in the index's order.</summary>
    public readonly List<cObstacleData> m_AllObstacles = new();

    private readonly List<KeyValuePair<string, IRemoteAsset>> m_Assets = new();

    /// <summary>Every loaded asset with its asset name, configuration first, then windows, then entries.</summary>
    public IReadOnlyList<KeyValuePair<string, IRemoteAsset>> Assets => m_Assets;

    /// <summary>The key under which a remote override addresses the asset of that name.</summary>
    public static string GetAssetKey(string assetName) => assetName + ".json";

    /// <summary>The asset name of a loaded asset, or null for one that this set did not load.</summary>
    public string? GetAssetName(IRemoteAsset asset)
    {
        foreach (var named in m_Assets)
        {
            if (ReferenceEquals(named.Value, asset)) return named.Key;
        }
        return null;
    }

    /// <summary>
    /// Reads every asset the index names. A missing or damaged file is logged: a window or entry is then left out, the
    /// configuration keeps its defaults.
    /// </summary>
    public static GameplayAssets Load(TemplateResolver? resolver)
    {
        var set = new GameplayAssets();
        var index = Read<Index>(IndexAsset, null) ?? new Index();

        if (Read<cGameplayConfiguration>(index.m_Configuration, resolver) is { } configuration) set.m_Configuration = configuration;
        set.m_Assets.Add(new(index.m_Configuration, set.m_Configuration));

        foreach (var name in index.m_DifficultyData)
        {
            if (Read<cDifficultyData>(name, resolver) is not { } window) continue;
            window.m_Set = set;
            set.m_DifficultyData.Add(window);
            set.m_Assets.Add(new(name, window));
        }
        foreach (var name in index.m_AllObstacles)
        {
            if (Read<cObstacleData>(name, resolver) is not { } entry) continue;
            entry.m_Set = set;
            set.m_AllObstacles.Add(entry);
            set.m_Assets.Add(new(name, entry));
        }
        return set;
    }

    /// <summary>
    /// Where the windows and entries leave a run without an obstacle to choose for longer than the longest wait
    /// (<see cref="cGameplayConfiguration.MaxUsableWait"/>), or for good from some time on; null when they never do. The
    /// choice is followed as the obstacle spawner makes it: a window's start adds its difficulty's entries (again, when
    /// another window of it is open), an end removes every entry of that difficulty, in list order at each time, and
    /// the windows that start at 0 open with the run.
    /// </summary>
    public string? FindRunTimeWithoutObstacles()
    {
        var times = new SortedSet<float> { 0f };
        foreach (var window in m_DifficultyData)
        {
            times.Add(window.m_fStartTime);
            if (window.m_bHasEndTime) times.Add(window.m_fEndTime);
        }
        Span<int> choosable = stackalloc int[Enum.GetValues<eObstacleDIfficulty>().Length];
        float previous = float.NegativeInfinity;
        float emptySince = float.NaN;
        foreach (float now in times)
        {
            foreach (var window in m_DifficultyData)
            {
                int difficulty = (int)window.m_eDifficulty;
                if ((uint)difficulty >= (uint)choosable.Length) continue;
                if (previous < window.m_fStartTime && window.m_fStartTime <= now) choosable[difficulty] += EntriesOf(window.m_eDifficulty);
                else if (window.m_bHasEndTime && previous < window.m_fEndTime && window.m_fEndTime <= now) choosable[difficulty] = 0;
            }
            previous = now;
            bool empty = true;
            foreach (int count in choosable) empty &= count == 0;
            if (empty && float.IsNaN(emptySince)) emptySince = now;
            if (empty || float.IsNaN(emptySince)) continue;
            if (now - emptySince > cGameplayConfiguration.MaxUsableWait)
                return FormattableString.Invariant($"the difficulty windows leave no obstacle to choose from {emptySince} s to {now} s of a run, longer than {cGameplayConfiguration.MaxUsableWait} s");
            emptySince = float.NaN;
        }
        return float.IsNaN(emptySince) ? null
            : FormattableString.Invariant($"the difficulty windows leave no obstacle to choose from {emptySince} s of a run on");
    }

    private int EntriesOf(eObstacleDIfficulty difficulty)
    {
        int count = 0;
        foreach (var entry in m_AllObstacles) count += entry.m_eDifficulty == difficulty ? 1 : 0;
        return count;
    }

    private static T? Read<T>(string name, TemplateResolver? resolver) where T : class, new()
    {
        var text = name.Length == 0 ? null : Resources.LoadText(Folder + name);
        if (text is null)
        {
            Log.Error("[GameplayAssets] No gameplay asset named '" + name + "'.");
            return null;
        }
        var asset = new T();
        return DataAssetJson.Overwrite(asset, text, resolver, name) ? asset : null;
    }

    /// <summary>The index file: the asset names of the configuration, the windows and the entries.</summary>
    private sealed class Index
    {
        public string m_Configuration = string.Empty;
        public string[] m_DifficultyData = [];
        public string[] m_AllObstacles = [];
    }
}
