using System.Runtime.CompilerServices;

namespace VelvetComet;

/// <summary>The project's named physics layers, registered once when the program's code is loaded.</summary>
public static class GameLayers
{
    public const int UI = 5;
    public const int Player = 8;
    public const int Obstacle = 9;
    public const int GemPickup = 10;
    public const int BoostPickup = 11;
    /// <summary>The corridor's walls, one layer each, which a tap's ray looks for.</summary>
    public const int Floor = 12;
    public const int Ceiling = 13;
    public const int LeftWall = 14;
    public const int RightWall = 15;

#pragma warning disable CA2255 // The layer names are a project setting: they must exist before any scene is built.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        LayerTable.Register(UI, "UI");
        LayerTable.Register(Player, "Player");
        LayerTable.Register(Obstacle, "Obstacle");
        LayerTable.Register(GemPickup, "GemPickup");
        LayerTable.Register(BoostPickup, "BoostPickup");
        LayerTable.Register(Floor, "Floor");
        LayerTable.Register(Ceiling, "Ceiling");
        LayerTable.Register(LeftWall, "LeftWall");
        LayerTable.Register(RightWall, "RightWall");
    }
}
