using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zorvane.SaveData;

namespace Bench;

/// <summary>
/// One full save pass as the game makes it on every gem change, setting toggle and currency event: the player and
/// run-statistics files written atomically, the counter advanced and the preference store flushed; the saving frame's
/// part apart from the whole pass.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks : IDisposable
{
    private TestWorld? m_World;
    private cSaveDataManager? m_Manager;

    [Params(false, true)]
    public bool Encrypted { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        var owner = new SceneObject("SaveData");
        m_Manager = owner.AddComponent<cSaveDataManager>();
        var player = owner.AddComponent<cSaveDataComponent_Player>();
        player.m_SaveKey = "player";
        player.m_UseEncryption = Encrypted;
        var stats = owner.AddComponent<cSaveDataComponent_Stats>();
        stats.m_SaveKey = "stats";
        stats.m_UseEncryption = Encrypted;
        m_World.Step();
        m_Manager.SaveGame();
    }

    /// <summary>What the saving frame pays: the records written beside their files (replacing the last call's, still waiting).</summary>
    [Benchmark(Description = "full save pass, the saving frame's part")]
    public void FullSaveCall() => m_Manager!.SaveGame();

    /// <summary>The whole pass: the files flushed and put in place over the following frames, and the preferences flushed.</summary>
    [Benchmark(Description = "full save pass, files in place")]
    public void FullSave()
    {
        m_Manager!.SaveGame();
        while (m_Manager.PendingSaveFiles > 0) m_World!.Step();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
