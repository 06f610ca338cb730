namespace VelvetComet;

/// <summary>A distance marker in the corridor: the start line, the best distance or today's best distance.</summary>
public class cMilestone : Behaviour
{
    /// <summary>
    /// A non-empty text replaces the border or centre texts; null or empty leaves them as they are. The marker has no
    /// texts of its own yet, so only the empty case applies.
    /// </summary>
    public void SetText(string? border, string? center)
    {
    }
}
