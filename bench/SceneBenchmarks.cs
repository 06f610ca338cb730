using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Host;
using VelvetComet;

namespace Bench;

/// <summary>
/// The game as the host boots it: one gameplay frame of a run that cannot end (the ship survives what it meets), a
/// 1080x1920 picture of that frame with a page-like overlay on top (as a texture, and as PNG bytes), and a whole minute
/// of play by the automatic player (runs, deaths, results and retries included).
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

    [GlobalSetup(Targets = [nameof(GameplayFrame), nameof(GameplayPicture), nameof(GameplayPng)])]
    public void SetupGameplay()
    {
        m_GameplayWorld = new TestWorld();
        m_Gameplay = new GameSession(m_GameplayWorld.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        m_GameplayWorld.Step(1200);
        m_GameplayWorld.World.Rendering.AddOverlay(new PageLikeOverlay());
    }

    /// <summary>What a page puts on the screen: a top bar with texts, a panel, three buttons with labels.</summary>
    private sealed class PageLikeOverlay : IOverlayDrawer
    {
        public int sortingOrder => 0;

        public void DrawOverlay(ScreenPainter painter)
        {
            var bar = new Rect(0, 1760, 1080, 160);
            painter.FillRect(bar, new Color(0f, 0f, 0f, 0.5f));
            painter.DrawText(bar, "SCORE 12345   BEST 67890", Color.white, 56f, TextAnchor.MiddleCenter);
            painter.PushAlpha(0.9f);
            painter.FillRect(new Rect(90, 500, 900, 1000), new Color(0.1f, 0.1f, 0.2f, 0.8f));
            painter.DrawText(new Rect(140, 1200, 800, 250), "Run complete! You collected 42 gems on the way.", Color.white, 48f, TextAnchor.UpperCenter);
            for (int i = 0; i < 3; i++)
            {
                var button = new Rect(190, 600 + 180 * i, 700, 140);
                painter.FillRect(button, new Color(0.9f, 0.5f, 0.1f));
                painter.DrawText(button, "BUTTON", Color.white, 64f, TextAnchor.MiddleCenter);
            }
            painter.PopAlpha();
        }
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

    [Benchmark(Description = "1080x1920 picture of a gameplay frame with a page, as a texture")]
    public Texture2D GameplayPicture() => m_GameplayWorld!.World.Rendering.Render();

    [Benchmark(Description = "1080x1920 picture of a gameplay frame with a page, as PNG")]
    public byte[] GameplayPng() => m_GameplayWorld!.World.Rendering.RenderPng();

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
