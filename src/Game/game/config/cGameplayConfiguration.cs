namespace VelvetComet;

/// <summary>The designer-set tuning of runs.</summary>
public class cGameplayConfiguration
{
}
