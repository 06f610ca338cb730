using Zorvane;

namespace VelvetComet;

/// <summary>
/// The gameplay camera rig. After every frame it follows the ship at a fixed distance; while a run is played it
/// rolls about the corridor axis, changing direction at random at ever shorter intervals and ever faster; in boost
/// mode it widens the field of view along one curve and narrows it back along another. It also holds the tutorial
/// pointers, picks its camera by graphics quality and starts and stops the skybox's time animation.
/// </summary>
public class cCameraManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the run, whose boost mode and ship the
    // camera follows.
    /// <summary>The run: its boost mode, and its ship's wall for the tutorial pointers.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    private static cPlayer? Player => Main.Player;
    /// <summary>The graphics quality that picks the camera.</summary>
    private static cQualityManager? QualityManager => Main.QualityManager;

    /// <summary>The camera follows the run's ship and boost mode every frame.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, PrototypeGameManager, nameof(PrototypeGameManager));

    /// <summary>How fast the roll speed moves toward its target, degrees per second per second.</summary>
    public float m_RotationChangeSpeed;
    /// <summary>Added to the roll speed at each direction change.</summary>
    public float m_RotateSpeedIncrement;
    /// <summary>Roll speed at run start, degrees per second.</summary>
    public float m_StartingRotateSpeed;
    public float m_MaxRotateSpeed;
    /// <summary>Subtracted from the interval between direction changes at each change.</summary>
    public float m_ChangeTimeDecrement;
    /// <summary>Interval between direction changes at run start, seconds.</summary>
    public float m_StartingChangeTime;
    public float m_MinChangeTime;
    /// <summary>Extra seconds before the first direction change of a run.</summary>
    public float m_InitialDelay;
    /// <summary>The object followed: the ship.</summary>
    public Transform? m_FollowTarget;
    /// <summary>The active camera, one of the two quality cameras.</summary>
    public Camera? m_MainCamera;
    /// <summary>Shown while boost mode lasts.</summary>
    public SceneObject? m_BoostModeEffects;
    /// <summary>Tutorial pointers to the left, upper and right walls.</summary>
    public SceneObject? m_FtuePointer;
    public SceneObject? m_FtuePointer2;
    public SceneObject? m_FtuePointer3;
    /// <summary>A count-down label that is only ever hidden.</summary>
    public TextLabel? m_CountDownText;
    public cMaterialTimeProperty? m_SkyBoxMaterialTimer;

    /// <summary>Which tutorial pointer each frame shows: LEFT the first, UP the second, RIGHT the third; DOWN and NONE none.</summary>
    public eCorridorSide m_eLastFtueSide = eCorridorSide.NONE;
    public float m_CurrentRotateSpeed;
    public float m_TargetRotateSpeed;
    /// <summary>Magnitude of the next target roll speed.</summary>
    public float m_RotateSpeed;
    public bool m_RotateEnabled;
    /// <summary>The first direction change of the run has happened.</summary>
    public bool m_bStartRotate;
    public float m_ChangeTimer;
    public float m_ChangeTime;
    public float m_fSkyBoxMaterialRefTime;
    public Transform? m_Transform;
    /// <summary>Follow distance along z: the ship's local z minus the rig's when the rig was created.</summary>
    public float m_Offset;
    public Camera? m_HighQualityCamera;
    public Camera? m_LowMidQualityCamera;
    /// <summary>Field of view over 0 to 1 when entering boost mode; its value at 1 is the boost field of view.</summary>
    public AnimationCurve? m_BoostModeFOV;
    /// <summary>Field of view over 0 to 1 when leaving boost mode; its value at 1 is the normal field of view.</summary>
    public AnimationCurve? m_BoostModeOffFOV;
    /// <summary>0 to 1: how far the field of view has gone toward boost.</summary>
    public float m_fBoostModeTimer;

    /// <summary>Registers first, so that a rig still missing its scene references is found all the same.</summary>
    protected override void Awake()
    {
        m_Transform = transform;
        Main.CameraManager = this;
        if (m_FollowTarget is not null) m_Offset = m_FollowTarget.localPosition.Z - m_Transform.localPosition.Z;
        HideCountDownText();
        if (m_SkyBoxMaterialTimer is null) return;
        m_fSkyBoxMaterialRefTime = m_SkyBoxMaterialTimer.m_TimeMultiplier;
        DisableSkyBoxCycling();
    }

    /// <summary>Follows the ship along z after the frame's other work, in every state.</summary>
    protected override void LateUpdate()
    {
        if (m_FollowTarget is null) return;
        var local = m_Transform!.localPosition;
        local.Z = m_FollowTarget.localPosition.Z - m_Offset;
        m_Transform.localPosition = local;
    }

    /// <summary>One frame of the run: pointers, field of view and roll.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        switch (m_eLastFtueSide)
        {
            case eCorridorSide.LEFT: ShowOnlyPointer(m_FtuePointer!); break;
            case eCorridorSide.UP: ShowOnlyPointer(m_FtuePointer2!); break;
            case eCorridorSide.RIGHT: ShowOnlyPointer(m_FtuePointer3!); break;
        }

        var run = PrototypeGameManager!;
        float fieldOfView;
        if (run.GetisInBoostMode())
        {
            m_fBoostModeTimer = MathF.Min(m_fBoostModeTimer + fDeltaTime, 1f);
            fieldOfView = m_BoostModeFOV!.Evaluate(m_fBoostModeTimer);
        }
        else
        {
            m_fBoostModeTimer = MathF.Max(m_fBoostModeTimer - fDeltaTime, 0f);
            fieldOfView = m_BoostModeOffFOV!.Evaluate(1f - m_fBoostModeTimer);
        }
        m_MainCamera!.fieldOfView = fieldOfView;

        if (m_RotateEnabled && !run.GetIsInDebugRenderMode()) Roll(fDeltaTime);
    }

    private void Roll(float fDeltaTime)
    {
        m_ChangeTimer -= fDeltaTime;
        if (m_ChangeTimer <= 0f)
        {
            m_RotateSpeed = MathF.Min(m_RotateSpeed + m_RotateSpeedIncrement, m_MaxRotateSpeed);
            m_ChangeTime = MathF.Max(m_ChangeTime - m_ChangeTimeDecrement, m_MinChangeTime);
            m_TargetRotateSpeed = EngineRandom.Range(0, 2) == 0 ? -m_RotateSpeed : m_RotateSpeed;
            m_ChangeTimer = m_ChangeTime;
            m_bStartRotate = true;
        }
        else if (!m_bStartRotate)
        {
            return;
        }

        m_CurrentRotateSpeed = MathEx.MoveTowards(m_CurrentRotateSpeed, m_TargetRotateSpeed, m_RotationChangeSpeed * fDeltaTime);
        SetRoll(m_Transform!.localEulerAngles.Z + m_CurrentRotateSpeed * fDeltaTime);
    }

    public virtual void SetShouldRotate(bool bRotate) => m_RotateEnabled = bRotate;

    /// <summary>Puts the rig back to its start of run: no pointers, label or boost effects, no roll.</summary>
    public virtual void Restart()
    {
        HideFtueMarker();
        HideCountDownText();
        m_BoostModeEffects?.SetActive(false);
        SetRoll(0f);
        m_RotateSpeed = m_StartingRotateSpeed;
        m_ChangeTime = m_StartingChangeTime;
        m_CurrentRotateSpeed = 0f;
        m_ChangeTimer = m_StartingChangeTime + m_InitialDelay;
        m_bStartRotate = false;
    }

    /// <summary>The high-quality camera at HIGH, the low/medium one otherwise; only the chosen one stays active.</summary>
    public virtual void CheckQualityCameraShouldBeEnabled()
    {
        // Without a quality manager the app runs at its default quality, MEDIUM.
        var quality = QualityManager?.GetQualityLevel() ?? cQualityManager.eQuality.MEDIUM;
        bool high = quality > cQualityManager.eQuality.MEDIUM;
        var chosen = high ? m_HighQualityCamera : m_LowMidQualityCamera;
        var other = high ? m_LowMidQualityCamera : m_HighQualityCamera;
        if (chosen is null) return;
        m_MainCamera = chosen;
        chosen.sceneObject.SetActive(true);
        other?.sceneObject.SetActive(false);
    }

    public virtual void StartBoostMode() => m_BoostModeEffects?.SetActive(true);

    public virtual void StopBoostMode() => m_BoostModeEffects?.SetActive(false);

    public virtual void OnGameover() => HideCountDownText();

    public virtual void SetFtueSide(eCorridorSide eSide) => m_eLastFtueSide = eSide;

    /// <summary>
    /// Steps the tutorial pointers by at most one wall: left, then up, then right, each once the ship is on the wall
    /// its pointer shows. True when the ship has reached the third wall.
    /// </summary>
    public virtual bool UpdateFTUEPointers()
    {
        var side = Player!.GetCurrentSide();
        if (m_FtuePointer!.activeSelf && side == eCorridorSide.LEFT)
        {
            m_FtuePointer.SetActive(false);
            m_FtuePointer2!.SetActive(true);
            m_eLastFtueSide = eCorridorSide.UP;
        }
        else if (m_FtuePointer2!.activeSelf && side == eCorridorSide.UP)
        {
            m_FtuePointer2.SetActive(false);
            m_FtuePointer3!.SetActive(true);
            m_eLastFtueSide = eCorridorSide.RIGHT;
        }
        else if (m_FtuePointer3!.activeSelf && side == eCorridorSide.RIGHT)
        {
            HideFtueMarker();
            return true;
        }
        return false;
    }

    public virtual void HideFtueMarker()
    {
        m_FtuePointer?.SetActive(false);
        m_FtuePointer2?.SetActive(false);
        m_FtuePointer3?.SetActive(false);
        m_eLastFtueSide = eCorridorSide.NONE;
    }

    /// <summary>Stops the skybox animation at its start.</summary>
    public void DisableSkyBoxCycling()
    {
        if (m_SkyBoxMaterialTimer is null) return;
        m_SkyBoxMaterialTimer.m_TimeMultiplier = 0f;
        m_SkyBoxMaterialTimer.m_CurrentTime = 0f;
    }

    /// <summary>Runs the skybox animation again from its start at its designer-set speed.</summary>
    public virtual void RestartSkyBoxCycling()
    {
        if (m_SkyBoxMaterialTimer is null) return;
        m_SkyBoxMaterialTimer.m_TimeMultiplier = m_fSkyBoxMaterialRefTime;
        m_SkyBoxMaterialTimer.m_CurrentTime = 0f;
    }

    public void HideCountDownText()
    {
        if (m_CountDownText is not null) m_CountDownText.sceneObject.SetActive(false);
    }

    /// <summary>The count-down label shows nothing.</summary>
    public void UpdateCountDownText(float fValue)
    {
    }

    private void ShowOnlyPointer(SceneObject shown)
    {
        m_FtuePointer?.SetActive(ReferenceEquals(shown, m_FtuePointer));
        m_FtuePointer2?.SetActive(ReferenceEquals(shown, m_FtuePointer2));
        m_FtuePointer3?.SetActive(ReferenceEquals(shown, m_FtuePointer3));
    }

    /// <summary>Sets the rig's local roll (Euler z) in degrees, keeping its pitch and yaw.</summary>
    private void SetRoll(float degrees)
    {
        var t = m_Transform!;
        var euler = t.localEulerAngles;
        euler.Z = degrees;
        t.localEulerAngles = euler;
    }
}
