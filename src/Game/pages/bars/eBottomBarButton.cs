namespace VelvetComet;

/// <summary>The bottom bar's navigation buttons, in the bar's order; <see cref="NOOF"/> is the count.</summary>
public enum eBottomBarButton
{
    TrailShop = 0,
    ShipShop = 1,
    Play = 2,
    Leaderboard = 3,
    Settings = 4,
    NOOF = 5,
}
