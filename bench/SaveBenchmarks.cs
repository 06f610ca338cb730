using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zorvane.SaveData;

namespace Bench;

/// <summary>
/// One full save pass as the game makes it on every gem change, setting toggle and currency event: the player and
/// run-statistics files and the preference store written beside the old ones, flushed, named in a commit record and
/// put in place, the counter advanced; the saving frame's part apart from the whole pass (the per-frame split of the
/// pass is among the figures of <see cref="Figures"/>).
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

    /// <summary>What the saving frame pays: the records and the preferences written beside their files (replacing the last call's pass, still waiting).</summary>
    [Benchmark(Description = "full save pass, the saving frame's part")]
    public void FullSaveCall() => m_Manager!.SaveGame();

    /// <summary>The whole pass: over the following frames each file flushed, the commit record written, each file put in place.</summary>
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
