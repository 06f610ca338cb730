namespace VelvetComet;

/// <summary>The gameplay camera.</summary>
public class cCameraManager : Behaviour
{
    /// <summary>Shown while boost mode lasts.</summary>
    public SceneObject? m_BoostModeEffects;

    /// <summary>Follow distance: how far along z the rig stays behind the ship.</summary>
    public float m_Offset;

    protected override void Awake()
    {
        Main.CameraManager = this;
    }

    /// <summary>Puts the camera back to its start of run.</summary>
    public void Restart()
    {
    }

    /// <summary>Hides the boost-mode effects.</summary>
    public void StopBoostMode()
    {
        m_BoostModeEffects?.SetActive(false);
    }

    /// <summary>Hides the count-down label; the rig has no label yet, so there is nothing to hide.</summary>
    public void HideCountDownText()
    {
    }

    /// <summary>The count-down label is only ever hidden: a new value shows nothing.</summary>
    public void UpdateCountDownText(float fValue)
    {
    }
}
