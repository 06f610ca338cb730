using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Where a row or a column puts children smaller than itself: inside its padding, by its alignment on each axis.</summary>
[Collection(EngineCollection.Name)]
public sealed class LayoutAlignmentTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Theory]
    // column or row, alignment → the two 100-square children's lower-left corners on the screen
    [InlineData(true, TextAnchor.UpperLeft, 30f, 850f, 30f, 750f)]
    [InlineData(true, TextAnchor.MiddleCenter, 160f, 485f, 160f, 385f)]
    [InlineData(true, TextAnchor.LowerRight, 290f, 120f, 290f, 20f)]
    [InlineData(false, TextAnchor.UpperLeft, 30f, 250f, 130f, 250f)]
    [InlineData(false, TextAnchor.MiddleCenter, 410f, 135f, 510f, 135f)]
    [InlineData(false, TextAnchor.LowerRight, 790f, 20f, 890f, 20f)]
    [InlineData(false, TextAnchor.UpperRight, 790f, 250f, 890f, 250f)]
    [InlineData(true, TextAnchor.LowerLeft, 30f, 120f, 30f, 20f)]
    public void Children_sit_inside_the_padding_where_the_alignment_puts_them_on_each_axis(bool column, TextAnchor alignment, float x0, float y0, float x1, float y1)
    {
        var canvas = UIRig.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        // A column 400 by 1000 or a row 1000 by 400 at the lower left; padding left 30, right 10, top 50, bottom 20.
        var holder = UIRig.Element(canvas.sceneObject, "Group", column ? new Rect(0f, 0f, 400f, 1000f) : new Rect(0f, 0f, 1000f, 400f));
        HorizontalOrVerticalLayoutGroup group = column ? holder.sceneObject.AddComponent<VerticalLayoutGroup>() : holder.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(30, 10, 50, 20);
        group.childAlignment = alignment;
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var children = new RectTransform[2];
        for (int i = 0; i < 2; i++)
        {
            children[i] = new SceneObject("Child" + i, holder.sceneObject).AddComponent<RectTransform>();
            children[i].sizeDelta = new Vector2(100f, 100f);
            children[i].sceneObject.AddComponent<Image>();
        }

        m_World.Step();

        var first = RectTransformUtility.ScreenRect(children[0], null);
        var second = RectTransformUtility.ScreenRect(children[1], null);
        Assert.Equal((x0, y0, x1, y1), (MathF.Round(first.x), MathF.Round(first.y), MathF.Round(second.x), MathF.Round(second.y)));
        Assert.Equal((100f, 100f), (MathF.Round(first.width), MathF.Round(first.height)));
    }
}
