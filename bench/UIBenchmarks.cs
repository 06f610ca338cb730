/*
 * Times one engine frame of a page on which layout, text and input all have work to do. Setup
 * builds the event system, the canvas and its rows, hands the first row's label to a Score
 * component and runs 120 frames, so the timed calls meet a page already in motion. Frame then
 * feeds a touch on some frames and steps the world, within which Score.Update changes the text.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Engine.UI;

namespace Bench;

/// <summary>
/// One engine frame over a full page of 200 UI elements: a scaled canvas with a column of 100 rows (an image and a
/// label each) laid out every frame, a score label rewritten from a character buffer, and a finger on the page.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks : IDisposable
{
    private TestWorld? m_World;

    public sealed class Score : Behaviour
    {
        public Text? Label;
        private readonly char[] m_Digits = new char[8];

        protected override void Update()
        {
            // Eight characters hold a frame count up to 99,999,999; formatting into the reused
            // array makes no string.
            Time.frameCount.TryFormat(m_Digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            Label!.SetText(m_Digits, length);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var root = new SceneObject("UI");
        // The root stays inactive until its canvas, scaler and rows are complete.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        var column = new SceneObject("Column", root).AddComponent<RectTransform>();
        column.anchorMin = Vector2.Zero;
        column.anchorMax = Vector2.One;
        column.sizeDelta = Vector2.Zero;
        var group = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 2f;
        Text? first = null;
        for (int i = 0; i < 100; i++)
        {
            var row = new SceneObject("Row" + i, column.sceneObject);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
            var label = new SceneObject("Label", row).AddComponent<Text>();
            label.text = "Row " + i;
            label.fontSize = 12;
            first ??= label;
        }
        root.SetActive(true);
        // Label must be set before the first step, because Update uses it without a null check.
        new SceneObject("Score").AddComponent<Score>().Label = first;
        m_World.Step(120);
    }

    [Benchmark(Description = "engine frame, UI page of 200 elements")]
    public void Frame()
    {
        var world = m_World!.World;
        // Frames 30, 60 and 90 press the middle of the 1080x1920 reference page, frames 31, 61 and
        // 91 let go: two taps per 60 frames.
        if (world.Time.frameCount % 30 == 0) world.Input.InjectTouch(new Touch(0, new Vector2(540f, 960f), Vector2.Zero, TouchPhase.Began));
        else if (world.Time.frameCount % 30 == 1) world.Input.InjectTouch(new Touch(0, new Vector2(540f, 960f), Vector2.Zero, TouchPhase.Ended));
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
