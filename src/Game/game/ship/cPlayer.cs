namespace VelvetComet;

/// <summary>The ship.</summary>
public class cPlayer : Behaviour
{
}
