using System.Numerics;
using Zorvane;
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// The ship. It rides on one of the four walls of the square corridor, flies along the corridor's axis (z) ever
/// faster, and moves to another wall when the player taps that wall on the screen. During a run it is the touch
/// router's receiver; it turns the distance flown past the start line into the score and reacts to the obstacles,
/// gems and boost pickups its trigger volume touches. It has no frame callback: the run manager calls
/// <see cref="DoUpdate"/>.
/// </summary>
public class cPlayer : Behaviour, IReceiveInput
{
    /// <summary>Where the ship rides on one wall: its x and y, and its roll about the corridor axis in degrees.</summary>
    [Serializable]
    public class cMovePosition
    {
        public eCorridorSide m_MoveDirection = eCorridorSide.NONE;
        public Vector2 m_Position;
        public float m_Rotation;
    }

    private const float MinimumSwipeLength = 10f;

    /// <summary>The wall a run starts on.</summary>
    public eCorridorSide m_StartingPosition = eCorridorSide.NONE;
    /// <summary>Exactly one entry per wall.</summary>
    public cMovePosition[] m_AllMovePositions = [];
    /// <summary>Progress of a wall change (0 to 1) over normalised time (0 to 1).</summary>
    public AnimationCurve? m_MoveCurve;
    /// <summary>Seconds a wall change takes.</summary>
    public float m_MoveTime;
    /// <summary>The layers a tap's ray may hit.</summary>
    public LayerMask m_CorridorMask;
    public LayerMask m_FloorMask;
    public LayerMask m_CeilingMask;
    public LayerMask m_LWallMask;
    public LayerMask m_RWallMask;
    /// <summary>The tap ray's maximum length.</summary>
    public float m_RayLength;
    /// <summary>Plays the ship's death, reset and revival.</summary>
    public Animator? m_ShipEffectsAnimator;
    public int m_DeathTrigger;
    public int m_ResetTrigger;
    public int m_ResurrectTrigger;
    /// <summary>Parent of the ship's model; hidden while the ship is dead.</summary>
    public Transform? m_ShipHolder;
    /// <summary>The current model copy.</summary>
    public SceneObject? m_Ship;
    /// <summary>The model's trails.</summary>
    public cShipEffects? m_ShipEffects;
    public LayerMask m_ObstacleMask;
    public LayerMask m_GemPickupMask;
    public LayerMask m_BoostPickupMask;
    /// <summary>Distance flown in the gameplay state of this run.</summary>
    public float m_fAbsoluteDistanceTravelled;
    /// <summary>While set, obstacles do not kill the ship.</summary>
    [DebugMenuField("Prototype", "God Mode", true)]
    public bool m_GodMode;
    public Dictionary<eCorridorSide, cMovePosition> m_MovePositions = new(EnumKeys<eCorridorSide>.Comparer);
    /// <summary>The wall the ship is on and the wall it is moving to; equal when no move is under way.</summary>
    public eCorridorSide m_CurrentDirection = eCorridorSide.NONE;
    public eCorridorSide m_TargetDirection = eCorridorSide.NONE;
    /// <summary>The positions a move interpolates between.</summary>
    public cMovePosition? m_CurrentPosition;
    public cMovePosition? m_TargetPosition;
    /// <summary>Remaining time of the move.</summary>
    public float m_MoveTimer;
    /// <summary>Speed now, units per second.</summary>
    public float m_ForwardSpeed;
    /// <summary>The ramped speed outside boost mode.</summary>
    public float m_fNormalModeSpeed;
    /// <summary>The ship's local position; its z is the ship's z along the corridor.</summary>
    public Vector3 m_Position;
    /// <summary>The ship's local Euler angles; only the roll (z) changes.</summary>
    public Vector3 m_Rotation;
    /// <summary>A wall layer's one-bit mask to its wall.</summary>
    public Dictionary<int, eCorridorSide> m_MoveDirections = new();
    /// <summary>The last tap ray's hit.</summary>
    public RaycastHit m_RaycastHit;
    /// <summary>The run's fractional score.</summary>
    public float m_Score;
    public Transform? m_Transform;

    private Collider? m_Collider;
    private cThemeManager.ShipChanged? m_OnShipChanged;
    private cThemeManager.TrailChanged? m_OnTrailChanged;

    /// <summary>Distance flown past the start line; 0 before it.</summary>
    public float m_fDistanceTravelledFromStartline => MathF.Max(0f, m_fAbsoluteDistanceTravelled - Main.GameConfig!.m_fStartlineDistance);

    protected override void Awake()
    {
        for (int i = 0; i < m_AllMovePositions.Length; i++) m_MovePositions[m_AllMovePositions[i].m_MoveDirection] = m_AllMovePositions[i];
        m_MoveDirections[m_FloorMask.value] = eCorridorSide.DOWN;
        m_MoveDirections[m_CeilingMask.value] = eCorridorSide.UP;
        m_MoveDirections[m_LWallMask.value] = eCorridorSide.LEFT;
        m_MoveDirections[m_RWallMask.value] = eCorridorSide.RIGHT;
        m_DeathTrigger = Animator.StringToHash("Death");
        m_ResetTrigger = Animator.StringToHash("Reset");
        m_ResurrectTrigger = Animator.StringToHash("Resurrect");
        m_Transform = transform;
        m_Collider = GetComponent<Collider>();
        m_OnShipChanged = _ => SetupShipModel();
        m_OnTrailChanged = _ => SetupShipEffects();
    }

    /// <summary>The model and its trails follow whatever is equipped.</summary>
    protected override void OnEnable()
    {
        cThemeManager.OnShipChanged += m_OnShipChanged;
        cThemeManager.OnTrailChanged += m_OnTrailChanged;
    }

    protected override void OnDisable()
    {
        cThemeManager.OnShipChanged -= m_OnShipChanged;
        cThemeManager.OnTrailChanged -= m_OnTrailChanged;
    }

    protected override void Start() => SetupShipModel();

    public float GetMinimumSwipeLength() => MinimumSwipeLength;

    /// <summary>In the gameplay and tutorial states a tap sends the ship to the wall it hits.</summary>
    public void ProcessTapDown(Vector2 position)
    {
        var run = Main.PrototypeGameManager!;
        if (!run.GetIsInputEnabled()) return;
        DebugExtensions.LogSpam("Tapping on corridor");
        if (m_CurrentDirection != m_TargetDirection) return;

        var side = GetTappedSide(position);
        if (side == eCorridorSide.NONE)
        {
            Log.Error("Tap did not hit part of corridor");
            return;
        }
        DebugExtensions.LogSpam("Tap hit corridor moving to side:", side);
        run.IncreaseSideSwapsThisRun();
        Main.AudioManager!.TryPlaySound(eSound.CHANGE_WALL);
        ProcessMove(side, false);
    }

    public void ProcessTapUp(Vector2 start, Vector2 end)
    {
    }

    public void ProcessSwipe(Vector2 start, Vector2 end)
    {
    }

    /// <summary>The wall under a screen point: a ray from the gameplay camera against the wall layers, triggers included.</summary>
    private eCorridorSide GetTappedSide(Vector2 position)
    {
        var ray = Main.CameraManager!.m_MainCamera!.ScreenPointToRay(position);
        if (!Physics.Raycast(ray, out m_RaycastHit, m_RayLength, m_CorridorMask.value, hitTriggers: true)) return eCorridorSide.NONE;
        int layerMask = 1 << m_RaycastHit.collider!.sceneObject.layer;
        return m_MoveDirections.TryGetValue(layerMask, out var side) ? side : eCorridorSide.NONE;
    }

    /// <summary>Starts a move to <paramref name="side"/>, or with <paramref name="instant"/> puts the ship there at once (its z kept).</summary>
    private void ProcessMove(eCorridorSide side, bool instant)
    {
        var target = m_MovePositions[side];
        if (!instant)
        {
            m_TargetPosition = target;
            m_TargetDirection = side;
            m_MoveTimer = m_MoveTime;
            return;
        }
        m_CurrentPosition = target;
        m_TargetPosition = target;
        m_Rotation.Z = target.m_Rotation;
        m_Position.X = target.m_Position.X;
        m_Position.Y = target.m_Position.Y;
        var t = m_Transform!;
        t.localEulerAngles = m_Rotation;
        t.localPosition = new Vector3(m_Position.X, m_Position.Y, t.localPosition.Z);
        m_CurrentDirection = side;
        m_TargetDirection = side;
    }

    /// <summary>One frame of the wall change, the speed, the distance and the score.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        float z0 = m_Position.Z;
        if (m_CurrentDirection != m_TargetDirection)
        {
            m_MoveTimer -= fDeltaTime;
            if (m_MoveTimer > 0f)
            {
                float p = m_MoveCurve!.Evaluate(1f - m_MoveTimer / m_MoveTime);
                var from = m_CurrentPosition!;
                var to = m_TargetPosition!;
                m_Rotation.Z = LerpAngle(from.m_Rotation, to.m_Rotation, p);
                var xy = Vector2.Lerp(from.m_Position, to.m_Position, MathEx.Clamp01(p));
                m_Position.X = xy.X;
                m_Position.Y = xy.Y;
            }
            else
            {
                ProcessMove(m_TargetDirection, true);
            }
        }

        var run = Main.PrototypeGameManager!;
        var config = run.m_Configuration!;
        bool inGame = run.GetIsInGame();
        if (inGame)
        {
            float target;
            if (run.GetisInBoostMode())
            {
                target = config.m_BoostModeSpeed;
            }
            else
            {
                m_fNormalModeSpeed = MathF.Min(m_fNormalModeSpeed + config.m_SpeedIncrement * fDeltaTime, config.m_MaxSpeed);
                target = m_fNormalModeSpeed;
            }
            m_ForwardSpeed += (target - m_ForwardSpeed) * MathF.Min(fDeltaTime, 1f);
        }
        else
        {
            m_ForwardSpeed = config.m_StartingSpeed;
        }
        m_Position.Z += m_ForwardSpeed * fDeltaTime;

        if (inGame)
        {
            float step = m_Position.Z - z0;
            m_fAbsoluteDistanceTravelled += step;
            if (m_fAbsoluteDistanceTravelled >= config.m_fStartlineDistance)
            {
                m_Score += step * config.m_fScorePerDistanceMul;
                run.SetScore((int)m_Score);
            }
        }

        m_Transform!.localEulerAngles = m_Rotation;
        m_Transform.localPosition = m_Position;
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> degrees along the shorter arc; <paramref name="t"/> is clamped to 0..1.</summary>
    private static float LerpAngle(float from, float to, float t)
    {
        float delta = MathEx.Wrap360(to - from);
        if (delta > 180f) delta -= 360f;
        return from + delta * MathEx.Clamp01(t);
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other, entering: true);

    /// <summary>Leaving a boost pickup counts as touching it: a pickup whose entry was missed is still collected.</summary>
    protected override void OnTriggerExit(Collider other) => OnContact(other, entering: false);

    /// <summary>The other object's layer decides, tested in this order: obstacle, gem, boost pickup.</summary>
    private void OnContact(Collider other, bool entering)
    {
        int layer = other.sceneObject.layer;
        var run = Main.PrototypeGameManager!;
        if (m_ObstacleMask.Contains(layer))
        {
            if (entering && !m_GodMode && !run.GetisInBoostMode()) run.OnDeath();
            return;
        }
        if (m_GemPickupMask.Contains(layer))
        {
            if (entering && other.GetComponent<cGemPickup>() is { } gem)
            {
                Haptics.Play(HapticType.LightImpact);
                Main.AudioManager!.TryPlaySound(eSound.RUN_START);
                run.AddCurrency(gem.m_iValue);
                gem.m_Obstacle!.Kill(true);
            }
            return;
        }
        if (m_BoostPickupMask.Contains(layer) && !run.GetisInBoostMode() && other.GetComponent<cBoostModePickup>() is { } pickup)
        {
            Haptics.Play(HapticType.MediumImpact);
            run.TriggerBoostMode();
            pickup.m_Obstacle!.Kill(true);
        }
    }

    /// <summary>A new run: a fresh model, the receiver of taps, on the starting wall at the starting z and speed, nothing flown or scored.</summary>
    public virtual void Restart()
    {
        SetupShipModel();
        m_ShipEffectsAnimator!.ResetTrigger(m_DeathTrigger);
        m_ShipEffectsAnimator.SetTrigger(m_ResetTrigger);
        Main.InputManager!.RegisterInputReceiver(this, true);
        ProcessMove(m_StartingPosition, true);
        m_ShipHolder!.sceneObject.SetActive(true);
        var config = Main.GameConfig!;
        m_Position.Z = config.m_StartingZPosition;
        m_Transform!.localPosition = m_Position;
        PutDown();
        m_ForwardSpeed = config.m_StartingSpeed;
        m_fNormalModeSpeed = config.m_StartingSpeed;
        m_Score = 0f;
        m_fAbsoluteDistanceTravelled = 0f;
    }

    /// <summary>The fatal contact: no more taps, the death effect, the model hidden.</summary>
    public virtual void OnDeath()
    {
        Haptics.Play(HapticType.Failure);
        Main.InputManager!.RegisterInputReceiver(this, false);
        m_ShipEffectsAnimator!.SetTrigger(m_DeathTrigger);
        m_ShipHolder!.sceneObject.SetActive(false);
    }

    /// <summary>The end of a run: the ship's transform goes to the world origin; its stored position stays.</summary>
    public virtual void OnGameover()
    {
        m_Transform!.position = Vector3.Zero;
        PutDown();
    }

    /// <summary>Revival after a continue: on the floor at the starting speed, distance and score kept.</summary>
    public virtual void Resurrect()
    {
        m_ShipEffectsAnimator!.SetTrigger(m_ResurrectTrigger);
        Main.InputManager!.RegisterInputReceiver(this, true);
        ProcessMove(eCorridorSide.DOWN, true);
        PutDown();
        var config = Main.GameConfig!;
        m_ForwardSpeed = config.m_StartingSpeed;
        m_fNormalModeSpeed = config.m_StartingSpeed;
        m_ShipHolder!.sceneObject.SetActive(true);
    }

    /// <summary>Wipes the trails when the world shifts back to the origin.</summary>
    public virtual void ClearTrailsOnTheGo() => m_ShipEffects?.ClearTrails();

    /// <summary>Puts the ship on a wall at once with z 0; the positions a move interpolates between stay as they are.</summary>
    public virtual void SetCurentSideInstantly(eCorridorSide side)
    {
        m_CurrentDirection = side;
        m_TargetDirection = side;
        var wall = m_MovePositions[side];
        m_Position = new Vector3(wall.m_Position.X, wall.m_Position.Y, 0f);
        m_Rotation.Z = wall.m_Rotation;
        var t = m_Transform!;
        t.position = m_Position;
        t.eulerAngles = m_Rotation;
        PutDown();
    }

    /// <summary>
    /// The ship was placed rather than flown: its trigger volume starts where it is now, so nothing between the old and
    /// the new place is touched.
    /// </summary>
    private void PutDown() => m_Collider?.ResetSweep();

    /// <summary>Replaces the model under the holder with a copy of the equipped ship theme's, then its trails.</summary>
    public void SetupShipModel()
    {
        // A ship without a holder has no model to show.
        if (m_ShipHolder is null) return;
        var holder = m_ShipHolder.sceneObject;
        for (int i = holder.childCount - 1; i >= 0; i--) Destroy(holder.GetChild(i));
        m_Ship = SceneObject.Instantiate(Main.ThemeManager!.GetCurrentShipTheme().m_Template!, holder);
        m_Ship.transform.localRotation = Quaternion.Identity;
        m_Ship.transform.localPosition = Vector3.Zero;
        SetupShipEffects();
    }

    /// <summary>Mounts the equipped trail on the current model.</summary>
    public void SetupShipEffects()
    {
        if (m_Ship is null) return;
        m_ShipEffects = m_Ship.GetComponent<cShipEffects>();
        m_ShipEffects?.Setup();
    }

    public eCorridorSide GetCurrentSide() => m_CurrentDirection;

    /// <summary>Whether the camera rig is upside down relative to the ship.</summary>
    public bool IsCameraInverse() => Vector3.Dot(Main.CameraManager!.transform.up, m_Transform!.up) + 0.01f < 0f;
}
