using Zorvane.Store;

namespace VelvetComet;

/// <summary>Key icons mirroring the locker-key dealer, with an effect at each key position gained or lost.</summary>
public class cLockerKeysDisplay : Behaviour
{
    /// <summary>One icon per key position.</summary>
    public SceneObject[] m_Icons = [];
    /// <summary>One effect per key position.</summary>
    public ParticleSystem[] m_Effects = [];
    public Animation? m_Animation;
    public int m_ReportedBalance = -1;
    /// <summary>The change not yet shown as effects.</summary>
    public int m_EffectRemainingValue;

    public const string DisplayOnAnimation = "KeyDisplayOn";

    private int m_iRefreshAfterFrame = -1;

    protected override void OnEnable()
    {
        Main.LockerKeys?.Subscribe(onBalanceChanged);
        if (m_Animation is not null) m_Animation.Play(DisplayOnAnimation);
    }

    protected override void OnDisable()
    {
        Main.LockerKeys?.Unsubscribe(onBalanceChanged);
        m_EffectRemainingValue = 0;
        m_iRefreshAfterFrame = -1;
    }

    private void onBalanceChanged(cCurrencyDealer.EventType eventType, int value)
    {
        if (value == m_ReportedBalance) return;
        int old = m_ReportedBalance;
        m_ReportedBalance = value;
        if (eventType == cCurrencyDealer.EventType.OPENING_BALANCE)
        {
            Refresh();
            return;
        }
        m_EffectRemainingValue = value - old;
        m_iRefreshAfterFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (m_iRefreshAfterFrame < 0 || Time.frameCount <= m_iRefreshAfterFrame) return;
        m_iRefreshAfterFrame = -1;
        Refresh();
    }

    /// <summary>Icon i shows exactly when i is below the balance; each position the last change crossed plays its effect.</summary>
    private void Refresh()
    {
        for (int i = 0; i < m_Icons.Length; i++) m_Icons[i].SetActive(i < m_ReportedBalance);
        if (m_EffectRemainingValue != 0)
        {
            int old = m_ReportedBalance - m_EffectRemainingValue;
            int to = Math.Min(Math.Max(old, m_ReportedBalance), m_Effects.Length);
            for (int i = Math.Max(0, Math.Min(old, m_ReportedBalance)); i < to; i++) m_Effects[i].Play();
        }
        m_EffectRemainingValue = 0;
    }
}
