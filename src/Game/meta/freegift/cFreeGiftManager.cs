namespace VelvetComet;

public class cFreeGiftManager : Behaviour
{
    /// <summary>The countdown to the next free gift in seconds; 0 or less means ready.</summary>
    public float m_TimeRemaining;

    protected override void Awake()
    {
        Main.FreeGiftManager = this;
    }

    /// <summary>Makes the free gift ready at once; the record is not touched, so the next reload from it replaces the zero.</summary>
    public void SetTimeRemainingToZero() => m_TimeRemaining = 0f;
}
