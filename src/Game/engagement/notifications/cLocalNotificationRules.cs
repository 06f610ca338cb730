namespace Zorvane;

/// <summary>
/// The game's notification rules: a permission request becomes due after a designer-set number of collected free
/// gifts, and stays due until the next collected gift or until a rules question consumes it.
/// </summary>
public class cLocalNotificationRules : cLocalNotificationManagerRules
{
    /// <summary>Preference (int): which entry of <see cref="m_GiftsBetweenRequests"/> applies now; may grow past the last one, which then stays in use.</summary>
    public const string m_FreeGiftIndexKey = "pref_notif_Index";

    /// <summary>Preference (int): gifts collected since the last request became due.</summary>
    public const string m_FreeGiftCounterKey = "pref_free_gift_counter";

    /// <summary>Designer-set: the gifts to collect before each request; the last entry serves every later request.</summary>
    public int[] m_GiftsBetweenRequests = [];

    /// <summary>A permission request is due (in memory only).</summary>
    public bool m_QueuePopup;

    public override void SetupRules()
    {
        if (Prefs.HasKey(m_FreeGiftIndexKey)) return;
        Prefs.SetInt(m_FreeGiftIndexKey, 0);
        Prefs.SetInt(m_FreeGiftCounterKey, 0);
    }

    /// <summary>A due request is consumed whichever question is asked.</summary>
    public override bool PassRulesForFirstRequest()
    {
        if (!m_QueuePopup) return false;
        m_QueuePopup = false;
        return true;
    }

    public override bool PassRulesForReRequest() => PassRulesForFirstRequest();

    /// <summary>Counts one collected free gift and stores the counters on disk at once.</summary>
    public void SetFreeGiftGiven()
    {
        if (m_GiftsBetweenRequests.Length == 0)
        {
            Log.Error("[cLocalNotificationRules] No gifts between requests are set; the collected gift is not counted.");
            return;
        }

        int index = Math.Clamp(Prefs.GetInt(m_FreeGiftIndexKey), 0, m_GiftsBetweenRequests.Length - 1);
        int counter = Prefs.GetInt(m_FreeGiftCounterKey) + 1;
        if (counter < m_GiftsBetweenRequests[index])
        {
            m_QueuePopup = false;
        }
        else
        {
            m_QueuePopup = true;
            index++;
            counter = 0;
        }

        Prefs.SetInt(m_FreeGiftCounterKey, counter);
        Prefs.SetInt(m_FreeGiftIndexKey, index);
        Prefs.Save();
    }
}
