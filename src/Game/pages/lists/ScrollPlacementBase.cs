using System.Numerics;

namespace Zorvane.UI;

/// <summary>
/// What the scroll lists share: a placement pass over their rows, run on every movement of the scroll view (subscribed
/// when the list is created, let go when it is destroyed) and once, on game time, a short while after each enabling,
/// so the layout of a page that has just been shown has settled first.
/// </summary>
public abstract class ScrollPlacementBase : Behaviour
{
    private const float EnabledPassDelay = 0.1f;

    public cScrollViewScroller? m_ScrollView;

    private float m_fEnabledPassTimer;
    private Action<Vector2>? m_OnScroll;

    /// <summary>One placement pass; passes are idempotent.</summary>
    public abstract void UpdateElementActivations();

    public void OnScrollValueChanged(Vector2 scrollVector) => UpdateElementActivations();

    protected void SubscribeToScroll()
    {
        var scrollRect = m_ScrollView?.m_ScrollRect;
        if (scrollRect is null) return;
        m_OnScroll ??= OnScrollValueChanged;
        scrollRect.onValueChanged.AddListener(m_OnScroll);
    }

    protected override void OnEnable() => m_fEnabledPassTimer = EnabledPassDelay;

    protected override void Update()
    {
        if (m_fEnabledPassTimer <= 0f) return;
        m_fEnabledPassTimer -= Time.deltaTime;
        if (m_fEnabledPassTimer > 0f) return;
        m_fEnabledPassTimer = 0f;
        UpdateElementActivations();
    }

    protected override void OnDestroy()
    {
        var scrollRect = m_ScrollView?.m_ScrollRect;
        if (scrollRect is not null && m_OnScroll is not null) scrollRect.onValueChanged.RemoveListener(m_OnScroll);
    }
}
