namespace VelvetComet;

public class cCameraManager : Behaviour
{
    protected override void Awake()
    {
        Main.CameraManager = this;
    }
}
