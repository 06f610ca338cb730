namespace VelvetComet;

/// <summary>The boost pickup's collider object: touching it starts boost mode and collects its root.</summary>
public class cBoostModePickup : Behaviour
{
    public cObstacle? m_Obstacle;
}
