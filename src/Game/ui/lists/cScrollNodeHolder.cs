using Engine.UI;

namespace Zorvane.UI;

/// <summary>
/// An anchor point of a level map, laid out by the designer, that carries a node of one kind while it is near the
/// viewport. The first holder of a map to be created numbers every holder of its map (those sharing its parent,
/// inactive ones included, in hierarchy order): its place among all of them and among those of its kind.
/// </summary>
public class cScrollNodeHolder : Behaviour
{
    public cScrollNodeBase.eType m_Type;
    public RectTransform? m_RectTransformComponent;
    public int m_nGeneralIndex = -1;
    public int m_nTypeIndex = -1;

    /// <summary>The indexes of this holder's map have been assigned; each map is numbered once, by its own first holder.</summary>
    public bool IS_SETUP;

    public RectTransform m_RectTrans => m_RectTransformComponent ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        _ = m_RectTrans;
        if (IS_SETUP) return;
        AssignIndexes();
    }

    /// <summary>Numbers every holder below this holder's parent, depth first.</summary>
    public void AssignIndexes()
    {
        var map = sceneObject.parent ?? sceneObject;
        var holders = map.GetComponentsInChildren<cScrollNodeHolder>(includeInactive: true);
        for (int k = 0; k < holders.Length; k++)
        {
            var holder = holders[k];
            int sameKindBefore = 0;
            for (int j = 0; j < k; j++)
                if (holders[j].m_Type == holder.m_Type) sameKindBefore++;
            holder.m_nGeneralIndex = k;
            holder.m_nTypeIndex = sameKindBefore;
            holder.IS_SETUP = true;
        }
    }
}
