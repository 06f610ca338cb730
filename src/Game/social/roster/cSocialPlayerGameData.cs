namespace Zorvane.ZVSocial;

/// <summary>The small per-player game-data block.</summary>
public class cSocialPlayerGameData
{
    public const string m_HighestLevelKey = "HighestLevel";

    public enum eUpdateDataRules
    {
        ALWAYS = 0,
        ONLY_IF_LARGER = 1,
        ONLY_IF_SMALLER = 2,
    }

    private int m_HighestLevel;

    public void ClearData() => m_HighestLevel = 0;

    public void CopyData(cSocialPlayerGameData? other)
    {
        if (other is not null) m_HighestLevel = other.m_HighestLevel;
    }

    public int GetHighestLevel() => m_HighestLevel;

    public void UpdateHighestLevel(int value, eUpdateDataRules rule)
    {
        bool take = rule switch
        {
            eUpdateDataRules.ALWAYS => true,
            eUpdateDataRules.ONLY_IF_LARGER => value > m_HighestLevel,
            eUpdateDataRules.ONLY_IF_SMALLER => value < m_HighestLevel,
            _ => false,
        };
        if (take) m_HighestLevel = value;
    }

    /// <summary>The block as a sync sends it: "HighestLevel" with the level.</summary>
    public Dictionary<string, object> GetDataForSync() => new() { [m_HighestLevelKey] = m_HighestLevel };

    /// <summary>Takes a synced highest level when it is larger; a value that is not a 32-bit number is ignored with a warning.</summary>
    public void UpdateDataFromSync(IReadOnlyDictionary<string, object> data)
    {
        if (!data.TryGetValue(m_HighestLevelKey, out var value)) return;
        int level;
        try
        {
            level = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning("cSocialPlayerGameData - synced " + m_HighestLevelKey + " is not a number and was ignored");
            return;
        }
        if (level > m_HighestLevel) m_HighestLevel = level;
    }
}
