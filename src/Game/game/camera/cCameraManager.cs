namespace VelvetComet;

/// <summary>The gameplay camera rig.</summary>
public class cCameraManager : Behaviour
{
    /// <summary>Shown while boost mode lasts.</summary>
    public SceneObject? m_BoostModeEffects;

    /// <summary>Tutorial pointers to the left, upper and right walls.</summary>
    public SceneObject? m_FtuePointer;
    public SceneObject? m_FtuePointer2;
    public SceneObject? m_FtuePointer3;

    /// <summary>Which tutorial pointer is shown: LEFT the first, UP the second, RIGHT the third; DOWN and NONE none forced.</summary>
    public eCorridorSide m_eLastFtueSide = eCorridorSide.NONE;

    /// <summary>Set each frame by the run manager.</summary>
    public bool m_RotateEnabled;

    protected override void Awake()
    {
        Main.CameraManager = this;
    }

    /// <summary>One frame of the pointers, the field of view and the roll.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        switch (m_eLastFtueSide)
        {
            case eCorridorSide.LEFT: ShowPointers(true, false, false); break;
            case eCorridorSide.UP: ShowPointers(false, true, false); break;
            case eCorridorSide.RIGHT: ShowPointers(false, false, true); break;
        }
    }

    public virtual void SetShouldRotate(bool bRotate)
    {
        m_RotateEnabled = bRotate;
    }

    /// <summary>Puts the camera back to its start of run.</summary>
    public virtual void Restart()
    {
        HideFtueMarker();
    }

    /// <summary>Picks the camera by graphics quality.</summary>
    public virtual void CheckQualityCameraShouldBeEnabled()
    {
    }

    public virtual void StartBoostMode()
    {
        m_BoostModeEffects?.SetActive(true);
    }

    public virtual void StopBoostMode()
    {
        m_BoostModeEffects?.SetActive(false);
    }

    /// <summary>The end of a run.</summary>
    public virtual void OnGameover()
    {
    }

    public virtual void SetFtueSide(eCorridorSide eSide)
    {
        m_eLastFtueSide = eSide;
    }

    /// <summary>
    /// Steps the tutorial pointers, at most one step per call: from the left wall to the ceiling to the right wall;
    /// true once the ship has reached the right wall under the third pointer.
    /// </summary>
    public virtual bool UpdateFTUEPointers()
    {
        var side = Main.PrototypeGameManager?.m_Player?.GetCurrentSide() ?? eCorridorSide.NONE;
        if (IsShown(m_FtuePointer) && side == eCorridorSide.LEFT)
        {
            ShowPointers(false, true, false);
            m_eLastFtueSide = eCorridorSide.UP;
        }
        else if (IsShown(m_FtuePointer2) && side == eCorridorSide.UP)
        {
            ShowPointers(false, false, true);
            m_eLastFtueSide = eCorridorSide.RIGHT;
        }
        else if (IsShown(m_FtuePointer3) && side == eCorridorSide.RIGHT)
        {
            HideFtueMarker();
            return true;
        }
        return false;
    }

    /// <summary>Hides the three pointers.</summary>
    public virtual void HideFtueMarker()
    {
        ShowPointers(false, false, false);
        m_eLastFtueSide = eCorridorSide.NONE;
    }

    /// <summary>Starts the skybox's time animation again from 0.</summary>
    public virtual void RestartSkyBoxCycling()
    {
    }

    private static bool IsShown(SceneObject? pointer) => pointer is not null && pointer.activeSelf;

    private void ShowPointers(bool first, bool second, bool third)
    {
        m_FtuePointer?.SetActive(first);
        m_FtuePointer2?.SetActive(second);
        m_FtuePointer3?.SetActive(third);
    }
}
