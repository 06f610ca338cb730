namespace Zorvane.ZVSocial;

/// <summary>
/// Keeps a leaderboard list up to date while it is on screen: when the people it lists change (friends arriving after a
/// Facebook log-in, leaving at log-out) or the player logs in or out of Facebook or the platform service, the list is
/// asked for a refresh, with its log-in prompts taken down first, so its rows and prompts follow. Looked at every
/// <see cref="m_CheckFrequency"/> seconds of game time.
/// </summary>
public class LeaderboardSocialWatch : Behaviour
{
    /// <summary>Designer-set: the list to refresh.</summary>
    public cLeaderboardDisplay? m_Leaderboard;
    public float m_CheckFrequency = 0.5f;

    private float m_Timer;
    private Seen m_Seen;

    /// <summary>What was last looked at: the people listed and the two log-ins.</summary>
    private struct Seen
    {
        public int Listed;
        public bool Facebook, Native;

        public readonly bool SameAs(Seen other) => Listed == other.Listed && Facebook == other.Facebook && Native == other.Native;
    }

    protected override void OnEnable()
    {
        m_Timer = 0f;
        m_Seen = Look();
    }

    protected override void Update()
    {
        m_Timer += Time.deltaTime;
        if (m_Timer < m_CheckFrequency || m_Leaderboard is null) return;
        m_Timer = 0f;
        var now = Look();
        if (now.SameAs(m_Seen)) return;
        m_Seen = now;
        // The prompts go first: a list whose refresh request keeps them shown would otherwise go on offering a log-in
        // the player has made; the refresh shows them again where still due.
        m_Leaderboard.ShowFacebookLoginIncentive(false);
        m_Leaderboard.ShowGameCenterLoginIncentive(false);
        m_Leaderboard.RequestRefresh(true);
    }

    private Seen Look()
    {
        var roster = Main.SocialPlayerManager;
        if (roster is null || m_Leaderboard is null) return default;
        return new Seen
        {
            Listed = roster.GetNumberOfSocialPlayersForSocialService(m_Leaderboard.GetSocialTypes()),
            Facebook = roster.IsConnetedToFacebook(),
            Native = roster.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE),
        };
    }
}
