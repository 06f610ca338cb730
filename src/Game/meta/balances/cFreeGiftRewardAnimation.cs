using System.Numerics;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// Gem reward particles: a pool of copies of one particle that burst out from a start point, gather around a wait
/// point and then home in on an end point. A reward is credited once, when it is granted (<see cref="Play"/> with
/// <c>addToCurrency</c>, or by the caller before a <see cref="HoldBack"/>): the wallet and the player record take it
/// and the game is saved at once, so a play cut short, a page hidden during a play or a second play over the first
/// never loses gems. Only the gem counters wait for the particles: they leave out the gems still flying and count up
/// by each particle's share as it lands.
/// </summary>
public class cFreeGiftRewardAnimation : Behaviour
{
    public enum eState
    {
        NONE = 0,
        START = 1,
        UNPACK = 2,
        WAIT = 3,
        HOMING = 4,
        FINISHED = 5,
    }

    /// <summary>One particle of the pool.</summary>
    public class cRewardParticle
    {
        public Transform? m_Transform;
        public Vector3 m_WaitPosition;
        public Vector3 m_TargetPosition;
        public float m_fTimer;
        /// <summary>The gems it stands for.</summary>
        public int m_nValue;
        /// <summary>Its roll about the view axis, in degrees.</summary>
        public float m_fAngle;
    }

    public eState m_State;
    public SceneObject? m_RewardTemplate;
    public int m_RewardPoolSize = 7;
    public cRewardParticle[] m_RewardPool = [];
    /// <summary>Particles in the current play.</summary>
    public int m_PlayCount;
    public float m_fUnpackTime = 0.4f;
    public float m_fWaitTime = 0.4f;
    public float m_fHomingTime = 0.5f;
    public float m_fStateTimer;
    /// <summary>The stagger between particles.</summary>
    public float m_fUnpackDelay = 0.1f;
    public float m_fHomingDelay = 0.1f;
    public Transform? m_StartTransform;
    public Transform? m_WaitTransform;
    public Transform? m_EndTransform;
    public AnimationCurve? m_UnpackPositionCurve;
    public AnimationCurve? m_UnpackScaleCurve;
    public AnimationCurve? m_HomingPositionCurve;
    public AnimationCurve? m_HomingScaleCurve;
    public AnimationCurve? m_WaitHeightOffsetCurve;
    /// <summary>The gems this play carries to the counters.</summary>
    public int m_nUnitsTotalCount;
    /// <summary>The gems whose particles have arrived.</summary>
    public int m_nUnitsGiven;
    /// <summary>Credited gems kept off the counters for the next play to carry (<see cref="HoldBack"/>).</summary>
    public int m_nUnitsHeldForPlay;
    /// <summary>The gems of this play that are still flying, kept off the counters until they land.</summary>
    public int m_nUnitsInFlight;
    /// <summary>Set while particles home in.</summary>
    public bool m_bCollectingGift;
    public int m_nCircularThreshold = 6;
    public float m_fMaxWidth = 3f;
    public float m_fScaleBonus = 1f;

    /// <summary>
    /// The particle components that have kept gems back, while they live: the gem counters leave those gems out. A
    /// component joins when it first keeps gems back, which may come before its own creation callback (a page's
    /// script holds a reward back as the page first shows).
    /// </summary>
    private static readonly List<cFreeGiftRewardAnimation> s_All = new();
    private bool m_bListed;

    /// <summary>The credited gems that particles still keep off the gem counters.</summary>
    public static int GemsHeldBack()
    {
        int gems = 0;
        for (int i = 0; i < s_All.Count; i++) gems += s_All[i].m_nUnitsHeldForPlay + s_All[i].m_nUnitsInFlight;
        return gems;
    }

    protected override void Awake()
    {
        m_RewardPool = new cRewardParticle[Math.Max(0, m_RewardPoolSize)];
        var wait = PointOf(m_WaitTransform);
        for (int i = 0; i < m_RewardPool.Length; i++)
        {
            var copy = m_RewardTemplate is null ? new SceneObject("RewardParticle", sceneObject) : SceneObject.Instantiate(m_RewardTemplate, sceneObject);
            copy.SetActive(false);
            m_RewardPool[i] = new cRewardParticle { m_Transform = copy.transform, m_WaitPosition = wait };
        }
    }

    protected override void OnEnable() => m_bCollectingGift = false;

    /// <summary>
    /// A play is kept while the page is hidden; its particles are hidden and stay so, and the counters show the gems
    /// they carried at once, since those will not land.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var particle in m_RewardPool) particle.m_Transform?.sceneObject.SetActive(false);
        ShowHeldGems();
    }

    protected override void OnDestroy()
    {
        s_All.Remove(this);
        cCurrencyDisplay.RefreshAll();
    }

    public bool IsPlaying() => m_State != eState.NONE;

    /// <summary>
    /// Keeps <paramref name="gems"/> that the caller has just credited off the gem counters until this component's next
    /// play lands them, so a reward granted ahead of its particles still counts up on the counters as they arrive.
    /// </summary>
    public void HoldBack(int gems)
    {
        if (gems <= 0) return;
        Enlist();
        m_nUnitsHeldForPlay += gems;
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>
    /// Starts a play of <paramref name="rewardCount"/> gems. With <paramref name="addToCurrency"/> the gems are credited
    /// now: added to the wallet, stored in the player record and saved, but not counted as gems of the run. The play
    /// carries them, with any held back for it, to the counters particle by particle. Without either, the play is only
    /// a picture of gems the caller has credited. Gems of an earlier play still flying show on the counters at once.
    /// </summary>
    public void Play(int rewardCount, bool addToCurrency)
    {
        Enlist();
        if (addToCurrency && rewardCount > 0)
        {
            m_nUnitsHeldForPlay += rewardCount;
            Credit(rewardCount);
        }
        m_nUnitsTotalCount = m_nUnitsHeldForPlay;
        m_nUnitsInFlight = m_nUnitsTotalCount;
        m_nUnitsHeldForPlay = 0;
        m_nUnitsGiven = 0;
        cCurrencyDisplay.RefreshAll();
        m_PlayCount = Math.Min(Math.Max(rewardCount, 1), m_RewardPool.Length);
        EnterState(eState.START);
    }

    private static void Credit(int gems)
    {
        if (Main.PrototypeGameManager is { } run)
        {
            run.CreditReward(gems, true);
            return;
        }
        if (Main.SaveDataComponentPlayer is null || Main.SaveDataPlayer is not { } record) return;
        record.SetCurrency(Counts.Add(record.GetCurrency(), gems));
        Main.SaveDataManager?.SaveGame();
    }

    private void EnterState(eState state)
    {
        m_State = state;
        switch (state)
        {
            case eState.START:
                var start = PointOf(m_StartTransform);
                var scale = Vector3.One * Curve(m_UnpackScaleCurve, 0f, 1f);
                int share = m_PlayCount == 0 ? 0 : m_nUnitsTotalCount / m_PlayCount;
                for (int i = 0; i < m_PlayCount; i++)
                {
                    var particle = m_RewardPool[i];
                    var t = particle.m_Transform!;
                    t.position = start;
                    t.localScale = scale;
                    t.sceneObject.SetActive(isActiveAndEnabled);
                    particle.m_nValue = i == m_PlayCount - 1 ? m_nUnitsTotalCount - share * (m_PlayCount - 1) : share;
                }
                m_nUnitsGiven = 0;
                break;
            case eState.UNPACK:
                LayOutWaitPositions();
                m_fStateTimer = m_fUnpackTime;
                break;
            case eState.WAIT:
                m_fStateTimer = m_fWaitTime;
                break;
            case eState.HOMING:
                for (int i = 0; i < m_PlayCount; i++) m_RewardPool[i].m_fTimer = m_fHomingTime + i * m_fHomingDelay;
                m_fStateTimer = m_fHomingTime;
                break;
            case eState.FINISHED:
                foreach (var particle in m_RewardPool) particle.m_Transform?.sceneObject.SetActive(false);
                ShowGemsInFlight();
                break;
        }
    }

    /// <summary>One particle stays on the wait point; more than the threshold form a circle, the others a row.</summary>
    private void LayOutWaitPositions()
    {
        var wait = PointOf(m_WaitTransform);
        float halfWidth = Math.Clamp(m_PlayCount * 0.5f, 0f, m_fMaxWidth);
        for (int i = 0; i < m_PlayCount; i++)
        {
            var particle = m_RewardPool[i];
            var position = wait;
            float angle = 0f;
            if (m_PlayCount > m_nCircularThreshold)
            {
                float a = i * 360f / m_PlayCount;
                float radians = a * MathF.PI / 180f;
                position.X += MathF.Sin(radians) * m_fMaxWidth;
                position.Y += MathF.Cos(radians) * m_fMaxWidth;
                angle = -a;
            }
            else if (m_PlayCount > 1)
            {
                float f = (float)i / (m_PlayCount - 1);
                position.X += halfWidth * (2f * f - 1f);
                position.Y += Curve(m_WaitHeightOffsetCurve, f, 0f);
            }
            particle.m_WaitPosition = position;
            SetAngle(particle, angle);
            particle.m_fTimer = m_fUnpackTime + i * m_fUnpackDelay;
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (m_fStateTimer > 0f) m_fStateTimer = MathF.Max(0f, m_fStateTimer - dt);
        switch (m_State)
        {
            case eState.START:
                EnterState(eState.UNPACK);
                break;
            case eState.UNPACK:
                UpdateUnpack(dt);
                break;
            case eState.WAIT:
                if (m_fStateTimer <= 0f) EnterState(eState.HOMING);
                break;
            case eState.HOMING:
                UpdateHoming(dt);
                break;
            case eState.FINISHED:
                EnterState(eState.NONE);
                break;
        }
    }

    private void UpdateUnpack(float dt)
    {
        var start = PointOf(m_StartTransform);
        float lastProgress = 0f;
        for (int i = 0; i < m_PlayCount; i++)
        {
            var particle = m_RewardPool[i];
            particle.m_fTimer = MathF.Max(0f, particle.m_fTimer - dt);
            float p = particle.m_fTimer > m_fUnpackTime ? 0f : 1f - particle.m_fTimer / m_fUnpackTime;
            var t = particle.m_Transform!;
            t.position = Vector3.Lerp(start, particle.m_WaitPosition, Curve(m_UnpackPositionCurve, p, p));
            t.localScale = Vector3.One * (Curve(m_UnpackScaleCurve, p, 1f) * m_fScaleBonus);
            lastProgress = p;
        }
        if (lastProgress >= 1f) EnterState(eState.WAIT);
    }

    private void UpdateHoming(float dt)
    {
        bool lastArrived = true;
        for (int i = 0; i < m_PlayCount; i++)
        {
            var particle = m_RewardPool[i];
            var t = particle.m_Transform!;
            if (!t.sceneObject.activeSelf) continue;
            particle.m_fTimer = MathF.Max(0f, particle.m_fTimer - dt);
            float p = particle.m_fTimer > m_fHomingTime ? 0f : 1f - particle.m_fTimer / m_fHomingTime;
            if (p >= 1f)
            {
                Land(particle.m_nValue);
                t.sceneObject.SetActive(false);
                lastArrived = true;
                continue;
            }
            lastArrived = false;
            particle.m_TargetPosition = PointOf(m_EndTransform);
            m_bCollectingGift = true;
            t.position = Vector3.Lerp(particle.m_WaitPosition, particle.m_TargetPosition, Curve(m_HomingPositionCurve, p, p));
            t.localScale = Vector3.One * (Curve(m_HomingScaleCurve, p, 1f) * m_fScaleBonus);
            if (m_PlayCount >= m_nCircularThreshold)
            {
                float target = particle.m_fAngle > 180f ? 360f : 0f;
                SetAngle(particle, particle.m_fAngle + (target - particle.m_fAngle) * p);
            }
        }
        if (lastArrived) EnterState(eState.FINISHED);
    }

    private void Enlist()
    {
        if (m_bListed) return;
        m_bListed = true;
        s_All.Add(this);
    }

    /// <summary>A particle arrives: the counters show its gems, with the gem sound.</summary>
    private void Land(int gems)
    {
        if (gems <= 0) return;
        m_nUnitsGiven += gems;
        m_nUnitsInFlight = Math.Max(0, m_nUnitsInFlight - gems);
        Main.AudioManager?.TryPlaySound(cAudioManager.eSound.CURRENCY_COLLECT);
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>The play is over: whatever it still carried (particles hidden on the way) shows on the counters.</summary>
    private void ShowGemsInFlight()
    {
        if (m_nUnitsInFlight == 0) return;
        m_nUnitsInFlight = 0;
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>Nothing will land while the component is off: every gem it keeps back shows on the counters.</summary>
    private void ShowHeldGems()
    {
        m_nUnitsHeldForPlay = 0;
        m_nUnitsInFlight = 0;
        cCurrencyDisplay.RefreshAll();
    }

    private static void SetAngle(cRewardParticle particle, float degrees)
    {
        particle.m_fAngle = degrees;
        particle.m_Transform!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private Vector3 PointOf(Transform? point) => point?.position ?? transform.position;

    /// <summary>A designer curve's value, or <paramref name="unset"/> without one (a straight blend at full size, no height offset).</summary>
    private static float Curve(AnimationCurve? curve, float t, float unset) => curve is { length: > 0 } ? curve.Evaluate(t) : unset;
}
