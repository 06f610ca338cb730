namespace VelvetComet;

/// <summary>The walls of the square corridor; <see cref="DOWN"/> is the floor, <see cref="UP"/> the ceiling.</summary>
public enum eCorridorSide
{
    LEFT = 0,
    RIGHT = 1,
    UP = 2,
    DOWN = 3,
    NONE = 4,
}
