using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A gem counter showing the wallet total, or the gems of the current run. Every counter refreshes together whenever
/// the wallet changes, and as each reward particle lands.
/// </summary>
public class cCurrencyDisplay : Behaviour
{
    /// <summary>Designer-set: show the gems of the current run instead of the total.</summary>
    public bool m_bUseCurrentRunAmount;

    /// <summary>The text on the same object.</summary>
    public Text? m_Text;

    /// <summary>Every gem counter alive; a counter joins when created and leaves when destroyed with its page.</summary>
    public static readonly List<cCurrencyDisplay> m_AllCurrencyDipslays = new();

    /// <summary>The counters' one text buffer: a counter writes its number without making a string.</summary>
    private static readonly cSpeedString s_Number = new(cSpeedString.TextCapacity);

    protected override void Awake()
    {
        m_Text = GetComponent<Text>();
        m_AllCurrencyDipslays.Add(this);
    }

    protected override void OnEnable()
    {
        if (Main.PrototypeGameManager is not null) SetValue(Amount);
    }

    protected override void OnDestroy() => m_AllCurrencyDipslays.Remove(this);

    /// <summary>Sets every counter to its amount; nothing happens while there is no run manager.</summary>
    public static void RefreshAll()
    {
        if (Main.PrototypeGameManager is null) return;
        foreach (var display in m_AllCurrencyDipslays) display.SetValue(display.Amount);
    }

    /// <summary>
    /// The run's gems, or the wallet less the credited gems that reward particles are still carrying here, so the total
    /// counts up as they land.
    /// </summary>
    private int Amount => m_bUseCurrentRunAmount ? GetThisRunCurrencyAmount() : Math.Max(0, GetCurrentCurrencyAmount() - cFreeGiftRewardAnimation.GemsHeldBack());

    public void SetValue(int newValue)
    {
        if (m_Text is null) return;
        s_Number.Clear();
        s_Number.Append(newValue);
        m_Text.SetText(s_Number.string_base, s_Number.Length);
    }

    public static int GetThisRunCurrencyAmount() => Main.PrototypeGameManager?.GetCurrencyCollectedThisRun() ?? 0;

    public static int GetCurrentCurrencyAmount() => Main.PrototypeGameManager?.GetTotalCurrency() ?? 0;
}
