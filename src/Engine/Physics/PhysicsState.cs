using System.Numerics;

namespace Engine;

/// <summary>Which trigger callback a contact raises.</summary>
internal enum TriggerPhase : byte { Enter, Stay, Exit }

/// <summary>
/// The world's physics: every collider that has been active, the trigger contacts between them, and ray casts.
/// As a frame stage it takes the colliders' boxes (worked out again only for those whose transform or shape changed),
/// finds the pairs that touch (at least one a trigger) and raises enter, stay and exit on the behaviours of both
/// objects. A collider that moved since the last stage is tested over its whole path, so a fast box cannot pass
/// through a thin one between two frames.
/// </summary>
public sealed class PhysicsState : IFrameStage
{
    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int Stage;
    }

    private struct TriggerEvent
    {
        public Collider A;
        public Collider B;
        public TriggerPhase Phase;
    }

    // Kept ordered by the swept boxes' lowest x for the sweep over that axis; colliders that do not count go last.
    private readonly List<Collider> m_Colliders = new(256);
    private readonly List<Contact> m_Contacts = new(256);
    private readonly Dictionary<long, int> m_ContactIndex = new(256);
    private readonly List<TriggerEvent> m_Events = new(512);
    private int m_NextId;
    private int m_Stage;
    private bool m_HasDestroyed;
    // Whether a collider may have come to count or stopped counting since the last stage (see CountingChanged).
    private bool m_CountingChanged;
    // Colliders from this index on do not count and did not at the last full look: while no collider's counting
    // changes they stay as they are (their swept boxes empty, so the sort never moves them), and a stage only looks at
    // the ones before.
    private int m_CountingEnd;

    /// <summary>Colliders the physics knows (alive or awaiting removal at the next stage).</summary>
    public int ColliderCount => m_Colliders.Count;

    /// <summary>Pairs touching since the last stage.</summary>
    public int ContactCount => m_Contacts.Count;

    internal void Register(Collider collider)
    {
        if (collider.m_Registered) return;
        collider.m_Registered = true;
        collider.m_Physics = this;
        collider.m_Id = ++m_NextId;
        collider.m_Live = false;
        m_Colliders.Add(collider);
        m_CountingChanged = true;
    }

    /// <summary>
    /// A collider may have come to count or stopped counting: the next stage looks at every collider, not only at the
    /// ones that counted.
    /// </summary>
    internal void CountingChanged() => m_CountingChanged = true;

    /// <summary>One physics stage of the frame.</summary>
    public void Run(World world)
    {
        m_Stage++;
        // Taken now: what the callbacks of this stage change is seen at the next.
        bool all = m_CountingChanged;
        m_CountingChanged = false;
        int end = all ? m_Colliders.Count : m_CountingEnd;
        RefreshColliders(end);
        SortBySweptMinX(end);
        if (all) m_CountingEnd = CountingEnd();
        FindContacts();
        EndStaleContacts();
        RemoveDestroyed();
        Dispatch();
    }

    /// <summary>Takes the boxes of the colliders before <paramref name="end"/>.</summary>
    private void RefreshColliders(int end)
    {
        var list = m_Colliders;
        for (int i = 0; i < end; i++)
        {
            var c = list[i];
            bool wasLive = c.m_Live;
            c.m_Live = c.IsLive;
            if (!c.m_Live)
            {
                if (c.IsDestroyed) m_HasDestroyed = true;
                c.m_SweptMin = new Vector3(float.PositiveInfinity);
                continue;
            }
            ref readonly var box = ref c.WorldBox;
            // A collider that stood still through the last stage and has not moved since keeps its swept box.
            if (wasLive && !c.m_SkipSweep && c.m_StageBoxVersion == c.m_BoxVersion && c.m_Motion == Vector3.Zero) continue;
            c.m_StageBoxVersion = c.m_BoxVersion;
            c.m_Box = box;
            var center = c.m_Box.Center;
            // A collider that just came to count, or was put down somewhere, starts where it is: no path from
            // wherever it was before.
            c.m_Motion = wasLive && !c.m_SkipSweep ? center - c.m_PreviousCenter : Vector3.Zero;
            c.m_SkipSweep = false;
            c.m_PreviousCenter = center;
            var half = c.m_Box.AlignedHalf;
            var start = center - c.m_Motion;
            c.m_SweptMin = Vector3.Min(center, start) - half;
            c.m_SweptMax = Vector3.Max(center, start) + half;
        }
    }

    /// <summary>
    /// Insertion sort: the order changes little from one stage to the next, so this is close to linear, and only the
    /// colliders that overtook another are moved.
    /// </summary>
    private void SortBySweptMinX(int end)
    {
        var list = m_Colliders;
        for (int i = 1; i < end; i++)
        {
            var item = list[i];
            float key = item.m_SweptMin.X;
            if (!(list[i - 1].m_SweptMin.X > key)) continue;
            int j = i - 1;
            while (j >= 0 && list[j].m_SweptMin.X > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>The index after the last collider that counts.</summary>
    private int CountingEnd()
    {
        var list = m_Colliders;
        int end = list.Count;
        while (end > 0 && !list[end - 1].m_Live) end--;
        return end;
    }

    private void FindContacts()
    {
        var list = m_Colliders;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var a = list[i];
            if (!a.m_Live) break;
            for (int j = i + 1; j < count; j++)
            {
                var b = list[j];
                if (b.m_SweptMin.X > a.m_SweptMax.X) break;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (ReferenceEquals(a.sceneObject, b.sceneObject)) continue;
                if (b.m_SweptMin.Y > a.m_SweptMax.Y || a.m_SweptMin.Y > b.m_SweptMax.Y) continue;
                if (b.m_SweptMin.Z > a.m_SweptMax.Z || a.m_SweptMin.Z > b.m_SweptMax.Z) continue;
                if (!OrientedBox.Touch(a.m_Box, b.m_Box, b.m_Motion - a.m_Motion, out bool atEnd)) continue;
                Touching(a, b, atEnd);
            }
        }
    }

    private static long Key(Collider a, Collider b) =>
        a.m_Id < b.m_Id ? ((long)a.m_Id << 32) | (uint)b.m_Id : ((long)b.m_Id << 32) | (uint)a.m_Id;

    /// <summary>
    /// A pair whose paths met during the step. A new contact begins even when the boxes have already parted again (a
    /// fast box passing through); a running contact goes on only while they still touch now, so that it ends in the
    /// stage in which they part.
    /// </summary>
    private void Touching(Collider a, Collider b, bool atEnd)
    {
        long key = Key(a, b);
        if (m_ContactIndex.TryGetValue(key, out int index))
        {
            if (!atEnd) return;
            var contact = m_Contacts[index];
            contact.Stage = m_Stage;
            m_Contacts[index] = contact;
            m_Events.Add(new TriggerEvent { A = contact.A, B = contact.B, Phase = TriggerPhase.Stay });
            return;
        }
        m_ContactIndex.Add(key, m_Contacts.Count);
        m_Contacts.Add(new Contact { A = a, B = b, Stage = m_Stage });
        m_Events.Add(new TriggerEvent { A = a, B = b, Phase = TriggerPhase.Enter });
    }

    private void EndStaleContacts()
    {
        var contacts = m_Contacts;
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var contact = contacts[i];
            if (contact.Stage == m_Stage) continue;
            m_Events.Add(new TriggerEvent { A = contact.A, B = contact.B, Phase = TriggerPhase.Exit });
            m_ContactIndex.Remove(Key(contact.A, contact.B));
            int last = contacts.Count - 1;
            if (i != last)
            {
                var moved = contacts[last];
                contacts[i] = moved;
                m_ContactIndex[Key(moved.A, moved.B)] = i;
            }
            contacts.RemoveAt(last);
        }
    }

    /// <summary>Drops the colliders destroyed since the last stage, when there are any; the others keep their order.</summary>
    private void RemoveDestroyed()
    {
        if (!m_HasDestroyed) return;
        m_HasDestroyed = false;
        // The list closes up, so the next stage looks at every collider again.
        m_CountingChanged = true;
        var list = m_Colliders;
        int write = 0;
        while (write < list.Count && !list[write].IsDestroyed) write++;
        for (int i = write; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
            {
                c.m_Registered = false;
                c.m_Physics = null;
                continue;
            }
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Raises the callbacks once every contact is known, so that what they change cannot disturb the search.</summary>
    private void Dispatch()
    {
        try
        {
            var events = m_Events;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(e.A.sceneObject, e.Phase, e.B);
                Deliver(e.B.sceneObject, e.Phase, e.A);
            }
        }
        finally
        {
            m_Events.Clear();
        }
    }

    private static void Deliver(SceneObject target, TriggerPhase phase, Collider other)
    {
        var components = target.m_Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                b.DispatchTrigger(phase, other);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, among enabled colliders on active
    /// objects whose layer is in <paramref name="layerMask"/>; triggers count unless <paramref name="hitTriggers"/> is
    /// false. Boxes are taken where their transforms are now. A ray that starts inside a box does not hit that box.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        var list = m_Colliders;
        // While no collider's counting has changed since the last full look, those after the counting ones still do
        // not count, and the ray passes them by without a look.
        int end = m_CountingChanged ? list.Count : m_CountingEnd;
        for (int i = 0; i < end; i++)
        {
            var c = list[i];
            if (!c.IsLive || (!hitTriggers && c.isTrigger)) continue;
            int layer = c.sceneObject.layer;
            if ((uint)layer >= 32u || (layerMask & (1 << layer)) == 0) continue;
            if (!c.WorldBox.Raycast(ray, best, out float distance, out var normal)) continue;
            if (found && distance >= best) continue;
            found = true;
            best = distance;
            hit = new RaycastHit { point = ray.GetPoint(distance), normal = normal, distance = distance, collider = c };
        }
        return found;
    }
}

/// <summary>Ray casts in the current world.</summary>
public static class Physics
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = LayerMask.Everything;

    /// <inheritdoc cref="PhysicsState.Raycast"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);
}
