using Engine.UI;

namespace Zorvane.ZVSocial;

/// <summary>A label that reads "Log In" or "Log Out" after the Facebook session's log-in state, looked at twice a second of game time.</summary>
public class cFBLoginStatusDisplay : Behaviour
{
    public float m_CheckFrequency = 0.5f;
    public float m_Timer;
    public string m_NotLoggedInText = "Log In";
    public string m_LoggedInText = "Log Out";
    public Text? m_BasicLoginText;
    public Text? m_RichLoginText;
    /// <summary>The state the label shows.</summary>
    public bool m_IsLoggedIn;

    private bool m_SetUp;

    protected override void Start()
    {
        if (Main.FacebookManager is null)
        {
            Log.Error("No Facebook Manager game object found");
            return;
        }
        if (m_BasicLoginText is null && m_RichLoginText is null)
        {
            Log.Error("No Text connected to Facebook Login Component");
            return;
        }
        m_SetUp = true;
        SetupDefault();
        ForceImmediateRefresh();
    }

    protected override void Update()
    {
        if (m_SetUp) DoUpdate();
    }

    public void SetupDefault()
    {
        SetText(m_NotLoggedInText);
        m_IsLoggedIn = false;
    }

    public void ForceImmediateRefresh()
    {
        m_Timer = m_CheckFrequency;
        Look();
    }

    /// <summary>The timed look: texts are written only when the state changed.</summary>
    public void DoUpdate()
    {
        m_Timer += Time.deltaTime;
        if (m_Timer < m_CheckFrequency) return;
        Look();
    }

    private void Look()
    {
        var facebook = Main.FacebookManager;
        if (facebook is null) return;
        m_Timer = 0f;
        bool loggedIn = facebook.IsLoggedIn();
        if (loggedIn == m_IsLoggedIn) return;
        m_IsLoggedIn = loggedIn;
        SetText(loggedIn ? m_LoggedInText : m_NotLoggedInText);
    }

    public void SetText(string text)
    {
        if (m_RichLoginText is not null) m_RichLoginText.text = text;
        if (m_BasicLoginText is not null) m_BasicLoginText.text = text;
    }
}

/// <summary>Facebook log-in and log-out actions for buttons.</summary>
public class cFacebookLogInOut : Behaviour
{
    /// <summary>Logs out when logged in, in otherwise; nothing while a log-in is pending.</summary>
    public void ToggleFacebookLoginState()
    {
        var facebook = Main.FacebookManager;
        if (facebook is null || facebook.m_State == cFacebookManager.eFacebookState.STATE_LOGGING_IN) return;
        if (facebook.IsLoggedIn()) StartFacebookLogout();
        else StartFacebookLogin();
    }

    public void StartFacebookLogin() => Main.FacebookManager?.CallFBLogin();

    public void StartFacebookLogout() => Main.FacebookManager?.CallFBLogout();
}
