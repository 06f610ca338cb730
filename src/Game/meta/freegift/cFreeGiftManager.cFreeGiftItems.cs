using Zorvane.Store;

namespace VelvetComet;

public partial class cFreeGiftManager
{
    /// <summary>One weighted gift item: which currency of the catalogue, how likely, and how many.</summary>
    [Serializable]
    public class cFreeGiftItems
    {
        public string m_StoreItemId = ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID;
        public float m_Weighting = 1f;
        public int m_AmountMin = 1;
        public int m_AmountMax = 1;

        /// <summary>A uniform amount between the two bounds, both included, whichever way round they are set.</summary>
        public int GetRandomAmount() => EngineRandom.Range(Math.Min(m_AmountMin, m_AmountMax), Math.Max(m_AmountMin, m_AmountMax) + 1);
    }
}
