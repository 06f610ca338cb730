using Engine.UI;

namespace Zorvane.ZVSocial;

/// <summary>
/// The label of the platform game-service log-in button: the log-in text while the player is not signed in, the
/// open text while signed in. It asks the current agent once per interval of game time (so not while the game is
/// paused) and writes the label only when the state changes; text set by other code in between stays. The button's
/// own action signs in or out; this component only shows the state.
/// </summary>
public class cNativeSocialLoginStatusDisplay : Behaviour
{
    /// <summary>Designer-set: seconds between two polls.</summary>
    public float m_CheckFrequency = 0.5f;

    public string m_NotLoggedInText = "Log In";

    public string m_LoggedInText = "Open";

    /// <summary>Designer-set: the plain text to write to; may be missing.</summary>
    public Text? m_BasicLoginText;

    /// <summary>Designer-set: the rich text to write to; may be missing. Either or both may be set.</summary>
    public RichText? m_RichLoginText;

    /// <summary>Game time gathered since the last poll.</summary>
    public float m_Timer;

    /// <summary>The state the label shows: signed in or not.</summary>
    public bool m_IsLoggedIn;

    /// <summary>The text this component last wrote, for whoever shows the button; null before the first.</summary>
    public string? ShownText { get; private set; }

    protected override void Start()
    {
        if (m_BasicLoginText is null && m_RichLoginText is null)
        {
            Log.Error("No Text connected to GameCenter Login Component");
            return;
        }
        SetupDefault();
        ForceImmediateRefresh();
    }

    protected override void Update()
    {
        m_Timer += Time.deltaTime;
        if (m_Timer < m_CheckFrequency) return;
        m_Timer = 0f;
        bool loggedIn = cNativeSocial.Agent.IsLoggedIn();
        if (loggedIn == m_IsLoggedIn) return;
        m_IsLoggedIn = loggedIn;
        SetText(loggedIn ? m_LoggedInText : m_NotLoggedInText);
    }

    /// <summary>Polls the agent at once.</summary>
    public void ForceImmediateRefresh()
    {
        m_Timer = m_CheckFrequency;
        Update();
    }

    /// <summary>Shows the not-signed-in text.</summary>
    public void SetupDefault()
    {
        SetText(m_NotLoggedInText);
        m_IsLoggedIn = false;
    }

    /// <summary>Writes the text to the rich text, then to the plain text, where set.</summary>
    public void SetText(string text)
    {
        if (m_RichLoginText is not null) m_RichLoginText.text = text;
        if (m_BasicLoginText is not null) m_BasicLoginText.text = text;
        ShownText = text;
    }
}
