using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zorvane.RemoteData;

namespace Bench;

/// <summary>
/// The frame in which a cross-promotion index arrives: the body looked over and, when it is accepted, kept, saved and
/// compared with the manifest. An index at the accepted limit of 1,000 assets is taken; one of 50,000 is refused at
/// its 1,001st asset. Both must stay far below a frame budget of 16 ms.
/// </summary>
[MemoryDiagnoser]
public class CrossPromoIndexBenchmarks : IDisposable
{
    private TestWorld? m_World;
    private cRemoteCrossPromoData? m_Data;
    private byte[] m_Body = [];

    [Params(1_000, 50_000)]
    public int Assets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        m_Data = new SceneObject("RemoteData").AddComponent<cRemoteCrossPromoData>();
        var index = new StringBuilder("{\"crcs\":{\"Catalog.json\":12345");
        for (int i = 1; i < Assets; i++) index.Append(",\"v").Append(i).Append(".mp4\":").Append(-1_000_000 - i);
        m_Body = Encoding.UTF8.GetBytes(index.Append("}}").ToString());
    }

    [Benchmark(Description = "the index taken in its frame")]
    public int Take()
    {
        m_Data!.TakeIndex("https://127.0.0.1/QD/res/CrossPromo/live/crc.json", null, m_Body);
        return m_Data.m_AssetsToProcess.Count;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
