using System.Globalization;
using System.Numerics;

namespace Zorvane.UI;

/// <summary>
/// The nodes of a level map: only the holders near the viewport (within <see cref="m_fHolderSizeBuffer"/> of it) carry
/// a node, taken from the pool of the holder's kind and filled for the holder's place in the map. Each kind's pool
/// starts with ten nodes, grows when it must and never shrinks. Holder positions are measured from the content's
/// start (its bottom edge for a vertical map, its left edge for a horizontal one), where its pivot sits.
/// </summary>
public class cScrollNodePooler : ScrollPlacementBase
{
    private const int StartingNodesPerKind = 10;
    private static readonly cScrollNodeBase.eType[] s_Kinds = Enum.GetValues<cScrollNodeBase.eType>();

    /// <summary>Designer-set: one node template per kind, indexed by the kind's value.</summary>
    public cScrollNodeBase[] m_NodeTemplates = [];
    public float m_fHolderSizeBuffer = 50f;
    public List<cScrollNodeHolder> m_HolderList = new();
    public bool m_bLogCreateNew = true;
    /// <summary>The nodes placed now, by the holder's position in <see cref="m_HolderList"/>.</summary>
    public readonly Dictionary<int, cScrollNodeBase> m_PlacedNodesLookup = new();
    public readonly Dictionary<cScrollNodeBase.eType, Queue<cScrollNodeBase>> m_PooledNodesQueue = new(EnumKeys<cScrollNodeBase.eType>.Comparer);

    protected override void Awake()
    {
        foreach (var kind in s_Kinds)
        {
            m_PooledNodesQueue[kind] = new Queue<cScrollNodeBase>();
            if (Template(kind) is null)
            {
                // A kind without a template gets no pool; its holders stay empty.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[cScrollNodePooler] There is no node template of type '{0}'!", kind));
                continue;
            }
            for (int i = 0; i < StartingNodesPerKind; i++) CreateNode(kind);
        }
        SubscribeToScroll();
    }

    /// <summary>One placement pass: a node on every holder in view plus the margins, none on the others.</summary>
    public override void UpdateElementActivations()
    {
        if (m_HolderList.Count == 0 || !ScrollWindow.Measure(m_ScrollView, m_fHolderSizeBuffer, out var window)) return;
        for (int h = 0; h < m_HolderList.Count; h++)
        {
            var local = m_HolderList[h].transform.localPosition;
            float p = window.Vertical ? local.Y : local.X;
            if (p > window.End || p < window.Start) Return(h);
            else if (!m_PlacedNodesLookup.ContainsKey(h)) Place(h);
        }
    }

    private cScrollNodeBase? Template(cScrollNodeBase.eType kind)
    {
        int i = (int)kind;
        return (uint)i < (uint)m_NodeTemplates.Length ? m_NodeTemplates[i] : null;
    }

    private void Place(int h)
    {
        var holder = m_HolderList[h];
        if (!m_PooledNodesQueue.TryGetValue(holder.m_Type, out var queue) || Template(holder.m_Type) is null) return;
        if (queue.Count == 0)
        {
            CreateNode(holder.m_Type);
            if (m_bLogCreateNew)
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[cScrollNodePooler] Needed to create a new instance of type '{0}', pool size was too small!", holder.m_Type));
        }
        var node = queue.Dequeue();
        m_PlacedNodesLookup[h] = node;
        node.sceneObject.SetParent(holder.sceneObject);
        node.transform.localPosition = Vector3.Zero;
        node.Setup(holder.m_nGeneralIndex, holder.m_nTypeIndex);
        node.sceneObject.SetActive(true);
    }

    private void Return(int h)
    {
        if (!m_PlacedNodesLookup.Remove(h, out var node)) return;
        m_PooledNodesQueue[m_HolderList[h].m_Type].Enqueue(node);
        node.sceneObject.SetActive(false);
        node.sceneObject.SetParent(sceneObject);
        node.transform.localPosition = Vector3.Zero;
    }

    private void CreateNode(cScrollNodeBase.eType kind)
    {
        var node = SceneObject.Instantiate(Template(kind)!, sceneObject);
        node.transform.localPosition = Vector3.Zero;
        node.sceneObject.SetActive(false);
        m_PooledNodesQueue[kind].Enqueue(node);
    }
}
