namespace Zorvane.SaveData;

/// <summary>The player's save component and its record.</summary>
public class cSaveDataComponent_Player : cSaveDataComponent
{
    /// <summary>The player record.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Player+cSaveDataPlayer")]
    public class cSaveDataPlayer : cSaveData
    {
        /// <summary>Offer-wall gems received and not yet credited.</summary>
        public int m_nOfferWallGems;

        /// <summary>Adds to the pending offer-wall gems; does not save.</summary>
        public void AddOfferWallGems(int nValue) => m_nOfferWallGems += nValue;
    }

    protected override void Awake()
    {
        Main.SaveDataComponentPlayer = this;
        m_SaveData = new cSaveDataPlayer();
    }
}
