namespace VelvetComet;

/// <summary>Gives its object the camera rig's world rotation after every frame.</summary>
public class cCameraRotationMatcher : Behaviour
{
    protected override void LateUpdate() => transform.rotation = Main.CameraManager!.m_Transform!.rotation;
}
