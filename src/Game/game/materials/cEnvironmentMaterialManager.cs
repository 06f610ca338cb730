namespace VelvetComet;

/// <summary>The corridor's wall and skybox materials, animated from the ship's wall and boost mode.</summary>
public class cEnvironmentMaterialManager : Behaviour
{
    /// <summary>One frame of the wall and skybox animation.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
    }
}
