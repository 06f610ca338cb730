namespace Engine.Testing;

/// <summary>
/// A fresh engine world for a test: a temporary data folder, a fixed clock and time zone, fixed seeds, captured log
/// lines and frame stepping. Dispose removes the world, its folder and every test hook.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2026, 1, 15, 12, 0, 0, TimeSpan.Zero);
    public const float FrameTime = 1f / 60f;

    /// <summary>Work that a test project registers to reset its static state (service locators, hooks) with every world.</summary>
    public static event Action? Resetting;

    private readonly bool m_OwnsFolder;
    private readonly Func<string, byte[], bool>? m_StagedFileCheck;
    private readonly IReadOnlyList<string> m_CommitRecords;
    private readonly IReadOnlyList<string> m_SaveFiles;

    /// <summary>
    /// The files the save components of a test project's worlds write (see <see cref="WorldOptions.SaveFiles"/>), for a
    /// world that is given none: a test project sets it once, as its program does for its own world.
    /// </summary>
    public static IReadOnlyList<string> DefaultSaveFiles { get; set; } = [];

    /// <param name="stagedFileCheck">What the world's start asks of a staged file of an earlier-form save pass (see <see cref="WorldOptions.StagedFileCheck"/>).</param>
    /// <param name="commitRecords">The commit records the start looks for by name where the data folder cannot be listed (see <see cref="WorldOptions.CommitRecords"/>).</param>
    /// <param name="saveFiles">The files the save components write (see <see cref="WorldOptions.SaveFiles"/>); <see cref="DefaultSaveFiles"/> when not given.</param>
    public TestWorld(DateTimeOffset? now = null, TimeZoneInfo? timeZone = null, int seed = 1, string? dataFolder = null, string? assetsFolder = null,
        Func<string, byte[], bool>? stagedFileCheck = null, IReadOnlyList<string>? commitRecords = null, IReadOnlyList<string>? saveFiles = null)
    {
        m_StagedFileCheck = stagedFileCheck;
        m_CommitRecords = commitRecords ?? [];
        m_SaveFiles = saveFiles ?? DefaultSaveFiles;
        m_OwnsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "velvetcomet-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualTimeProvider(now ?? DefaultNow, timeZone ?? TimeZoneInfo.Utc);
        Seed = seed;
        AssetsFolder = assetsFolder;
        Log = new CapturingLogSink();
        Engine.Log.AddSink(Log);
        Resetting?.Invoke();
        World = CreateWorld();
    }

    public World World { get; private set; }
    public ManualTimeProvider Clock { get; }
    public CapturingLogSink Log { get; }
    public string DataFolder { get; }
    public int Seed { get; }
    public string? AssetsFolder { get; }

    private World CreateWorld() => new(new WorldOptions
    {
        DataFolder = DataFolder,
        Clock = Clock,
        Seed = Seed,
        AssetsFolder = AssetsFolder,
        StagedFileCheck = m_StagedFileCheck,
        CommitRecords = m_CommitRecords,
        SaveFiles = m_SaveFiles,
    });

    /// <summary>Steps frames of 1/60 s (or <paramref name="dt"/>).</summary>
    public void Step(int frames = 1, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float dt = FrameTime) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Ends this world and starts a fresh one on the same data folder, as an app restart does.</summary>
    public World Restart()
    {
        World.Dispose();
        Resetting?.Invoke();
        World = CreateWorld();
        return World;
    }

    /// <summary>
    /// Kills this world mid-flight, simulated in this process, and relaunches on the same data folder: nothing it left
    /// undone reaches the disk (its objects are torn down with every write of the atomic writer failing as a dead
    /// process's would), so the relaunch finds the files as they were at the kill.
    /// </summary>
    public World KillAndRestart()
    {
        AtomicFile.FaultInjector = static (_, _) => throw new SimulatedCrashException();
        try
        {
            World.Dispose();
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        Resetting?.Invoke();
        World = CreateWorld();
        return World;
    }

    public void Dispose()
    {
        World.Dispose();
        AtomicFile.FaultInjector = null;
        AtomicFile.FlushFault = null;
        StoredFile.ReadFault = null;
        Engine.Log.RemoveSink(Log);
        Resetting?.Invoke();
        if (m_OwnsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
