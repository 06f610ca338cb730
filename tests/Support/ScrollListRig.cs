using System.Globalization;
using System.Numerics;
using Engine.UI;
using Zorvane.UI;

namespace Game.Tests.Support;

/// <summary>What the rows of one list were asked to show: binds per entry, shared by every copy of the row.</summary>
internal sealed class BindLog(int entries)
{
    public readonly int[] Counts = new int[entries];
}

/// <summary>A row that writes its entry's number into its label and counts the bind.</summary>
internal sealed class NumberRow : cRepeatingElementBase
{
    public BindLog? m_Log;
    public Text? m_Label;
    private readonly char[] m_Digits = new char[11];

    public override void Setup(int index)
    {
        m_Log!.Counts[index]++;
        index.TryFormat(m_Digits, out int length, default, CultureInfo.InvariantCulture);
        m_Label!.SetText(m_Digits, length);
    }
}

/// <summary>Moves a list's position by a fixed step every frame, turning at either end; counts the ends reached.</summary>
internal sealed class ScrollDriver : Behaviour
{
    public cScrollViewScroller? m_Scroller;
    public float m_fStep;
    public int m_nEndsReached;
    private float m_fPosition;
    private float m_fDirection = 1f;

    protected override void Update()
    {
        if (m_fStep <= 0f) return;
        m_fPosition += m_fDirection * m_fStep;
        if (m_fPosition >= 1f || m_fPosition <= 0f)
        {
            m_fPosition = Math.Clamp(m_fPosition, 0f, 1f);
            m_fDirection = -m_fDirection;
            m_nEndsReached++;
        }
        m_Scroller!.SetNormalizedScrollValue(m_fPosition);
    }
}

/// <summary>
/// A vertical list as a page lays one out: a masked scroll view 600 wide on an overlay canvas, its content anchored
/// to the top, and a 40-high row template inside the content that the list switches off once its pool is built.
/// </summary>
internal static class ScrollListRig
{
    public const float RowHeight = 40f;

    public static (cScrollFixedNodePooler list, BindLog log, RectTransform content) Vertical(int entries, float viewportHeight)
    {
        var root = new SceneObject("UI");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var view = new SceneObject("List", root).AddComponent<RectTransform>();
        PageTemplate.Place(view, PageTemplate.Centre, Vector2.Zero, new Vector2(600f, viewportHeight));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask2D>();
        var scrollRect = view.sceneObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.movementType = ScrollRect.MovementType.Clamped;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        TopAnchored(content, 0f);
        scrollRect.content = content;

        var template = new SceneObject("Row", content.sceneObject);
        TopAnchored(template.AddComponent<RectTransform>(), RowHeight);
        var label = new SceneObject("Label", template).AddComponent<Text>();
        PageTemplate.Stretch(label.rectTransform);
        var row = template.AddComponent<NumberRow>();
        var log = new BindLog(Math.Max(entries, 1));
        row.m_Log = log;
        row.m_Label = label;

        var scroller = view.sceneObject.AddComponent<cScrollViewScroller>();
        scroller.m_ScrollRect = scrollRect;
        scroller.m_ScrollStyle = cScrollViewScroller.eScrollStyle.Vertical;
        var list = view.sceneObject.AddComponent<cScrollFixedNodePooler>();
        list.m_ScrollView = scroller;
        list.m_NodeTemplate = row;
        list.m_iNodeMaxTotal = entries;
        list.m_bDisableTemplateOnLoad = true;
        root.SetActive(true);
        return (list, log, content);
    }

    /// <summary>A vertical scroll view 600 by 1000 over content 3000 high whose pivot is its bottom edge, as level maps lay theirs out.</summary>
    public static (RectTransform view, ScrollRect scrollRect, RectTransform content) BottomAnchored(SceneObject parent)
    {
        var view = new SceneObject("View", parent).AddComponent<RectTransform>();
        PageTemplate.Place(view, PageTemplate.Centre, Vector2.Zero, new Vector2(600f, 1000f));
        var scrollRect = view.sceneObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.movementType = ScrollRect.MovementType.Clamped;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(0f, 3000f);
        scrollRect.content = content;
        return (view, scrollRect, content);
    }

    internal static void TopAnchored(RectTransform rect, float height) => VelvetComet.PooledListTemplate.TopAnchored(rect, height);
}
