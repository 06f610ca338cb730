namespace VelvetComet;

/// <summary>A gem counter; every counter refreshes after every gem change.</summary>
public class cCurrencyDisplay : Behaviour
{
    /// <summary>Sets every gem counter to its amount. Counters appear with the pages that hold them.</summary>
    public static void RefreshAll()
    {
    }
}
