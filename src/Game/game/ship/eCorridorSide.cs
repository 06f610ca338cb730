namespace VelvetComet;

/// <summary>The walls of the square corridor: <c>DOWN</c> is the floor, <c>UP</c> the ceiling.</summary>
public enum eCorridorSide
{
    LEFT = 0,
    RIGHT = 1,
    UP = 2,
    DOWN = 3,
    NONE = 4,
}
