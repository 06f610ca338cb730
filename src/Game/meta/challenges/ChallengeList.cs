using Zorvane;

namespace VelvetComet;

/// <summary>The scene's challenge list, read from one resource whose entries are challenge definitions in list order.</summary>
public sealed class ChallengeList
{
    public const string Asset = "meta/ChallengeList";

    public List<cChallengeData> m_ChallengeList = new();

    /// <summary>The definitions; a missing or damaged file gives an empty list, which the challenge manager reports.</summary>
    public static List<cChallengeData> Load()
    {
        var text = Resources.LoadText(Asset);
        if (text is null)
        {
            Log.Error("[ChallengeList] No challenge list named '" + Asset + "'.");
            return new List<cChallengeData>();
        }
        var list = new ChallengeList();
        return DataAssetJson.Overwrite(list, text, null, Asset) ? list.m_ChallengeList : new List<cChallengeData>();
    }
}
