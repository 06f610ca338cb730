using Zorvane.UI;
using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;

namespace Zorvane.ZVSocial;

/// <summary>
/// A scrollable leaderboard: the people of the social roster who hold an account of the listed types, ordered by
/// one board's all-time highscore or by one slot of its score history, the local player first among equals, ranked
/// 1, 2, 3 down the list. The rows are <see cref="cAvatarDisplay"/> copies pooled by the scroll list, filled as they
/// come into view. Enabling the list asks for a refresh, which runs once no listed platform service is busy, and
/// each refresh eases the scroll view to the local player's row. A refresh slots a Facebook log-in prompt and a
/// platform log-in prompt among the rows while the player is not logged in there: each prompt takes one row's place
/// after the given number of shown entries (0 = first, beyond the end = last).
/// </summary>
public class cLeaderboardDisplay : Behaviour
{
    public enum eLeaderboardDisplayType
    {
        ALL_TIME_HIGHSCORES = 0,
        WEEKLY_SCORES = 1,
    }

    /// <summary>One shown entry: the person, the account kind shown and the rank.</summary>
    /// <summary>
    /// One listed person. A class, so that the entry list runs the runtime's shared list code: a list of a struct would
    /// have its code compiled when first emptied, on the frame that first shows a page holding it.
    /// </summary>
    protected sealed record Entry(cSocialPlayer Player, eSocialType Type, int Rank, string Board, int HistoryIndex);

    /// <summary>Designer-set: the pooled scroll list of the rows.</summary>
    public cScrollFixedNodePooler? m_List;
    public bool m_RefreshOnEnable = true;
    /// <summary>Ask the platform agent for the board's scores on each refresh request.</summary>
    public bool m_UpdateFromDatabaseOnRefresh = true;
    public eLeaderboardDisplayType m_DisplayType = eLeaderboardDisplayType.ALL_TIME_HIGHSCORES;
    public string m_LeaderboardName = "Main";
    /// <summary>The history slot a weekly list shows.</summary>
    public int m_HistoryIndex;
    /// <summary>Who is listed: people holding an account of any of these types.</summary>
    public eSocialType[] m_SocialTypes = [];
    public bool m_ScrollToMyPosition = true;
    /// <summary>Shown while a refresh is pending.</summary>
    public SceneObject? m_RefreshingDisplay;
    public float m_TimeBetweenInitialRefreshRequests = 1.5f;
    /// <summary>Designer-set: the Facebook log-in prompt, a row-sized object in the list's content.</summary>
    public SceneObject? m_FacebookLoginIncentiveDisplay;
    /// <summary>The prompt goes after this many shown entries (0 = first).</summary>
    public int m_FacebookLoginIncentivePosition = 1;
    /// <summary>Designer-set: the platform service's log-in prompt, a row-sized object in the list's content.</summary>
    public SceneObject? m_GameCenterLoginIncentiveDisplay;
    public int m_GameCenterLoginIncentivePosition = 1;
    /// <summary>Run when the list is enabled, before its refresh request.</summary>
    public event Action? m_BeforeEnable;
    /// <summary>Run after the first refresh since the list was enabled.</summary>
    public event Action? m_AfterRefresh;

    public int m_NumActiveItems;
    public bool m_RefreshQueued;
    public float m_InitalRefreshRequestTimer;
    public int m_RefreshCount;
    /// <summary>Index of my row in the last fill.</summary>
    public int m_MyPosition;

    protected readonly List<Entry> m_Entries = new();
    /// <summary>The list place each shown prompt takes; -1 while hidden.</summary>
    private int m_FacebookPromptIndex = -1, m_GameCenterPromptIndex = -1;
    private cScrollFixedNodePooler.OnNodeFillInRequest? m_FillRow;

    protected override void Awake()
    {
        if (m_SocialTypes.Length == 0) Log.Warning("Leaderboard " + sceneObject.name + " must have a list of social types to use");
        m_FillRow = FillRow;
        if (m_List is not null) m_List.m_NodeFillInRequest += m_FillRow;
    }

    protected override void OnEnable()
    {
        m_RefreshCount = 0;
        ResetLeaderboardItems();
        ShowRefreshDisplay(true);
        ShowFacebookLoginIncentive(false);
        ShowGameCenterLoginIncentive(false);
        m_BeforeEnable?.Invoke();
        if (m_RefreshOnEnable) RequestRefresh(true);
    }

    protected override void OnDisable()
    {
        m_RefreshCount = 0;
        m_RefreshQueued = false;
    }

    public eSocialType[] GetSocialTypes() => m_SocialTypes;

    /// <summary>The history slot shown from the next refresh on.</summary>
    public void SetHistoryIndex(int historyIndex) => m_HistoryIndex = historyIndex;

    /// <summary>
    /// Empties the list and queues a refresh: with <paramref name="force"/> looked at on the next frame, otherwise one
    /// interval later. The platform agent is asked for the board's scores when it has the board.
    /// </summary>
    public virtual void RequestRefresh(bool force)
    {
        ResetLeaderboardItems();
        ShowFacebookLoginIncentive(false);
        ShowGameCenterLoginIncentive(false);
        ShowRefreshDisplay(true);
        if (force) m_InitalRefreshRequestTimer = m_TimeBetweenInitialRefreshRequests;
        m_RefreshQueued = true;
        if (!m_UpdateFromDatabaseOnRefresh) return;
        var agent = cNativeSocial.Agent;
        var board = agent.GetLeaderboardWithName(m_LeaderboardName, false, cNativeSocialManager.eLeaderboardPlayerScope.COLLECTION_GLOBAL);
        if (board is not null) agent.GetLeaderboardScores(board);
    }

    protected override void Update()
    {
        if (!m_RefreshQueued) return;
        m_InitalRefreshRequestTimer += Time.deltaTime;
        if (m_InitalRefreshRequestTimer < m_TimeBetweenInitialRefreshRequests) return;
        m_InitalRefreshRequestTimer = 0f;
        var roster = Main.SocialPlayerManager;
        for (int i = 0; i < m_SocialTypes.Length; i++)
        {
            if (roster is not null && roster.WaitingForServiceRefresh(m_SocialTypes[i])) return;
        }
        ShowRefreshDisplay(false);
        RefreshLeaderboard();
        m_RefreshQueued = false;
    }

    /// <summary>Sorts the roster by the shown score, fills the entries and shows them with the due prompts, then eases to my row.</summary>
    public virtual void RefreshLeaderboard()
    {
        var roster = Main.SocialPlayerManager;
        if (roster is null)
        {
            ResetLeaderboardItems();
            return;
        }
        if (m_DisplayType == eLeaderboardDisplayType.ALL_TIME_HIGHSCORES) roster.SortListByAllTimeHighScore(m_LeaderboardName, eEqualResult.ME_FIRST);
        else roster.SortListByScore(m_LeaderboardName, m_HistoryIndex, eEqualResult.ME_FIRST);
        int needed = roster.GetNumberOfSocialPlayersForSocialService(m_SocialTypes);
        ResetLeaderboardItems();
        PopulateLeaderboard(needed);
        ShowFacebookLoginIncentive(true);
        ShowGameCenterLoginIncentive(true);
        AfterRefresh();
        if (m_ScrollToMyPosition) ScrollToPosition(m_NumActiveItems, m_MyPosition);
    }

    /// <summary>The entries: each listed person by roster order, shown with the first listed service they hold.</summary>
    public virtual void PopulateLeaderboard(int numDisplayItemsNeeded)
    {
        var roster = Main.SocialPlayerManager!;
        m_Entries.Clear();
        for (int i = 0; i < numDisplayItemsNeeded; i++)
        {
            var person = roster.GetPlayerAtIndexForSocialService(i, m_SocialTypes);
            if (person is null) continue;
            if (ReferenceEquals(person, roster.GetMe())) m_MyPosition = m_Entries.Count;
            m_Entries.Add(new Entry(person, ShownType(person), i + 1, m_LeaderboardName, m_HistoryIndex));
        }
        ShowEntries();
    }

    /// <summary>The first listed type other than the local player's own account that the person holds; else the first listed.</summary>
    private eSocialType ShownType(cSocialPlayer person)
    {
        for (int i = 0; i < m_SocialTypes.Length; i++)
        {
            if (m_SocialTypes[i] != eSocialType.SOCIAL_SELF && person.IsConnectedToSocialService(m_SocialTypes[i])) return m_SocialTypes[i];
        }
        return m_SocialTypes.Length > 0 ? m_SocialTypes[0] : eSocialType.SOCIAL_INVALID;
    }

    /// <summary>Hands the entries to the scroll list, which places the rows in view.</summary>
    protected void ShowEntries()
    {
        m_NumActiveItems = m_Entries.Count;
        LayOut();
    }

    /// <summary>Eases the scroll view so that the entry's row is in view.</summary>
    public virtual void ScrollToPosition(int numDisplayItemsNeeded, int leaderboardItemPosition)
    {
        if (numDisplayItemsNeeded < 1) return;
        m_List?.ScrollToIndex(ListIndexOf(Math.Clamp(leaderboardItemPosition, 0, numDisplayItemsNeeded - 1)), false);
    }

    /// <summary>Shows the Facebook prompt among the rows, unless I am logged in to Facebook; or hides it.</summary>
    public void ShowFacebookLoginIncentive(bool show)
    {
        if (m_FacebookLoginIncentiveDisplay is null) return;
        if (show && (Main.SocialPlayerManager?.IsConnetedToFacebook() ?? false)) return;
        ShowPrompt(m_FacebookLoginIncentiveDisplay, show, m_FacebookLoginIncentivePosition, ref m_FacebookPromptIndex, ref m_GameCenterPromptIndex);
    }

    /// <summary>Shows the platform service's prompt among the rows, unless I am signed in there; or hides it.</summary>
    public void ShowGameCenterLoginIncentive(bool show)
    {
        if (m_GameCenterLoginIncentiveDisplay is null) return;
        if (show && (Main.SocialPlayerManager?.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE) ?? false)) return;
        ShowPrompt(m_GameCenterLoginIncentiveDisplay, show, m_GameCenterLoginIncentivePosition, ref m_GameCenterPromptIndex, ref m_FacebookPromptIndex);
    }

    /// <summary>
    /// Takes the prompt out of the list, then, when shown, puts it after <paramref name="position"/> shown places (the
    /// entries and the other prompt; 0 = first, more than there are = last), moving the other prompt down when it sat there.
    /// </summary>
    private void ShowPrompt(SceneObject prompt, bool show, int position, ref int index, ref int otherIndex)
    {
        if (index >= 0 && otherIndex > index) otherIndex--;
        index = -1;
        prompt.SetActive(show);
        if (show)
        {
            int shown = m_Entries.Count + (otherIndex >= 0 ? 1 : 0);
            index = position == 0 ? 0 : position > 0 && position < shown ? position : shown;
            if (otherIndex >= index) otherIndex++;
        }
        LayOut();
    }

    /// <summary>The list's length (the entries and the shown prompts), with each shown prompt at its place.</summary>
    private void LayOut()
    {
        int prompts = (m_FacebookPromptIndex >= 0 ? 1 : 0) + (m_GameCenterPromptIndex >= 0 ? 1 : 0);
        if (m_List is null) return;
        m_List.SetNodeMaxTotal(m_Entries.Count + prompts);
        if (m_FacebookPromptIndex >= 0) m_FacebookLoginIncentiveDisplay!.transform.localPosition = m_List.NodePosition(m_FacebookPromptIndex);
        if (m_GameCenterPromptIndex >= 0) m_GameCenterLoginIncentiveDisplay!.transform.localPosition = m_List.NodePosition(m_GameCenterPromptIndex);
    }

    /// <summary>The list place of an entry: its index moved down by each prompt shown at or above it.</summary>
    private int ListIndexOf(int entry)
    {
        int first = Math.Min(m_FacebookPromptIndex, m_GameCenterPromptIndex), second = Math.Max(m_FacebookPromptIndex, m_GameCenterPromptIndex);
        int index = entry;
        if (first >= 0 && first <= index) index++;
        if (second >= 0 && second <= index) index++;
        return index;
    }

    /// <summary>The entry shown at a list place; -1 for a prompt's place.</summary>
    private int EntryAt(int index)
    {
        if (index == m_FacebookPromptIndex || index == m_GameCenterPromptIndex) return -1;
        int entry = index;
        if (m_FacebookPromptIndex >= 0 && m_FacebookPromptIndex < index) entry--;
        if (m_GameCenterPromptIndex >= 0 && m_GameCenterPromptIndex < index) entry--;
        return entry;
    }

    public void ScrollToMyPosition(int numDisplayItemsNeeded) => ScrollToPosition(numDisplayItemsNeeded, m_MyPosition);

    /// <summary>The list shows no one.</summary>
    public void ResetLeaderboardItems()
    {
        m_Entries.Clear();
        m_NumActiveItems = 0;
        LayOut();
    }

    public void ShowRefreshDisplay(bool show) => m_RefreshingDisplay?.SetActive(show);

    /// <summary>Runs the after-refresh handlers on the first refresh since the list was enabled.</summary>
    public void AfterRefresh()
    {
        if (m_RefreshCount == 0) m_AfterRefresh?.Invoke();
        m_RefreshCount++;
    }

    /// <summary>The entry of a row the scroll list placed; a row under a prompt is hidden.</summary>
    private void FillRow(int index, cRepeatingElementBase row)
    {
        if (row is not cAvatarDisplay display) return;
        int at = EntryAt(index);
        if (at < 0 || at >= m_Entries.Count)
        {
            display.ResetToDefault();
            display.SetVisible(false);
            return;
        }
        var entry = m_Entries[at];
        display.ChangeSocialPlayer(entry.Player, entry.Type, entry.Rank, m_DisplayType, entry.Board, entry.HistoryIndex);
    }

    /// <summary>The entry shown at an index; for tests and pages that read the list.</summary>
    public cSocialPlayer? GetPlayerAtEntry(int index) => index >= 0 && index < m_Entries.Count ? m_Entries[index].Player : null;
}

/// <summary>
/// The platform service's global board: its people in order of arrival, then the local player when not among them,
/// with the platform's ranks and my global rank; without any global player one row, me, rank 1.
/// </summary>
public class cLeaderboardDisplay_GlobalNative : cLeaderboardDisplay
{
    public bool m_bNeedToAddMeAtEnd;
    /// <summary>The board whose highscore stands for my score in this list.</summary>
    public string m_GetMyHighscoreFromLeaderboardName = "Main";

    public override void RequestRefresh(bool force)
    {
        ResetLeaderboardItems();
        ShowRefreshDisplay(true);
        if (force) m_InitalRefreshRequestTimer = m_TimeBetweenInitialRefreshRequests;
        m_RefreshQueued = true;
        var agent = cNativeSocial.Agent;
        var board = agent.GetLeaderboardWithName(m_LeaderboardName, false, cNativeSocialManager.eLeaderboardPlayerScope.COLLECTION_GLOBAL);
        if (board is null) return;
        Main.SocialPlayerManager?.ClearGlobalNativePlayers();
        board.ForceAllowRefresh();
        agent.GetLeaderboardScores(board);
    }

    public override void RefreshLeaderboard()
    {
        var roster = Main.SocialPlayerManager;
        if (roster is null)
        {
            ResetLeaderboardItems();
            return;
        }
        int needed = Math.Max(1, roster.GetNumberOfGlobalNativeSocialPlayers(out m_bNeedToAddMeAtEnd));
        ResetLeaderboardItems();
        PopulateLeaderboard(needed);
        ShowGameCenterLoginIncentive(true);
        AfterRefresh();
    }

    public override void PopulateLeaderboard(int numDisplayItemsNeeded)
    {
        var roster = Main.SocialPlayerManager!;
        var me = roster.GetMe();
        m_Entries.Clear();
        if (numDisplayItemsNeeded == 1)
        {
            m_Entries.Add(new Entry(me, eSocialType.SOCIAL_SELF, 1, m_GetMyHighscoreFromLeaderboardName, 0));
        }
        else
        {
            for (int i = 0; i < numDisplayItemsNeeded; i++)
            {
                var person = roster.GetPlayerAtIndexForGlobalNativeService(i);
                if (person is null) continue;
                int rank = person.GetRank(m_LeaderboardName, 0);
                if (ReferenceEquals(person, me))
                {
                    if (m_GetMyHighscoreFromLeaderboardName.Length > 0)
                        me.SetScoreFromExternalSource(me.GetHighscore(m_GetMyHighscoreFromLeaderboardName), m_LeaderboardName, 0, -1, -1, true, false);
                    rank = roster.GetMyGlobalRank();
                }
                m_Entries.Add(new Entry(person, eSocialType.SOCIAL_NATIVE, rank, m_LeaderboardName, 0));
            }
        }
        ShowEntries();
    }
}
