namespace VelvetComet;

/// <summary>The top bar's widgets, chosen per situation.</summary>
[Flags]
public enum eTopBarFlags
{
    SCORE = 1,
    BEST_SCORE = 2,
    CURRENCY = 4,
    PAUSE = 8,
    NO_ADS = 16,
    FREE_CURRENCY_VIDEO = 32,
}
