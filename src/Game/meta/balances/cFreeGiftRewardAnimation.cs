namespace VelvetComet;

/// <summary>
/// Gem reward particles: a play unpacks its particles, lets them gather, then homes them in on the balance; a play
/// that adds its gems credits them to the gem wallet (with saving) when they arrive.
/// </summary>
public class cFreeGiftRewardAnimation : Behaviour
{
    public enum eState
    {
        NONE = 0,
        START = 1,
        UNPACK = 2,
        WAIT = 3,
        HOMING = 4,
        FINISHED = 5,
    }

    public eState m_State = eState.NONE;

    public int m_RewardPoolSize = 7;

    /// <summary>Particles in the current play.</summary>
    public int m_PlayCount;

    public float m_fUnpackTime = 0.4f;
    public float m_fWaitTime = 0.4f;
    public float m_fHomingTime = 0.5f;
    public float m_fStateTimer;

    /// <summary>The gems this play credits; 0 for a play that only shows them.</summary>
    public int m_nUnitsTotalCount;

    /// <summary>The gems credited so far.</summary>
    public int m_nUnitsGiven;

    /// <summary>Plays <paramref name="count"/> gems flying to the balance; with <paramref name="bAddCurrency"/> they are credited on arrival.</summary>
    public void Play(int count, bool bAddCurrency)
    {
        if (count <= 0) return;
        m_PlayCount = Math.Min(count, m_RewardPoolSize);
        m_nUnitsTotalCount = bAddCurrency ? count : 0;
        m_nUnitsGiven = 0;
        SetState(eState.START);
    }

    private void SetState(eState state)
    {
        m_State = state;
        m_fStateTimer = 0f;
    }

    protected override void Update()
    {
        if (m_State is eState.NONE or eState.FINISHED) return;
        m_fStateTimer += Time.deltaTime;
        switch (m_State)
        {
            case eState.START:
                SetState(eState.UNPACK);
                break;
            case eState.UNPACK when m_fStateTimer >= m_fUnpackTime:
                SetState(eState.WAIT);
                break;
            case eState.WAIT when m_fStateTimer >= m_fWaitTime:
                SetState(eState.HOMING);
                break;
            case eState.HOMING when m_fStateTimer >= m_fHomingTime:
                int remaining = m_nUnitsTotalCount - m_nUnitsGiven;
                if (remaining > 0) Main.PrototypeGameManager?.AddCurrencyAndAddToSaveData(remaining, true);
                m_nUnitsGiven = m_nUnitsTotalCount;
                SetState(eState.FINISHED);
                break;
        }
    }
}
