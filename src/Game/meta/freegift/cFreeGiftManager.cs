using Zorvane;

namespace VelvetComet;

public class cFreeGiftManager : Behaviour
{
    /// <summary>The countdown to the next free gift in seconds; 0 or less means ready.</summary>
    public float m_TimeRemaining;

    protected override void Awake()
    {
        Main.FreeGiftManager = this;
    }

    protected override void Start() => GetTimeTillNextFreeGift(true);

    /// <summary>The countdown runs on game time, so it stands still while the game is paused.</summary>
    protected override void Update()
    {
        if (m_TimeRemaining > 0f) m_TimeRemaining = MathF.Max(0f, m_TimeRemaining - Time.deltaTime);
    }

    /// <summary>Coming back reloads the wall-clock countdown from the record.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) GetTimeTillNextFreeGift(true);
    }

    /// <summary>Designer-set: the waits between gifts in seconds, one per gift collected so far; the last serves every later gift.</summary>
    public int[] m_FreeGiftTimeIntervals = [];

    /// <summary>The interval table's entry at the index, clamped to the table; 0 for an empty table.</summary>
    public int GetNextTimeInterval(int lastIndexGiven) =>
        m_FreeGiftTimeIntervals.Length == 0 ? 0 : m_FreeGiftTimeIntervals[Math.Clamp(lastIndexGiven, 0, m_FreeGiftTimeIntervals.Length - 1)];

    /// <summary>
    /// The countdown in whole seconds: recomputed from the player record (and kept) when asked, else the one in memory.
    /// 0, changing nothing, while no player record exists.
    /// </summary>
    public int GetTimeTillNextFreeGift(bool getFromSaveData)
    {
        if (!getFromSaveData) return (int)m_TimeRemaining;
        var record = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        if (record is null) return 0;
        record.GetLastFreeGiftData(out int lastTime, out int elapsed, out int lastIndex);
        int countdown = lastTime == -1 && lastIndex == -1 ? 0 : Math.Max(0, GetNextTimeInterval(lastIndex) - elapsed);
        m_TimeRemaining = countdown;
        return countdown;
    }

    /// <summary>
    /// One gift was collected: the record counts it and restarts the countdown at the next interval (and saves), and
    /// the notification rules hear of it.
    /// </summary>
    public void CollectedFreeGift()
    {
        var record = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        if (record is null) return;
        record.GetLastFreeGiftData(out _, out _, out int lastIndex);
        int next = Math.Min(lastIndex + 1, Math.Max(0, m_FreeGiftTimeIntervals.Length - 1));
        record.IncreaseFreeGiftRecieved();
        record.SetLastFreeGiftData(next);
        GetTimeTillNextFreeGift(true);
        (Main.UserNotificationManager?.GetLocalNotificationRules() as cLocalNotificationRules)?.SetFreeGiftGiven();
    }

    /// <summary>Makes the free gift ready at once; the record is not touched, so the next reload from it replaces the zero.</summary>
    public void SetTimeRemainingToZero() => m_TimeRemaining = 0f;
}
