namespace VelvetComet;

/// <summary>An obstacle, gem row or pickup that the spawner places in the corridor.</summary>
public class cObstacle : Behaviour
{
}
