namespace VelvetComet;

/// <summary>The gameplay camera.</summary>
public class cCameraManager : Behaviour
{
    protected override void Awake()
    {
        Main.CameraManager = this;
    }

    /// <summary>Puts the camera back to its start of run.</summary>
    public virtual void Restart()
    {
    }
}
