using Engine.UI;

namespace Zorvane.UI;

/// <summary>
/// Switches the listed rows of a scroll view on while they are in the viewport, plus <see cref="m_fHolderSizeBuffer"/>
/// on both sides, and off otherwise; the rows all exist. Their positions are measured from the content's start (its
/// bottom edge for a vertical list, its left edge for a horizontal one), where its pivot sits.
/// </summary>
public class cScrollElementActivator : ScrollPlacementBase
{
    public float m_fHolderSizeBuffer = 50f;
    /// <summary>Designer-set: the row objects it manages.</summary>
    public List<RectTransform> m_HolderList = new();

    protected override void Awake() => SubscribeToScroll();

    /// <summary>The rows all exist, so a pass runs at once each time the activator is enabled.</summary>
    protected override void OnEnable() => UpdateElementActivations();

    /// <summary>One activation pass over the listed rows.</summary>
    public override void UpdateElementActivations()
    {
        if (m_HolderList.Count == 0 || !ScrollWindow.Measure(m_ScrollView, m_fHolderSizeBuffer, out var window)) return;
        bool vertical = window.Vertical;
        for (int i = 0; i < m_HolderList.Count; i++)
        {
            var holder = m_HolderList[i];
            var local = holder.transform.localPosition;
            var rect = holder.rect;
            float p = vertical ? local.Y : local.X;
            float lo = p - (vertical ? rect.yMin : rect.xMin);
            float hi = p + (vertical ? rect.yMax : rect.xMax);
            bool inView = !(lo > window.End || hi < window.Start);
            if (holder.sceneObject.activeSelf != inView) holder.sceneObject.SetActive(inView);
        }
    }
}
