using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// One ring of the reward wheel: its segment labels, the half-turn intro spin into a random segment each time the page
/// shows, and the prize spin that turns whole revolutions (set by the swipe) and stops on the segment chosen before it
/// starts, clicking as segments pass the pointer. The wheel angle is the rectangle's rotation about the view axis.
/// </summary>
public class cFreeGiftWheel : Behaviour, IPageInit
{
    /// <summary>The wheel angle at which a segment faces the pointer is its middle angle plus this.</summary>
    public const float m_fAngleOffset = 180f;

    private const float ClickGap = 0.05f;

    public cFreeGiftData? m_GiftsData;
    public Material? m_WheelMaterial;
    public RectTransform? m_WheelRectTransform;
    public bool m_bKeepSegmentTextUpsided;
    public Text? m_TemplateTextLabel;
    public Text[] m_TextLabels = [];
    public RectTransform[] m_TextLabelsRectTransforms = [];
    public float m_fTextLabelOffset;
    /// <summary>Spin progress (0 to 1) to interpolation weight (0 to 1); it must map 1 to 1 for the wheel to stop on the prize.</summary>
    public AnimationCurve m_SpinCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float m_fSpinDuration = 3f;
    public float m_fSpinTimer;
    public float m_fSpinFromAngle, m_fSpinToAngle;
    public int m_iSpinToIndex;
    public int m_iMinSpinRevolutions;
    public float m_fIntroSpinAngle = 180f;
    public float m_fIntroSpinDuration = 1f;
    public bool m_bIsIntroSpin;
    /// <summary>The outer ring, whose segments multiply the inner prize.</summary>
    public bool m_bIsBonusWheel;
    public int m_iLastAudioSeg;
    /// <summary>Degrees between clicks; 0 or less means one segment.</summary>
    public float m_fAudioSegAngle;
    public float m_fAudioClickDelay;

    public bool IsBonusWheel => m_bIsBonusWheel;

    private int SectionCount => m_GiftsData?.m_iSectionCount ?? 0;

    private cAudioManager.eSound ClickSound => m_bIsBonusWheel ? cAudioManager.eSound.WHEEL_BONUS_SPIN : cAudioManager.eSound.WHEEL_SPIN;

    public void OnPageInit()
    {
        m_GiftsData?.Initialize();
        InitializeTextLabels();
    }

    protected override void OnEnable()
    {
        m_fSpinTimer = 0f;
        TickTextRotation();
        StartIntroSpin();
    }

    /// <summary>The wheel angle in [0, 360).</summary>
    public float GetAngle() => m_WheelRectTransform is null ? 0f : m_WheelRectTransform.transform.localEulerAngles.Z;

    private void SetAngle(float angle)
    {
        if (m_WheelRectTransform is not null) m_WheelRectTransform.transform.localEulerAngles = new Vector3(0f, 0f, angle);
    }

    /// <summary>One label per segment, cloned from the template and set on a circle clockwise from the top.</summary>
    public void InitializeTextLabels()
    {
        if (m_TemplateTextLabel is null || m_GiftsData is null) return;
        int n = SectionCount;
        m_fTextLabelOffset = m_TemplateTextLabel.rectTransform.anchoredPosition.Length();
        m_TextLabels = new Text[n];
        m_TextLabelsRectTransforms = new RectTransform[n];
        var parent = m_TemplateTextLabel.sceneObject.parent;
        for (int i = 0; i < n; i++)
        {
            var label = SceneObject.Instantiate(m_TemplateTextLabel, parent);
            label.sceneObject.name = "SegmentLabel" + i;
            label.sceneObject.SetActive(true);
            label.text = m_GiftsData.GetItemDisplayName(i);
            float theta = MathEx.Wrap360(m_GiftsData.GetSectionMiddelAngle(i) + m_fAngleOffset);
            float radians = theta * MathF.PI / 180f;
            var rect = label.rectTransform;
            rect.anchoredPosition = new Vector2(m_fTextLabelOffset * MathF.Sin(radians), m_fTextLabelOffset * MathF.Cos(radians));
            rect.transform.localEulerAngles = new Vector3(0f, 0f, MathEx.Wrap360(-theta));
            m_TextLabels[i] = label;
            m_TextLabelsRectTransforms[i] = rect;
        }
        m_TemplateTextLabel.sceneObject.SetActive(false);
    }

    /// <summary>Keeps the labels upright in the world while the wheel turns, when the designer asks for it.</summary>
    public void TickTextRotation()
    {
        if (!m_bKeepSegmentTextUpsided) return;
        foreach (var rect in m_TextLabelsRectTransforms) rect.transform.rotation = Quaternion.Identity;
    }

    /// <summary>Half a turn in one second into a random segment; no sound, no result.</summary>
    public void StartIntroSpin()
    {
        if (m_GiftsData is null || SectionCount == 0) return;
        int k = EngineRandom.Range(0, SectionCount);
        SetAngle(m_GiftsData.GetSectionMiddelAngle(k) + m_fAngleOffset);
        m_fSpinToAngle = GetAngle();
        m_fSpinFromAngle = m_fSpinToAngle - m_fIntroSpinAngle;
        m_fSpinTimer = m_fIntroSpinDuration;
        m_bIsIntroSpin = true;
    }

    /// <summary>The whole turns of the next prize spin: one per 10 pixels of the swipe's excess length, 1 to 10.</summary>
    public void SetSwipeDelta(float delta)
    {
        if (delta > 100f)
        {
            m_iMinSpinRevolutions = 10;
            return;
        }
        int turns = 1;
        while (turns < 10 && turns * 10 < delta) turns++;
        m_iMinSpinRevolutions = turns;
    }

    /// <summary>Starts a prize spin to the segment chosen before it turns.</summary>
    public void SpinTheWheel()
    {
        m_bIsIntroSpin = false;
        DeterminePrize();
        m_fSpinTimer = m_fSpinDuration;
        m_fAudioClickDelay = 0f;
        m_iLastAudioSeg = 0;
        if (m_fAudioSegAngle <= 0f && SectionCount > 0) m_fAudioSegAngle = 360f / SectionCount;
    }

    /// <summary>
    /// The prize: the screen's pre-rolled segment, unless the configuration scripts this spin (by the count of spins
    /// completed so far) with an amount that is on the wheel.
    /// </summary>
    private void DeterminePrize()
    {
        var screen = Main.FreeGiftWheelScreen;
        int target = screen is null ? 0 : m_bIsBonusWheel ? screen.m_iOuterRewardIndex : screen.m_iInnerRewardIndex;
        var record = Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;
        var config = Main.PrototypeGameManager is null ? null : Main.GameConfig;
        if (record is not null && config is not null && m_GiftsData is not null)
        {
            int spins = m_bIsBonusWheel ? record.GetNumberOfFreeGiftMultiplierSpins() : record.GetNumberOfFreeGiftWheelSpins();
            int[] scripted = m_bIsBonusWheel ? config.m_iRequiredScoresOnMultiplierWheel : config.m_iRequiredScoresOnInnerWheel;
            if (spins >= 0 && spins < scripted.Length)
            {
                int j = m_GiftsData.GetItemIndexFromValue(scripted[spins]);
                if (j != -1) target = j;
            }
        }
        m_iSpinToIndex = target;
        float middle = m_GiftsData?.GetSectionMiddelAngle(target) ?? 0f;
        m_fSpinToAngle = MathEx.Wrap360(middle + m_fAngleOffset) + m_iMinSpinRevolutions * 360f;
        m_fSpinFromAngle = MathEx.Wrap360(GetAngle());
    }

    protected override void Update()
    {
        if (!(m_fSpinTimer > 0f)) return;
        float dt = Time.deltaTime;
        m_fSpinTimer = MathF.Max(0f, m_fSpinTimer - dt);
        float duration = m_bIsIntroSpin ? m_fIntroSpinDuration : m_fSpinDuration;
        float progress = Math.Clamp(1f - m_fSpinTimer / duration, 0f, 1f);
        float weight = Math.Clamp(m_SpinCurve.Evaluate(progress), 0f, 1f);
        float angle = m_fSpinFromAngle + (m_fSpinToAngle - m_fSpinFromAngle) * weight;
        SetAngle(angle);

        if (!m_bIsIntroSpin)
        {
            m_fAudioClickDelay -= dt;
            if (m_fAudioClickDelay <= 0f)
            {
                int segment = (int)(angle / m_fAudioSegAngle);
                if (segment != m_iLastAudioSeg)
                {
                    m_iLastAudioSeg = segment;
                    m_fAudioClickDelay = ClickGap;
                    PlayWheelSound(ClickSound);
                }
            }
            if (m_fSpinTimer <= 0f)
            {
                if (m_GiftsData is not null && m_iSpinToIndex >= 0 && m_iSpinToIndex < SectionCount)
                    Main.FreeGiftWheelScreen?.OnSpinningComplete(m_GiftsData.GetItem(m_iSpinToIndex));
                Main.AudioManager?.StopSound(ClickSound);
            }
        }
        TickTextRotation();
    }

    /// <summary>A wheel sound at once, duplicates allowed, without reverb, at normal pitch and volume.</summary>
    public static void PlayWheelSound(cAudioManager.eSound sound) =>
        Main.AudioManager?.TryPlaySound(sound, 0f, true, true, 1f, null, false);

    /// <summary>Tooling: the data's colours on the wheel's material.</summary>
    public void UpdateShader()
    {
        if (m_GiftsData is not null && m_WheelMaterial is not null) m_GiftsData.ApplyToWheelMaterial(m_WheelMaterial);
    }
}
