using System.Numerics;
using Engine.UI;
using Zorvane.Store;

namespace VelvetComet;

/// <summary>
/// A coin counter mirroring the coin dealer. An announced increase can be held back until its animation lands, and
/// the text pulses when the shown value changes.
/// </summary>
public class cCoinsDisplay : Behaviour
{
    public Text? m_Text;
    /// <summary>The last balance received.</summary>
    public int m_ReportedBalance = -1;
    /// <summary>The part of the balance held back from the text.</summary>
    public int m_DelayedAmount;
    /// <summary>The size of the last announced change.</summary>
    public int m_LastDelayedChange;
    public bool m_bScaleWhenChanged = true;
    public float m_fScaleTime = 0.75f;
    /// <summary>Time left in the pulse.</summary>
    public float m_fScaleTimeCounter;
    /// <summary>The largest scale of the pulse.</summary>
    public float m_fScaleFactor = 3f;
    /// <summary>The pulse's shape over its progress from 0 to 1.</summary>
    public AnimationCurve? m_ScaleCurve = new();

    /// <summary>The frame after which a scheduled refresh runs; -1 when none is scheduled.</summary>
    private int m_iRefreshAfterFrame = -1;

    private static readonly cSpeedString s_Number = new(cSpeedString.TextCapacity);

    protected override void Awake()
    {
        if (m_bScaleWhenChanged && m_ScaleCurve is not { length: > 0 }) m_bScaleWhenChanged = false;
    }

    protected override void OnEnable() => Main.Coins?.Subscribe(onBalanceChanged);

    protected override void OnDisable()
    {
        Main.Coins?.Unsubscribe(onBalanceChanged);
        m_DelayedAmount = 0;
        m_LastDelayedChange = 0;
        m_iRefreshAfterFrame = -1;
        if (m_bScaleWhenChanged)
        {
            m_fScaleTimeCounter = 0f;
            if (m_Text is not null && m_Text.transform.localScale != Vector3.One) m_Text.transform.localScale = Vector3.One;
        }
    }

    /// <summary>Announces a change that the text should not show until <see cref="ReleaseDelayedChange"/>.</summary>
    public void DelayChange(int amount)
    {
        m_DelayedAmount += amount;
        m_LastDelayedChange = amount;
    }

    public void ReleaseDelayedChange()
    {
        if (m_DelayedAmount == 0) return;
        m_DelayedAmount = 0;
        Refresh();
    }

    public void Refresh()
    {
        if (m_Text is null) return;
        s_Number.Clear();
        s_Number.Append(m_ReportedBalance - m_DelayedAmount);
        m_Text.SetText(s_Number.string_base, s_Number.Length);
    }

    private void onBalanceChanged(cCurrencyDealer.EventType eventType, int value)
    {
        if (value == m_ReportedBalance) return;
        int old = m_ReportedBalance;
        m_ReportedBalance = value;
        if (eventType == cCurrencyDealer.EventType.OPENING_BALANCE) Refresh();
        else if (value - old != m_LastDelayedChange) m_iRefreshAfterFrame = Time.frameCount;
        m_LastDelayedChange = 0;
    }

    protected override void Update()
    {
        if (m_iRefreshAfterFrame >= 0 && Time.frameCount > m_iRefreshAfterFrame)
        {
            m_iRefreshAfterFrame = -1;
            if (m_bScaleWhenChanged) m_fScaleTimeCounter = m_fScaleTime;
            Refresh();
        }
        if (m_fScaleTimeCounter > 0f && m_Text is not null && m_ScaleCurve is not null)
        {
            m_fScaleTimeCounter = MathF.Max(0f, m_fScaleTimeCounter - Time.unscaledDeltaTime);
            float shape = Math.Clamp(m_ScaleCurve.Evaluate(1f - m_fScaleTimeCounter / m_fScaleTime), 0f, 1f);
            m_Text.transform.localScale = Vector3.One * (1f + (m_fScaleFactor - 1f) * shape);
        }
    }
}
