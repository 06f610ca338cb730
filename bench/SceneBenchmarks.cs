using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Engine.UI;
using Host;
using VelvetComet;

namespace Bench;

/// <summary>
/// The game as the host boots it: one gameplay frame of a run that cannot end (the ship survives what it meets), a
/// 1080x1920 picture of that frame with a page's canvas on top (drawn as a texture, drawn and encoded as PNG bytes, and
/// the encoding alone of its pixels copied out, as the host's picture writer encodes them), and a whole minute of play
/// by the automatic player (runs, deaths, results and retries included).
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks : IDisposable
{
    private const int FramesPerMinute = 60 * 60;

    private TestWorld? m_GameplayWorld;
    private GameSession? m_Gameplay;
    private TestWorld? m_PlayWorld;
    private GameSession? m_Play;
    private AutoPlayer? m_Player;
    private readonly PicturePixels m_Picture = new();

    [GlobalSetup(Targets = [nameof(GameplayFrame), nameof(GameplayPicture), nameof(GameplayPng), nameof(PictureEncoding)])]
    public void SetupGameplay()
    {
        m_GameplayWorld = new TestWorld();
        m_Gameplay = new GameSession(m_GameplayWorld.World, seed: 1);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        m_GameplayWorld.Step(1200);
        BuildPage();
        m_GameplayWorld.Step();
        m_GameplayWorld.World.Rendering.RenderInto(m_Picture);
    }

    /// <summary>A page's canvas: a top bar with texts, a panel in a canvas group, three buttons with labels.</summary>
    private static void BuildPage()
    {
        var root = new SceneObject("Page");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        root.SetActive(true);

        var bar = Element(root, "Bar", new Rect(0, 1760, 1080, 160));
        bar.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        Label(bar, "SCORE 12345   BEST 67890", 56);
        var panel = Element(root, "Panel", new Rect(90, 500, 900, 1000));
        panel.AddComponent<CanvasGroup>().alpha = 0.9f;
        panel.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        var message = Element(panel, "Message", new Rect(50, 700, 800, 250));
        Label(message, "Run complete! You collected 42 gems on the way.", 48).alignment = TextAnchor.UpperCenter;
        for (int i = 0; i < 3; i++)
        {
            var button = Element(panel, "Button", new Rect(100, 100 + 180 * i, 700, 140));
            button.AddComponent<Image>().color = new Color(0.9f, 0.5f, 0.1f);
            button.AddComponent<Button>();
            Label(button, "BUTTON", 64);
        }
    }

    private static SceneObject Element(SceneObject parent, string name, Rect area)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(area.x, area.y);
        rect.sizeDelta = new Vector2(area.width, area.height);
        return rect.sceneObject;
    }

    private static Text Label(SceneObject parent, string text, int fontSize)
    {
        var rect = new SceneObject("Label", parent).AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var label = rect.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        return label;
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

    [Benchmark(Description = "PNG encoding of a drawn 1080x1920 picture, as the host's picture writer encodes it")]
    public byte[] PictureEncoding() => m_Picture.EncodeToPNG();

    [Benchmark(Description = "a minute of automatic play", OperationsPerInvoke = 1)]
    public void MinuteOfPlay()
    {
        for (int i = 0; i < FramesPerMinute; i++) m_Player!.Frame();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_Gameplay?.Dispose();
        m_GameplayWorld?.Dispose();
        m_Play?.Dispose();
        m_PlayWorld?.Dispose();
        GC.SuppressFinalize(this);
    }
}
