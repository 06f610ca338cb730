namespace Zorvane.UI;

/// <summary>
/// A number shown eased towards its target: each new target starts a transition from where the shown value stands,
/// after an optional delay, over a set time on the game's scaled time, along an ease-in-out curve. A component that
/// keeps one among its designer values may have the smooth time, delay and curve replaced by its designer data.
/// It allocates nothing after it is made.
/// </summary>
[Serializable]
public sealed class cSmoothValue
{
    /// <summary>The target.</summary>
    public float m_fActualValue;

    /// <summary>The shown (eased) value.</summary>
    public float mf_DynamicValue;

    /// <summary>The shown value when the current transition began.</summary>
    public float m_fFromValue;

    /// <summary>Designer-set: seconds of delay before each new transition.</summary>
    public float m_fSetDelay;

    public float m_fDelayTimer;

    /// <summary>Seconds one transition takes; 0 or less reaches the target on the next tick.</summary>
    public float m_fSmoothTime = 1f;

    public float m_fSmoothTimeTimer;

    public bool m_bIsIdle = true;

    /// <summary>Ease-in-out from (0, 0) to (1, 1) with flat ends: 3t² − 2t³.</summary>
    public AnimationCurve m_SmoothingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public cSmoothValue(float value, float smoothTime)
    {
        m_fActualValue = mf_DynamicValue = m_fFromValue = value;
        m_fSmoothTime = smoothTime;
        m_fSmoothTimeTimer = 0f;
        m_bIsIdle = true;
    }

    /// <summary>Starts a transition to <paramref name="newValue"/>; the current target changes nothing.</summary>
    public void SetValue(float newValue)
    {
        if (newValue == m_fActualValue) return;
        m_bIsIdle = false;
        m_fFromValue = mf_DynamicValue;
        m_fActualValue = newValue;
        m_fSmoothTimeTimer = m_fSmoothTime;
        m_fDelayTimer = m_fSetDelay;
    }

    /// <summary>Advances by this frame's scaled time.</summary>
    public void Tick() => Tick(Time.deltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; the part of a frame after the delay counts towards the transition.</summary>
    public void Tick(float deltaTime)
    {
        if (m_bIsIdle) return;
        float dt = deltaTime;
        if (m_fDelayTimer > 0f)
        {
            m_fDelayTimer -= dt;
            if (m_fDelayTimer > 0f) return;
            dt = -m_fDelayTimer;
            m_fDelayTimer = 0f;
        }
        m_fSmoothTimeTimer = MathF.Max(0f, m_fSmoothTimeTimer - dt);
        if (!(m_fSmoothTimeTimer > 0f))
        {
            Finish();
            return;
        }
        mf_DynamicValue = MathEx.LerpUnclamped(m_fFromValue, m_fActualValue, m_SmoothingCurve.Evaluate(GetProgress()));
    }

    public float GetValue() => mf_DynamicValue;

    /// <summary>How far the transition has come, 0 to 1; 1 when idle or when the smooth time is not positive.</summary>
    public float GetProgress()
    {
        if (m_bIsIdle || !(m_fSmoothTime > 0f)) return 1f;
        return MathEx.Clamp01(1f - m_fSmoothTimeTimer / m_fSmoothTime);
    }

    public bool IsBusy() => !m_bIsIdle;

    public bool IsDone() => m_bIsIdle;

    /// <summary>Ends any transition at once at the target.</summary>
    public void Skip()
    {
        m_fSmoothTimeTimer = 0f;
        Finish();
    }

    private void Finish()
    {
        m_bIsIdle = true;
        mf_DynamicValue = m_fFromValue = m_fActualValue;
    }
}
