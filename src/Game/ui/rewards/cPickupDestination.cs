/*
 * Receives arrivals from the pickup manager and turns them into events, particles and a rotation
 * about the y axis. Awake registers the point with the manager and records the resting angle. The
 * manager then calls DoEffects, if the type allows it for that icon, followed by PickupKilled.
 * Update counts m_fTimer down and works out the angle; spin and sway share the timer, duration and
 * angle fields, and m_State decides which of them owns these.
 */
namespace VelvetComet;

/// <summary>
/// A named point reward icons fly to (a counter, for instance). Each arrival can raise its events with the icon's share
/// of the amount, play particles and an animation, and spin it: every arrival adds turns and time, and the spin winds
/// back to the starting angle; while idle it may sway to and fro. Its timers run on game time.
/// </summary>
public class cPickupDestination : Behaviour
{
    public enum eState { ROTATE = 0, IDLE = 1 }

    public Transform? m_Transform;
    /// <summary>Raised with the amount when an arrival triggers the effects.</summary>
    public event Action<int>? m_OnPickupEffectsEvent;
    /// <summary>Raised with the amount of every arrival.</summary>
    public event Action<int>? m_OnPickupKilledEvent;
    public cPickupManager.ePickupDestination m_PickupDestination = cPickupManager.ePickupDestination.NOT_SET;
    public ParticleSystem? m_Particles;
    public Animation? m_Animation;
    public ParticleSystem? m_RotationParticles;
    public AnimationCurve m_RotationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float m_DurationPerPickup;
    public int m_RotationsPerPickup;
    public bool m_Rotate;
    public ParticleSystem? m_SwayParticles;
    public AnimationCurve m_SwayCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float m_SwayDuration;
    /// <summary>Degrees.</summary>
    public float m_SwayAmount;
    public bool m_Sway;
    public eState m_State = eState.IDLE;
    public float m_fStartingRotation;
    /// <summary>
    /// While spinning, the angle the spin winds back from; while swaying, the far end of the sway.
    /// </summary>
    public float m_fCurrentRotation;
    public float m_fRotation;
    public float m_fDuration;
    public float m_fTimer;

    protected override void Awake()
    {
        m_Transform ??= transform;
        var manager = Main.PickupManager;
        // Registration is tried only here, so the manager must exist before this object awakes;
        // otherwise spawns aimed at this point are dropped.
        if (manager is null) Log.Warning("[cPickupDestination] " + name + " was created before the pickup manager and is not registered.");
        else manager.RegisterPickupDestination(this);
        m_fStartingRotation = m_fCurrentRotation = m_fRotation = transform.localEulerAngles.Y;
    }

    protected override void OnEnable()
    {
        m_RotationParticles?.Stop();
        m_SwayParticles?.Play();
        m_Particles?.Stop();
    }

    /// <summary>
    /// Runs before the manager lowers the amount in flight, whereas PickupKilled runs after it, so
    /// listeners of the two events see different totals.
    /// </summary>
    public void DoEffects(int nAmount)
    {
        m_OnPickupEffectsEvent?.Invoke(nAmount);
        if (m_Rotate)
        {
            if (m_State == eState.IDLE)
            {
                m_RotationParticles?.Play();
                m_SwayParticles?.Stop();
                // While idle the timer holds the rest of a sway or has run below zero; left as it
                // is, it would distort the spin's length.
                m_fTimer = 0f;
            }
            if (m_RotationsPerPickup > 0)
            {
                // Whole turns look the same at first and only add angle to unwind.
                m_fRotation += m_RotationsPerPickup * 360f;
                SetAngle(m_fRotation);
                m_fCurrentRotation = m_fRotation;
            }
            // Time left is kept and extended. With 0.5 seconds and one turn per arrival, a linear
            // curve and a resting angle of 0, a second arrival after 0.2 seconds finds 0.3 seconds
            // and 216 degrees left, and makes them 0.8 seconds and 576 degrees.
            m_fDuration = m_fTimer + m_DurationPerPickup;
            m_fTimer = m_fDuration;
            m_State = eState.ROTATE;
        }
        if (m_Animation is not null)
        {
            m_Animation.Play();
            m_Animation.enabled = false;
            m_Animation.enabled = true;
        }
        m_Particles?.Play();
    }

    public void PickupKilled(int nAmount) => m_OnPickupKilledEvent?.Invoke(nAmount);

    protected override void Update()
    {
        m_fTimer -= Time.deltaTime;
        if (m_Rotate && m_State == eState.ROTATE)
        {
            if (m_fTimer > 0f)
            {
                // Without turns per arrival the state still lasts its full time, for the
                // particles, but the angle is left alone.
                if (m_RotationsPerPickup > 0)
                    m_fRotation = Unclamped(m_fCurrentRotation, m_fStartingRotation, m_RotationCurve.Evaluate(1f - m_fTimer / m_fDuration));
            }
            else
            {
                m_RotationParticles?.Stop();
                m_SwayParticles?.Play();
                m_State = eState.IDLE;
                m_fTimer = 0f;
            }
        }
        if (m_Sway && m_State == eState.IDLE)
        {
            if (m_fTimer <= 0f)
            {
                // A curve value of 0 gives the starting angle and 1 gives m_SwayAmount degrees
                // below it.
                m_fCurrentRotation = m_fStartingRotation - m_SwayAmount;
                m_fDuration = m_fTimer = m_SwayDuration;
                m_fRotation = m_fStartingRotation;
            }
            // A sway duration of zero would divide by zero, so the angle then stays at the start.
            if (m_fDuration > 0f) m_fRotation = Unclamped(m_fStartingRotation, m_fCurrentRotation, m_SwayCurve.Evaluate(1f - m_fTimer / m_fDuration));
        }
        // Written only when spin or sway is in use, so other destinations keep whatever angle they
        // are given.
        if ((m_Rotate && m_RotationsPerPickup > 0) || m_Sway) SetAngle(m_fRotation);
    }

    private void SetAngle(float y)
    {
        var angles = transform.localEulerAngles;
        transform.localEulerAngles = angles with { Y = y };
    }

    private static float Unclamped(float from, float to, float t) => from + (to - from) * t;
}
