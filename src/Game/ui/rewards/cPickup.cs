/*
 * Moves one pooled icon through a small state machine driven by LateUpdate. The manager creates
 * the icon, calls Init and then Created, and later calls Spawn, which fills in the positions and
 * times and starts DELAY. LateUpdate then advances at most one state per frame, with m_fTimer
 * shared by the states, until the flight ends in Kill, which reports to the manager and frees the
 * icon for reuse. Scales, curves and flight time are read from the type's shared cPickupData on
 * each frame, so changing them also affects icons already moving.
 */
using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// One reward icon: after its delay it spreads out from the source, waits, and flies to its destination, easing its
/// position and scale along its type's curves on game time; on arrival it reports its share of the amount and goes
/// back to the pool (<see cref="eState.DEAD"/>). It is visible only while it spreads, waits or flies.
/// </summary>
public class cPickup : Behaviour
{
    public enum eState { DELAY = 0, EXPLODE = 1, WAIT = 2, FLIGHT = 3, DEAD = 4 }

    /// <summary>
    /// Set by the manager after Spawn returns; Kill hands it back so that the manager can look up
    /// the destination.
    /// </summary>
    public cPickupManager.ePickupDestination m_PickupDestination = cPickupManager.ePickupDestination.NOT_SET;
    public cPickupManager.ePickupType m_PickupType = cPickupManager.ePickupType.NOT_SET;
    public RectTransform? m_RectTransform;
    /// <summary>
    /// The pool search hands out an icon only when this is DEAD.
    /// </summary>
    public eState m_State = eState.DEAD;
    /// <summary>Designer-set; the icon's own operations do not read it.</summary>
    public Transform? m_ParticleParent;
    public Image? m_OverwriteImage;
    /// <summary>Degrees per second about the y axis while visible.</summary>
    public float m_RotateSpeed;
    public bool m_Rotate;
    public Renderer[] m_Renderers = [];
    public Graphic[] m_Graphics = [];
    public cPickupManager.cPickupData? m_PickupData;
    public Vector3 m_SourcePosition;
    public Vector3 m_ExplodePosition;
    public Vector3 m_DestPosition;
    public float m_fDelayTime;
    public float m_fExplodeTime;
    public float m_fWaitTime;
    /// <summary>The amount this icon carries.</summary>
    public int m_nPerPickup;
    /// <summary>
    /// Lets the manager limit effects and sound to one icon of a burst.
    /// </summary>
    public bool m_bFirst;
    public bool m_bVisible;
    /// <summary>
    /// Seconds spent in the current state, including what was left over from the one before.
    /// </summary>
    public float m_fTimer;

    /// <summary>
    /// Must run before Spawn, which reads the data without a null check; LateUpdate does nothing
    /// until it is set.
    /// </summary>
    public void Init(cPickupManager.cPickupData pickupData) => m_PickupData = pickupData;

    /// <summary>A new icon gathers what draws it, every part hidden, and waits dead in its pool.</summary>
    internal void Created()
    {
        m_RectTransform ??= GetComponent<RectTransform>();
        m_Renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        m_Graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        // Forced because m_bVisible already starts as false: an unforced call would return early
        // and leave the parts enabled.
        SetVisible(false, bForce: true);
        Kill(bSendEvent: false);
    }

    /// <summary>
    /// Restarts the icon from scratch, so a reused one keeps no scale, timer or position from its
    /// last flight. It must be made active here because Kill switched it off.
    /// </summary>
    public void Spawn(Vector3 sourcePosition, Vector3 destPosition, float fDelayTime, float fExplodeTime, float fWaitTime, int nPerPickup, bool bWorld, bool bFirst)
    {
        var data = m_PickupData!;
        sceneObject.SetActive(true);
        SetVisible(false);
        transform.localScale = new Vector3(data.m_StartScale);
        if (m_Rotate) transform.localEulerAngles = new Vector3(0f, EngineRandom.Range(0f, 360f), 0f);
        // World spawns arrive as canvas coordinates around the centre, which suit
        // anchoredPosition; UI spawns arrive as scene positions.
        if (bWorld && m_RectTransform is not null) m_RectTransform.anchoredPosition = new Vector2(sourcePosition.X, sourcePosition.Y);
        else transform.position = sourcePosition;
        // Read back after placing, so that both kinds of source end up in the space of
        // transform.position, which the spread and the flight move through.
        m_SourcePosition = transform.position;
        // Fixed at spawn: the icon does not follow a destination that moves afterwards.
        m_DestPosition = destPosition;
        var spread = InsideUnitCircle() * data.m_ExplodeRadius;
        m_ExplodePosition = m_SourcePosition + new Vector3(spread, 0f);
        m_fDelayTime = fDelayTime;
        m_fExplodeTime = fExplodeTime;
        m_fWaitTime = fWaitTime;
        m_nPerPickup = nPerPickup;
        m_bFirst = bFirst;
        m_State = eState.DELAY;
        m_fTimer = 0f;
    }

    /// <summary>A point spread evenly over the unit disc.</summary>
    private static Vector2 InsideUnitCircle()
    {
        float angle = EngineRandom.Range(0f, 2f * MathF.PI);
        // The root offsets the growth of area with radius: a random 0.25 gives radius 0.5, so a
        // quarter of the points fall in the inner half, which holds a quarter of the area. Without
        // it they would crowd the centre.
        float radius = MathF.Sqrt(EngineRandom.value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    public void OverwriteImage(Sprite? overwriteSprite)
    {
        // A null sprite leaves the current image in place.
        if (m_OverwriteImage is not null && overwriteSprite is not null) m_OverwriteImage.sprite = overwriteSprite;
    }

    public void SetVisible(bool bValue, bool bForce = false)
    {
        if (bValue == m_bVisible && !bForce) return;
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].enabled = bValue;
        for (int i = 0; i < m_Graphics.Length; i++) m_Graphics[i].enabled = bValue;
        m_bVisible = bValue;
    }

    /// <summary>Ends the flight; with <paramref name="bSendEvent"/> the manager is told of the arrival.</summary>
    public void Kill(bool bSendEvent)
    {
        // Reported while the state is not yet DEAD, so a spawn started by a listener cannot pick
        // this same icon.
        if (bSendEvent) Main.PickupManager?.PickupKilled(m_PickupDestination, m_PickupType, m_nPerPickup, m_bFirst);
        sceneObject.SetActive(false);
        SetVisible(false);
        m_State = eState.DEAD;
    }

    /// <summary>
    /// Seconds from Spawn to arrival, with the icon's own stagger counted in the delay; without
    /// data the flight counts as zero.
    /// </summary>
    public float GetTotalDuration() => m_fDelayTime + m_fExplodeTime + m_fWaitTime + (m_PickupData?.m_FlightTime ?? 0f);

    public void WillBeDestroyed() { }

    protected override void LateUpdate()
    {
        if (m_State == eState.DEAD || m_PickupData is null) return;
        var data = m_PickupData;
        float dt = Time.deltaTime;
        m_fTimer += dt;
        switch (m_State)
        {
            case eState.DELAY:
                if (m_fTimer >= m_fDelayTime)
                {
                    m_State = eState.EXPLODE;
                    // Carrying the excess over keeps long frames from stretching the sequence:
                    // with a delay of 0.1 and the timer at 0.112, the spread starts at 0.012.
                    m_fTimer -= m_fDelayTime;
                }
                break;
            case eState.EXPLODE:
                // A spread time of zero fails this test at once and takes the other branch, so the
                // division below never sees zero. The flight is guarded in the same way.
                if (m_fTimer < m_fExplodeTime)
                {
                    float t = MathEx.Clamp01(m_fTimer / m_fExplodeTime);
                    transform.position = Vector3.Lerp(m_SourcePosition, m_ExplodePosition, data.m_ExplodeMovementCurve.Evaluate(t));
                    transform.localScale = new Vector3(Lerp(data.m_StartScale, data.m_ExplodeScale, data.m_ExplodeScaleCurve.Evaluate(t)));
                }
                else
                {
                    // Snaps to the exact end of the spread, since the last eased frame usually
                    // falls short of it and the flight starts from this point.
                    transform.localScale = new Vector3(data.m_ExplodeScale);
                    transform.position = m_ExplodePosition;
                    m_State = eState.WAIT;
                    m_fTimer -= m_fExplodeTime;
                }
                break;
            case eState.WAIT:
                if (m_fTimer >= m_fWaitTime)
                {
                    m_State = eState.FLIGHT;
                    m_fTimer -= m_fWaitTime;
                }
                break;
            case eState.FLIGHT:
                if (m_fTimer < data.m_FlightTime)
                {
                    float t = MathEx.Clamp01(m_fTimer / data.m_FlightTime);
                    transform.position = Vector3.Lerp(m_ExplodePosition, m_DestPosition, data.m_FlightMovementCurve.Evaluate(t));
                    transform.localScale = new Vector3(Lerp(data.m_ExplodeScale, data.m_FlightScale, data.m_FlightScaleCurve.Evaluate(t)));
                }
                else
                {
                    Kill(bSendEvent: true);
                }
                break;
        }
        // Worked out after the switch, so an icon leaving DELAY shows in this very frame and one
        // that has just arrived stays hidden.
        bool shown = m_State is eState.EXPLODE or eState.WAIT or eState.FLIGHT;
        if (shown && m_Rotate)
        {
            var angles = transform.localEulerAngles;
            transform.localEulerAngles = angles with { Y = angles.Y + m_RotateSpeed * dt };
        }
        SetVisible(shown);
    }

    /// <summary>
    /// Not clamped, so a curve that rises above 1 carries the scale past its target.
    /// </summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
