namespace VelvetComet;

/// <summary>A distance marker in the corridor: the start line, the best distance and the daily best distance.</summary>
public class cMilestone : Behaviour
{
}
