using BenchmarkDotNet.Attributes;
using Engine.Testing;
using Host;
using VelvetComet;

namespace Bench;

/// <summary>
/// The game as the host boots it: one gameplay frame of a run that cannot end (the ship survives what it meets), and
/// a whole minute of play by the automatic player (runs, deaths, results and retries included).
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private const int FramesPerMinute = 60 * 60;

    private TestWorld? m_GameplayWorld;
    private GameSession? m_Gameplay;
    private TestWorld? m_PlayWorld;
    private GameSession? m_Play;
    private AutoPlayer? m_Player;

    [GlobalSetup(Target = nameof(GameplayFrame))]
    public void SetupGameplay()
    {
        m_GameplayWorld = new TestWorld();
        m_Gameplay = new GameSession(m_GameplayWorld.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        m_GameplayWorld.Step(1200);
    }

    [GlobalSetup(Target = nameof(MinuteOfPlay))]
    public void SetupPlay()
    {
        m_PlayWorld = new TestWorld();
        m_Play = new GameSession(m_PlayWorld.World, seed: 1);
        m_Player = new AutoPlayer(m_Play, runs: int.MaxValue) { GiveUpSeconds = 30f };
    }

    [Benchmark(Description = "gameplay frame")]
    public void GameplayFrame() => m_Gameplay!.Step();

    [Benchmark(Description = "a minute of automatic play", OperationsPerInvoke = 1)]
    public void MinuteOfPlay()
    {
        for (int i = 0; i < FramesPerMinute; i++) m_Player!.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Gameplay?.Dispose();
        m_GameplayWorld?.Dispose();
        m_Play?.Dispose();
        m_PlayWorld?.Dispose();
    }
}
