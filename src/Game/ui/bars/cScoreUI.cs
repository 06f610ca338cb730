using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The top bar's score widget: keeps the run-score and best-score texts current and plays the new-best effect in the
/// frame in which the run score first passes the best score shown; a run score back at 0 (a new run) hides it.
/// </summary>
public class cScoreUI : Behaviour
{
    /// <summary>Designer-set: the best score; "0" when created.</summary>
    public Text? m_HighScoreText;

    /// <summary>Designer-set: the run score; "0" when created.</summary>
    public Text? m_ScoreText;

    /// <summary>Designer-set: the new-best effect.</summary>
    public Animator? m_HighscoreSFXAnim;

    public int m_HighscoreSFXTrigger = Animator.StringToHash("play");

    /// <summary>Best score last shown; -1 at first.</summary>
    public int m_nLastHighScore = -1;

    /// <summary>Run score last shown; -1 at first.</summary>
    public int m_nLastScore = -1;

    private readonly cSpeedString m_Digits = new(cSpeedString.TextCapacity);

    protected override void Awake()
    {
        m_HighScoreText?.SetText("0");
        m_ScoreText?.SetText("0");
    }

    protected override void Update()
    {
        int score = Main.PrototypeGameManager?.GetScore() ?? 0;
        if (m_ScoreText is not null && score != m_nLastScore)
        {
            SetNumber(m_ScoreText, score);
            m_nLastScore = score;
            var effect = EffectObject();
            if (effect is not null)
            {
                // Only a run that has scored can pass the best: at 0 the first frame would otherwise beat the unset -1.
                if (m_nLastScore > 0 && m_nLastScore > m_nLastHighScore && !effect.activeSelf)
                {
                    effect.SetActive(true);
                    m_HighscoreSFXAnim!.SetTrigger(m_HighscoreSFXTrigger);
                }
                else if (score <= 0 && effect.activeSelf)
                {
                    effect.SetActive(false);
                }
            }
        }
        if (m_HighScoreText is not null)
        {
            int best = Math.Max(SavedHighScore(), m_nLastScore);
            if (best > 0 && best != m_nLastHighScore)
            {
                SetNumber(m_HighScoreText, best);
                m_nLastHighScore = best;
            }
        }
    }

    /// <summary>Switches the new-best effect off.</summary>
    public void HideHighscoreSFX()
    {
        var effect = EffectObject();
        if (effect is not null && effect.activeSelf) effect.SetActive(false);
    }

    /// <summary>Plays the new-best effect again from its start.</summary>
    public void ReTriggerHighscoreSFX()
    {
        if (EffectObject() is null) return;
        m_HighscoreSFXAnim!.ResetTrigger(m_HighscoreSFXTrigger);
        m_HighscoreSFXAnim.SetTrigger(m_HighscoreSFXTrigger);
    }

    private SceneObject? EffectObject() => m_HighscoreSFXAnim is { IsDestroyed: false } anim ? anim.sceneObject : null;

    private void SetNumber(Text text, int value)
    {
        m_Digits.Clear();
        m_Digits.Append(value);
        text.SetText(m_Digits.string_base, m_Digits.Length);
    }

    internal static int SavedHighScore() => Main.SaveDataComponentPlayer is null ? 0 : Main.SaveDataPlayer?.GetHighScore() ?? 0;
}
