using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Zorvane.UI;

/// <summary>
/// A virtual list of <see cref="m_iNodeMaxTotal"/> equal rows in a scroll view: only the rows whose slot lies in the
/// viewport, plus <see cref="m_fViewBuffer"/> on both sides, exist, as pooled copies of <see cref="m_NodeTemplate"/>
/// placed by index and filled through <see cref="cRepeatingElementBase.Setup"/>. Rows that scroll out go back to the
/// pool; none is ever destroyed. Entry 0 is at the top of a vertical list (the content's pivot and the rows' anchors
/// sit at the content's top edge) and at the left end of a horizontal one (at its left edge). Once the pool suffices,
/// scrolling creates nothing and allocates nothing.
/// </summary>
public class cScrollFixedNodePooler : ScrollPlacementBase
{
    /// <summary>Told of every row placed, after its <see cref="cRepeatingElementBase.Setup"/>.</summary>
    public delegate void OnNodeFillInRequest(int index, cRepeatingElementBase row);

    /// <summary>The scroll view's content, where the rows live; taken when the list is created.</summary>
    public Transform? m_ContentHolder;
    /// <summary>Designer-set: the row copied into the pool.</summary>
    public cRepeatingElementBase? m_NodeTemplate;
    /// <summary>Canvas units kept placed on both sides of the viewport.</summary>
    public float m_fViewBuffer = 50f;
    public int m_iNodeMaxTotal = 500;
    public bool m_bDisableTemplateOnLoad;
    public bool m_bLogCreateNew = true;
    public float m_fNodeSize;
    public int m_iInitialPoolSize;
    public float m_fTotalContentSize;
    public float m_fViewportSize;
    public bool m_bNeedsRelayout;
    public readonly Dictionary<int, cRepeatingElementBase> m_PlacedNodesLookup = new();
    public readonly Queue<cRepeatingElementBase> m_PooledNodesQueue = new();
    public OnNodeFillInRequest? m_NodeFillInRequest;

    private readonly List<int> m_ReturnScratch = new();

    private bool Vertical => m_ScrollView is null || m_ScrollView.m_bVerticalScrollStyle;

    protected override void Awake()
    {
        m_ContentHolder = m_ScrollView?.m_ContentRectTrans?.transform;
        var templateRect = m_NodeTemplate?.GetComponent<RectTransform>();
        if (templateRect is not null) m_fNodeSize = Vertical ? templateRect.rect.height : templateRect.rect.width;
        SetNodeMaxTotal(m_iNodeMaxTotal);
        m_ScrollView?.SetNormalizedScrollValue(0f);
        PopulatePools();
        SubscribeToScroll();
        if (m_bDisableTemplateOnLoad && m_NodeTemplate is not null) m_NodeTemplate.sceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!m_bNeedsRelayout) return;
        m_bNeedsRelayout = false;
        UpdateElementActivations();
    }

    /// <summary>
    /// Sets the number of entries; 0 empties the list, a negative count is refused. Every row goes back to the pool and
    /// the visible ones are filled anew after this frame; a list at its end (position 0) stays there.
    /// </summary>
    public void SetNodeMaxTotal(int newMaxTotal)
    {
        if (newMaxTotal < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[cScrollFixedNodePooler] Invalid new value for m_iNodeMaxTotal. Value is lesser than or equal to 0! ({0})", newMaxTotal));
            return;
        }
        ReturnPlaced(m_iNodeMaxTotal);
        m_iNodeMaxTotal = newMaxTotal;
        m_fTotalContentSize = newMaxTotal * m_fNodeSize;
        bool vertical = Vertical;
        var viewport = m_ScrollView?.m_ViewportRectTrans;
        if (viewport is not null) m_fViewportSize = vertical ? viewport.rect.height : viewport.rect.width;
        m_iInitialPoolSize = m_fNodeSize > 0f ? (int)MathF.Ceiling((m_fViewBuffer + m_fViewportSize + m_fViewBuffer) / m_fNodeSize) + 2 : 2;
        float v = m_ScrollView?.GetCurrentNormalizedScrollValue() ?? 0f;
        var content = m_ScrollView?.m_ContentRectTrans;
        if (content is not null) content.sizeDelta = vertical ? new Vector2(0f, m_fTotalContentSize) : new Vector2(m_fTotalContentSize, 0f);
        m_bNeedsRelayout = true;
        if (v <= 0.01f) m_ScrollView?.SetNormalizedScrollValue(v);
    }

    /// <summary>
    /// Scrolls so that entry <paramref name="index"/> is at the top of a vertical list: index 0 gives the top (1), the last
    /// entry and beyond the bottom (0). A list of one entry goes to its top.
    /// </summary>
    public void ScrollToIndex(int index, bool bInstantly)
    {
        if (m_ScrollView is null) return;
        int span = m_iNodeMaxTotal - 1;
        float target = span == 0 ? 1f : MathEx.Clamp01((float)(m_iNodeMaxTotal - index - 1) / span);
        if (bInstantly) m_ScrollView.SetNormalizedScrollValue(target);
        else m_ScrollView.ScrollToValue(target);
    }

    /// <summary>One placement pass: rows for the slots in view plus the margins, none for the others.</summary>
    public override void UpdateElementActivations()
    {
        if (m_iNodeMaxTotal <= 0 || !ScrollWindow.Measure(m_ScrollView, m_fViewBuffer, out var window, m_fViewportSize)) return;
        bool vertical = window.Vertical;
        for (int slot = 0; slot < m_iNodeMaxTotal; slot++)
        {
            // Slots count up from the bottom of a vertical list while its entries count down from the top.
            int index = vertical ? m_iNodeMaxTotal - 1 - slot : slot;
            float s = slot * m_fNodeSize;
            if (s > window.End || s < window.Start) Return(index);
            else if (!m_PlacedNodesLookup.ContainsKey(index)) Place(index);
        }
    }

    /// <summary>Where the row of entry <paramref name="index"/> sits in the content: down from the top, or right from the left end.</summary>
    public Vector3 NodePosition(int index) => Vertical ? new Vector3(0f, -index * m_fNodeSize, 0f) : new Vector3(index * m_fNodeSize, 0f, 0f);

    /// <summary>Returns every placed row to the pool.</summary>
    public void DespawnAllNodes() => ReturnPlaced(int.MaxValue);

    /// <summary>Creates <see cref="m_iInitialPoolSize"/> further free rows.</summary>
    public void PopulatePools()
    {
        for (int i = 0; i < m_iInitialPoolSize; i++) CreateRow();
    }

    private void Place(int index)
    {
        if (m_PooledNodesQueue.Count == 0)
        {
            CreateRow();
            if (m_bLogCreateNew) Log.Warning("[cScrollNodePooler] Needed to create a new instance, pool size was too small!");
        }
        var row = m_PooledNodesQueue.Dequeue();
        m_PlacedNodesLookup[index] = row;
        row.transform.localPosition = NodePosition(index);
        row.sceneObject.SetActive(true);
        row.Setup(index);
        m_NodeFillInRequest?.Invoke(index, row);
    }

    private void Return(int index)
    {
        if (!m_PlacedNodesLookup.Remove(index, out var row)) return;
        m_PooledNodesQueue.Enqueue(row);
        row.sceneObject.SetActive(false);
        row.transform.localPosition = Vector3.Zero;
    }

    /// <summary>Returns the placed rows of the indexes below <paramref name="below"/>.</summary>
    private void ReturnPlaced(int below)
    {
        // A list with no placed rows (every list before its first placement pass) has nothing to look through.
        if (m_PlacedNodesLookup.Count == 0) return;
        var indexes = m_ReturnScratch;
        indexes.Clear();
        foreach (var index in m_PlacedNodesLookup.Keys)
            if (index < below) indexes.Add(index);
        for (int i = 0; i < indexes.Count; i++) Return(indexes[i]);
        indexes.Clear();
    }

    private void CreateRow()
    {
        if (m_NodeTemplate is null || m_ContentHolder is null) return;
        var row = SceneObject.Instantiate(m_NodeTemplate, m_ContentHolder.sceneObject);
        row.transform.localPosition = Vector3.Zero;
        row.sceneObject.SetActive(false);
        m_PooledNodesQueue.Enqueue(row);
    }
}
