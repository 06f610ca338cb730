namespace VelvetComet;

public class cFreeGiftWheelScreen : Behaviour, IPageInit
{
    public enum eState
    {
        Fresh = 0,
        SpinningInnerCircle = 1,
        PostInnerCircleSpin = 2,
        WaitingForSecondSpin = 3,
        SpinningOuterCircle = 4,
        PostOuterCircleSpin = 5,
        End = 6,
    }

    /// <summary>The wheel's flow state.</summary>
    public eState m_eState = eState.Fresh;

    public void OnPageInit()
    {
        Main.FreeGiftWheelScreen = this;
    }

    /// <summary>The bonus-spin video was watched: the outer multiplier ring may be spun, whatever the state.</summary>
    public void OnWatchedBonusSpinAd() => m_eState = eState.WaitingForSecondSpin;

    // --- The collect button ---

    /// <summary>Collects the wheel's reward: the free gift counts as collected and its countdown restarts, and the wheel ends.</summary>
    public virtual void CollectReward()
    {
        Main.FreeGiftManager?.CollectedFreeGift();
        m_eState = eState.End;
    }
}
