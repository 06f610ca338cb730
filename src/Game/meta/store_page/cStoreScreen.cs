using System.Globalization;
using Zorvane;

namespace VelvetComet;

public class cStoreScreen : Behaviour, IPageInit
{
    /// <summary>Id of the theme whose video unlock was requested last.</summary>
    public string m_sVideoAdID { get; set; } = string.Empty;

    public void OnPageInit()
    {
        Main.StoreScreen = this;
    }

    /// <summary>
    /// A store video was watched to its reward: free gems are credited to the wallet and the player record; a theme's
    /// video unlock gains progress for <see cref="m_sVideoAdID"/>. The game is saved in every case.
    /// </summary>
    public void OnRewardVideoWatched(cVideoAdsManager.eAdType adType, int reward)
    {
        if (adType is >= cVideoAdsManager.eAdType.UNLOCK_SHIP_1 and <= cVideoAdsManager.eAdType.UNLOCK_TRAIL_3)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[cStoreScreen] Video Ad: theme '{0}' unlock progress increased.", m_sVideoAdID));
        }
        else if (adType == cVideoAdsManager.eAdType.STORE_FREE_COINS)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[cStoreScreen] Video Ad: Free gems reward: {0}", reward));
            Main.AnalyticsManager?.NewResourceEvent(eResourceFlowType.Source, "Diamonds", reward, "RewardedVideo", "StorePage");
            Main.PrototypeGameManager?.AddCurrencyAndAddToSaveData(reward, true);
        }
        Main.SaveDataManager?.SaveGame();
    }

    // --- Reached from the store buttons ---

    /// <summary>The ship tab: the press sound, and the player has seen the ship store's call to action (not saved).</summary>
    public virtual void GoToShipTab()
    {
        Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS);
        if (Main.SaveDataComponentPlayer is not null && Main.SaveDataPlayer is { } player) player.SeenShipStoreCTA = true;
    }

    /// <summary>The trail tab: the press sound, and the player has seen the trail store's call to action (not saved).</summary>
    public virtual void GoToTrailTab()
    {
        Main.AudioManager?.TryPlaySound(cAudioManager.eSound.BUTTON_PRESS);
        if (Main.SaveDataComponentPlayer is not null && Main.SaveDataPlayer is { } player) player.SeenTrailStoreCTA = true;
    }
}
