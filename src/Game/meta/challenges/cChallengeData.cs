using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// One designer-set challenge definition. Its required value X grows with the completed challenge sets:
/// X = min(start + sets × increment, max); the upper bound Y of the two between kinds follows the same rule.
/// </summary>
[Serializable]
public class cChallengeData : IRemoteAsset
{
    public eChallengeType m_eChallengeType = eChallengeType.NONE;
    public int m_iStartValue;
    public int m_iIncrement;
    public int m_iMaxValue;
    public int m_iYStartValue;
    public int m_iYIncrement;
    public int m_iYMaxValue;
    /// <summary>The gems paid when the challenge is met.</summary>
    public int m_iRewardValue;

    public int RequiredValue(int sets) => Grown(m_iStartValue, m_iIncrement, m_iMaxValue, sets);

    public int UpperBound(int sets) => Grown(m_iYStartValue, m_iYIncrement, m_iYMaxValue, sets);

    private static int Grown(int start, int increment, int max, int sets) => (int)Math.Min(start + (long)sets * increment, max);
}
