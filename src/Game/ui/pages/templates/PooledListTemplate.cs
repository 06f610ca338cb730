using System.Numerics;
using Engine.UI;
using Zorvane.UI;

namespace VelvetComet;

/// <summary>
/// A vertical pooled scroll list inside a holder of a page: a masked viewport, content anchored to its top, and a row
/// template of the given height carrying a background, a small colour square at its left and a one-line label.
/// </summary>
public static class PooledListTemplate
{
    /// <summary>The parts of one row template, for the row script to wire.</summary>
    public readonly record struct RowParts(SceneObject Row, Image Background, Image Swatch, Text Label);

    public static cScrollFixedNodePooler Build<TRow>(PageTemplate t, SceneObject holder, float rowHeight, int fontSize, Action<TRow, RowParts> wire)
        where TRow : cRepeatingElementBase, new()
    {
        var scroll = ScrollView(holder);
        var script = Row(t, scroll.content!.sceneObject, rowHeight, fontSize, wire);

        var scroller = holder.AddComponent<cScrollViewScroller>();
        scroller.m_ScrollRect = scroll;
        scroller.m_ScrollStyle = cScrollViewScroller.eScrollStyle.Vertical;
        var list = holder.AddComponent<cScrollFixedNodePooler>();
        list.m_ScrollView = scroller;
        list.m_NodeTemplate = script;
        list.m_iNodeMaxTotal = 0;
        list.m_bDisableTemplateOnLoad = true;
        list.m_bLogCreateNew = false;
        return list;
    }

    /// <summary>
    /// A row template under <paramref name="parent"/>, anchored across its top edge and <paramref name="rowHeight"/>
    /// high: a background, a small colour square at its left and a one-line label, wired to its row script.
    /// </summary>
    public static TRow Row<TRow>(PageTemplate t, SceneObject parent, float rowHeight, int fontSize, Action<TRow, RowParts> wire)
        where TRow : Component, new()
    {
        var row = new SceneObject("Row", parent);
        TopAnchored(row.AddComponent<RectTransform>(), rowHeight);
        var background = row.AddComponent<Image>();
        var swatch = t.Image("Colour", row, new Vector2(0f, 0.5f), new Vector2(rowHeight * 0.5f, 0f), new Vector2(rowHeight * 0.6f, rowHeight * 0.6f), Color.grey);
        var label = t.Label("Text", string.Empty, row, Centre, new Vector2(rowHeight * 0.5f, 0f), Vector2.Zero, fontSize, TextAnchor.MiddleLeft);
        label.rectTransform.anchorMin = Vector2.Zero;
        label.rectTransform.anchorMax = Vector2.One;
        label.rectTransform.sizeDelta = new Vector2(-rowHeight * 1.2f, 0f);
        var script = t.Script<TRow>(row);
        wire(script, new RowParts(row, background, swatch, label));
        return script;
    }

    /// <summary>Makes <paramref name="holder"/> a masked vertical scroll view whose content is anchored to its top.</summary>
    public static ScrollRect ScrollView(SceneObject holder)
    {
        holder.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.35f);
        holder.AddComponent<RectMask2D>();
        var scroll = holder.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var content = new SceneObject("Content", holder).AddComponent<RectTransform>();
        TopAnchored(content, 0f);
        scroll.content = content;
        return scroll;
    }

    /// <summary>A list of line rows, 48 high.</summary>
    public static cScrollFixedNodePooler Lines<TRow>(PageTemplate t, SceneObject holder) where TRow : Zorvane.DebugLineRow, new() =>
        Build<TRow>(t, holder, 48f, 30, (row, parts) =>
        {
            // A row is one line high: a long line runs on to the list's edge, where the mask cuts it, instead of
            // wrapping over the rows below.
            parts.Label.horizontalOverflow = HorizontalWrapMode.Overflow;
            row.m_Text = parts.Label;
            row.m_Background = parts.Background;
            row.m_CategoryColor = parts.Swatch;
        });

    /// <summary>A list of category rows, 64 high, each a button whose background shows the switch; a long name is cut at the list's edge.</summary>
    public static cScrollFixedNodePooler Categories<TRow>(PageTemplate t, SceneObject holder) where TRow : Zorvane.DebugCategoryRow, new() =>
        Build<TRow>(t, holder, 64f, 26, (row, parts) =>
        {
            parts.Label.horizontalOverflow = HorizontalWrapMode.Overflow;
            parts.Row.AddComponent<Button>();
            row.m_Text = parts.Label;
            row.m_Image = parts.Background;
            row.m_ColorImage = parts.Swatch;
        });

    private static Vector2 Centre => PageTemplate.Centre;

    /// <summary>Anchors <paramref name="rect"/> across the top edge of its parent, <paramref name="height"/> high.</summary>
    public static void TopAnchored(RectTransform rect, float height)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, height);
        rect.anchoredPosition = Vector2.Zero;
    }
}
