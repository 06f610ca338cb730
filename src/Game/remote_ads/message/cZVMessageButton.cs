using Engine.UI;

namespace Zorvane;

/// <summary>
/// Greys out a button that opens the studio's message while no message can show: checked 0.1 s after the button is
/// enabled and then once per second of real time, also while the game's time stands still.
/// </summary>
public class cZVMessageButton : Behaviour
{
    public bool m_bIsDarkened;
    public Button? m_Button;
    public string m_NormalTrigger = "Normal";
    public string m_DarkenTrigger = "Darken";
    public float m_CheckTimer;

    /// <summary>The trigger the button's animator gets in its normal state, and in its disabled state.</summary>
    public string m_ButtonNormalTrigger = "Normal";
    public string m_ButtonDisabledTrigger = "Darken";

    protected override void Awake() => m_Button = GetComponent<Button>();

    protected override void OnEnable()
    {
        m_bIsDarkened = !CanShow();
        ApplyLook();
        m_ButtonDisabledTrigger = m_DarkenTrigger;
        if (m_Button is not null) m_Button.interactable = !m_bIsDarkened;
        m_CheckTimer = 0.1f;
    }

    protected override void Update()
    {
        m_CheckTimer -= Time.unscaledDeltaTime;
        if (m_CheckTimer >= 0f) return;
        m_CheckTimer = 1f;
        bool canShow = CanShow();
        if (canShow == m_bIsDarkened)
        {
            m_bIsDarkened = !canShow;
            ApplyLook();
        }
        if (m_Button is not null) m_Button.interactable = !m_bIsDarkened;
    }

    private static bool CanShow() => Main.ZVMessageManager?.CanShowInterstitial(true) ?? false;

    /// <summary>Sets the normal-state trigger for the darkened state, plays it, and keeps the button's object active.</summary>
    private void ApplyLook()
    {
        m_ButtonNormalTrigger = m_bIsDarkened ? m_DarkenTrigger : m_NormalTrigger;
        GetComponent<Animator>()?.SetTrigger(m_ButtonNormalTrigger);
        sceneObject.SetActive(true);
    }
}
