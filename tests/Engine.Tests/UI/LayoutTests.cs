/*
 * Checks the sizes and places that layout groups give their children after a stepped frame. Each
 * test builds a canvas with UIRig, adds a row or column with a group component, and steps the
 * world so that the layout runs before it reads the rectangles. The middle test also changes a
 * share during Update and reads the result from a render stage, which pins the order update,
 * layout, picture within one frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class LayoutTests : WorldTest
{
    /// <summary>A row of buttons 1080 wide with padding 20 and spacing 10, each asking a flexible width of what is left.</summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 2f, 1f, 1f }, new[] { 20f, 196.667f, 373.333f, 716.667f, 893.333f }, new[] { 166.667f, 166.667f, 333.333f, 166.667f, 166.667f })]
    [InlineData(new[] { 1f, 3f }, new[] { 20f, 287.5f }, new[] { 257.5f, 772.5f })]
    public void A_horizontal_group_shares_its_width_by_flexible_sizes(float[] flexible, float[] lefts, float[] widths)
    {
        // The free width is 1080 less 40 of padding and 10 for each gap. Five buttons leave 1000
        // for 6 shares, 166.667 a share; two leave 1030 for 4 shares, 257.5 a share. The second of
        // two then starts at 20 + 257.5 + 10 = 287.5.
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var row = UIRig.Element(canvas.sceneObject, "BottomBar", new Rect(0f, 0f, 1080f, 200f));
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(20, 20, 10, 10);
        group.spacing = 10f;
        group.childForceExpandWidth = false;
        var elements = new List<LayoutElement>();
        foreach (var share in flexible)
        {
            var child = new SceneObject("Button" + elements.Count, row.sceneObject);
            child.AddComponent<Image>();
            var element = child.AddComponent<LayoutElement>();
            element.flexibleWidth = share;
            elements.Add(element);
        }
        // Neither an inactive child nor one that ignores layout takes a share.
        new SceneObject("Hidden", row.sceneObject).AddComponent<RectTransform>().sceneObject.SetActive(false);
        // If either extra child were counted, the gaps and shares would change and the expected
        // lefts would no longer match.
        new SceneObject("Badge", row.sceneObject).AddComponent<LayoutElement>().ignoreLayout = true;

        m_World.Step();

        for (int i = 0; i < elements.Count; i++)
        {
            var rect = elements[i].GetComponent<RectTransform>()!;
            var screen = RectTransformUtility.ScreenRect(rect, null);
            Assert.Equal(lefts[i], screen.x, 2);
            Assert.Equal(widths[i], screen.width, 2);
            // The row's height of 200 less 10 of padding above and below.
            Assert.Equal(180f, screen.height, 2);
        }
    }

    /// <summary>Widens the first element of a row in its update.</summary>
    public sealed class Widener : Behaviour
    {
        public LayoutElement? Target;
        protected override void Update() => Target!.flexibleWidth = 3f;
    }

    /// <summary>Reads the first child's width when the picture is taken.</summary>
    private sealed class WidthProbe(RectTransform rect) : IFrameStage
    {
        /// <summary>
        /// Starts as NaN, so the test fails if the stage does not run.
        /// </summary>
        public float Width = float.NaN;
        public void Run(World world) => Width = rect.rect.width;
    }

    [Fact]
    public void A_change_made_in_update_is_laid_out_before_the_picture_of_that_frame()
    {
        var canvas = UIRig.Canvas();
        var row = UIRig.Element(canvas.sceneObject, "Row", new Rect(0f, 0f, 1000f, 100f));
        row.sceneObject.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
        var first = new SceneObject("First", row.sceneObject).AddComponent<LayoutElement>();
        first.flexibleWidth = 1f;
        new SceneObject("Second", row.sceneObject).AddComponent<LayoutElement>().flexibleWidth = 1f;
        m_World.Step();
        var probe = new WidthProbe(first.GetComponent<RectTransform>()!);
        // Set after the first step, so the probe reads the frame in which the Widener acts.
        m_World.World.RenderStage = probe;
        Assert.Equal(500f, first.GetComponent<RectTransform>()!.rect.width, 3);

        // Shares go from 1 : 1 to 3 : 1, so the first child's part of 1000 goes from 500 to 750.
        // Reading 500 in the probe would mean the picture was taken before the new layout.
        new SceneObject("Widener").AddComponent<Widener>().Target = first;
        m_World.World.RequestPicture();
        m_World.Step();

        Assert.Equal(750f, probe.Width, 3);
    }

    [Fact]
    public void A_column_that_fits_its_content_stacks_wrapped_texts_at_the_width_it_gives_them()
    {
        var canvas = UIRig.Canvas();
        // The height of 10 is a placeholder that the fitter replaces with the height of the
        // content.
        var column = UIRig.Element(canvas.sceneObject, "Credits", new Rect(0f, 0f, 220f, 10f));
        var group = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4f;
        group.childForceExpandHeight = false;
        column.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // 20-point text: glyphs 11 wide, lines 24 high; 20 glyphs fit a line of 220.
        foreach (var words in new[] { "Design", "Code and more code and even more code", "Audio" })
        {
            var text = new SceneObject(words, column.sceneObject).AddComponent<Text>();
            text.fontSize = 20;
            text.text = words;
        }

        m_World.Step();

        var heights = column.sceneObject.children.Select(c => c.GetComponent<RectTransform>()!.rect.height).ToArray();
        Assert.Equal([24f, 48f, 24f], heights);
        Assert.Equal(24f + 48f + 24f + 2 * 4f, column.rect.height, 3);
        var tops = column.sceneObject.children.Select(c => RectTransformUtility.ScreenRect(c.GetComponent<RectTransform>()!, null).yMax).ToArray();
        // Stacked down from 104 with gaps of 4: 104 - 24 - 4 = 76, then 76 - 48 - 4 = 24, which
        // leaves the last text standing on the column's bottom edge at 0.
        Assert.Equal([104f, 76f, 24f], tops.Select(t => MathF.Round(t, 3)).ToArray());
    }
}
