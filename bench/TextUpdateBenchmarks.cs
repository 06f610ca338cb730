using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Engine.UI;
using VelvetComet;
using Zorvane;

namespace Bench;

/// <summary>
/// One update of a number text as the game's labels make it: the score written into a builder of its own and given to
/// its label (what the score and top bars do every frame of a run), and a grouped number and a duration written through
/// the shared builder. Every call shows another value, so the label takes new characters each time.
/// </summary>
[MemoryDiagnoser]
public class TextUpdateBenchmarks : IDisposable
{
    private TestWorld? m_World;
    private Text? m_Label;
    private readonly cSpeedString m_Digits = new(cSpeedString.TextCapacity);
    private int m_Value = 100_000;

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        m_Label = new SceneObject("Score").AddComponent<Text>();
    }

    [Benchmark(Description = "score on its label: clear, the score, the label's text")]
    public void Score()
    {
        m_Digits.Clear();
        m_Digits.Append(m_Value += 7);
        m_Label!.SetText(m_Digits.string_base, m_Digits.Length);
    }

    [Benchmark(Description = "grouped number on a label, shared builder")]
    public void GroupedNumber() => cGlobalData.SetFormattedNumber(m_Label!, m_Value += 7_777);

    [Benchmark(Description = "duration with hours on a label, shared builder")]
    public void Duration() => cGlobalData.SetFormattedTime(m_Label!, m_Value += 7, true);

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
