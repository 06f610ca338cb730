/*
 * Checks that a UI whose layout and text change on every frame allocates no managed memory once it
 * has warmed up. Churn alters the row's flexible widths and the score label in its Update, while
 * Frames steps the world and injects a short touch every 20 frames. The test runs 120 frames
 * first, then measures batches of 1000 through Allocations.Least. Final checks on sizes and counts
 * show that the UI being measured was really built and laid out.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class UIFrameAllocationTests : WorldTest
{
    /// <summary>Each frame changes the row's shares and writes a number into a label from a character buffer.</summary>
    public sealed class Churn : Behaviour
    {
        /// <summary>
        /// Elements and Label must be set before the first step, because Update uses Label without
        /// a null check.
        /// </summary>
        public LayoutElement[] Elements = [];
        public Text? Label;
        private readonly char[] m_Digits = new char[8];

        protected override void Update()
        {
            int frame = Time.frameCount;
            // Shares cycle through 1, 2 and 3, so each cell's value differs from the frame before:
            // with i = 1, frame 7 gives 3 and frame 8 gives 1.
            for (int i = 0; i < Elements.Length; i++) Elements[i].flexibleWidth = 1 + (frame + i) % 3;
            // The digits go into a reused buffer, since a string per frame would itself be an
            // allocation. Eight characters hold frame counts up to 99,999,999.
            frame.TryFormat(m_Digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            Label!.SetText(m_Digits, length);
        }
    }

    [Fact]
    public void A_ui_relaid_every_frame_allocates_nothing_after_warm_up()
    {
        UIRig.EventSystem();
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var row = UIRig.Element(canvas.sceneObject, "Row", new Rect(0f, 0f, 1080f, 300f));
        row.sceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 2f;
        var elements = new LayoutElement[24];
        for (int i = 0; i < elements.Length; i++)
        {
            var cell = new SceneObject("Cell" + i, row.sceneObject);
            cell.AddComponent<Image>();
            elements[i] = cell.AddComponent<LayoutElement>();
            new SceneObject("Label", cell).AddComponent<Text>().text = "x";
        }
        var label = UIRig.Element(canvas.sceneObject, "Score", new Rect(0f, 1800f, 1080f, 120f)).sceneObject.AddComponent<Text>();
        var churn = new SceneObject("Churn").AddComponent<Churn>();
        churn.Elements = elements;
        churn.Label = label;
        var input = m_World.World.Input;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // A finger going down and up over the row now and then, so the event system works too.
                if (i % 20 == 0) input.InjectTouch(new Touch(0, new Vector2(540f, 150f), Vector2.Zero, TouchPhase.Began));
                if (i % 20 == 1) input.InjectTouch(new Touch(0, new Vector2(540f, 150f), Vector2.Zero, TouchPhase.Ended));
                m_World.Step();
            }
        }
        Frames(120);
        float width = elements[0].GetComponent<RectTransform>()!.rect.width;

        long allocated = Allocations.Least(() => Frames(1000));

        Assert.Equal(0, allocated);
        Assert.True(width > 0f);
        Assert.Equal(2, canvas.sceneObject.childCount);
        // The canvas, the row, 24 cells, their 24 labels and the score label make 51.
        Assert.Equal(51, CountElements(canvas.sceneObject));
    }

    private static int CountElements(SceneObject obj)
    {
        int count = obj.GetComponent<RectTransform>() is null ? 0 : 1;
        foreach (var child in obj.children) count += CountElements(child);
        return count;
    }
}
