using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// Switches its object off, once when created, when the platform's game service it needs is missing: with an agent
/// registered, when a ticked service is not the agent's kind; with none, when any flag is ticked.
/// </summary>
public class cDisableWithoutNativeSocial : Behaviour
{
    public bool m_DisableWithoutAny;
    public bool m_DisableWithoutGameCenter;
    public bool m_DisableWithoutGooglePlay;
    public bool m_DisableWithoutAmazonGames;

    protected override void Awake()
    {
        if (ShouldDisable()) sceneObject.SetActive(false);
    }

    private bool ShouldDisable()
    {
        if (!cNativeSocial.AgentSet) return m_DisableWithoutAny || m_DisableWithoutGameCenter || m_DisableWithoutGooglePlay || m_DisableWithoutAmazonGames;
        var agent = cNativeSocial.Agent;
        return (m_DisableWithoutGameCenter && agent is not cGameCenterManager)
            || (m_DisableWithoutGooglePlay && agent is not cGoogleServicesManager)
            || (m_DisableWithoutAmazonGames && agent is not cGameCircleManager);
    }
}
