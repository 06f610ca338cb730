using System.Globalization;
using System.Numerics;
using Engine.UI;
using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;

namespace Zorvane.ZVSocial;

/// <summary>
/// A scrollable leaderboard: the people of the social roster who hold an account of the listed types, ordered by
/// one board's all-time highscore or by one slot of its score history, the local player first among equals, ranked
/// 1, 2, 3 down the list. The list keeps its own pool of <see cref="cAvatarDisplay"/> rows, copied from
/// <see cref="m_ItemTemplate"/> under the row parent and never destroyed: <see cref="m_InitialPoolSize"/> when the
/// list is created, one more for each person beyond the pool. Enabling the list asks for a refresh, which runs once no
/// listed platform service is busy; each refresh fills and places the rows, slots the Facebook and platform log-in
/// prompts among them while the player is not logged in there, and eases the scroll view linearly to the local
/// player's row over <see cref="m_ScrollTime"/>.
/// </summary>
public class cLeaderboardDisplay : Behaviour
{
    public enum eLeaderboardScrollType
    {
        SCROLL_VERTICAL = 0,
        SCROLL_HORIZONTAL = 1,
    }

    public enum eLeaderboardDisplayType
    {
        ALL_TIME_HIGHSCORES = 0,
        WEEKLY_SCORES = 1,
    }

    public eLeaderboardScrollType m_ScrollType = eLeaderboardScrollType.SCROLL_VERTICAL;
    public bool m_RefreshOnEnable = true;
    /// <summary>Ask the platform agent for the board's scores on each refresh request.</summary>
    public bool m_UpdateFromDatabaseOnRefresh = true;
    /// <summary>The row pool, in creation order.</summary>
    public readonly Dictionary<SceneObject, cAvatarDisplay> m_LeaderboardItems = new();
    // The same rows in the same order, walked by index: a first walk over the map's values would load the map's value
    // view and its enumerator types in the frame that first shows the list.
    private readonly List<cAvatarDisplay> m_Rows = new();
    /// <summary>Designer-set: the parent of the rows; the list's own object when none.</summary>
    public SceneObject? m_AddItemsToObject;
    public Transform? m_AddItemsToObjectTransform;
    /// <summary>The row parent's rectangle, resized when the rows are placed.</summary>
    public RectTransform? m_RectTransform;
    /// <summary>Designer-set: the scroll view; when none, the first one among the list's children, looked up when enabled.</summary>
    public ScrollRect? m_ScrollRect;
    /// <summary>Designer-set: the template of a row; it must carry a <see cref="cAvatarDisplay"/>.</summary>
    public SceneObject? m_ItemTemplate;
    /// <summary>The rows are placed by a layout group, not by the list.</summary>
    public bool m_UseAutoLayout;
    public float m_ItemHeight = 100f;
    public float m_ItemWidth = 100f;
    /// <summary>The margin before the first row.</summary>
    public float m_FirstItemPos;
    public int m_InitialPoolSize = 20;
    public eLeaderboardDisplayType m_DisplayType = eLeaderboardDisplayType.ALL_TIME_HIGHSCORES;
    public string m_LeaderboardName = "Main";
    /// <summary>The history slot a weekly list shows.</summary>
    public int m_HistoryIndex;
    /// <summary>Who is listed: people holding an account of any of these types.</summary>
    public eSocialType[] m_SocialTypes = [];
    public int m_NumActiveItems;
    public bool m_ScrollToMyPosition = true;
    /// <summary>The length of the easing to my row, in seconds.</summary>
    public float m_ScrollTime = 1f;
    public float m_ScrollTimer;
    public bool m_IsScrolling;
    /// <summary>The easing's target, 0 to 1.</summary>
    public float m_NormalisedScrollPos;
    /// <summary>Shown while a refresh is pending.</summary>
    public SceneObject? m_RefreshingDisplay;
    public bool m_RefreshQueued;
    public float m_TimeBetweenInitialRefreshRequests = 1.5f;
    public float m_InitalRefreshRequestTimer;
    /// <summary>Designer-set: the Facebook log-in prompt, placed among the rows.</summary>
    public SceneObject? m_FacebookLoginIncentiveDisplay;
    /// <summary>The prompt goes after this many shown rows (0 = first).</summary>
    public int m_FacebookLoginIncentivePosition = 1;
    /// <summary>Designer-set: the platform service's log-in prompt, placed among the rows.</summary>
    public SceneObject? m_GameCenterLoginIncentiveDisplay;
    public int m_GameCenterLoginIncentivePosition = 1;
    public int m_RefreshCount;
    /// <summary>Run when the list is enabled, before its refresh request.</summary>
    public event Action? m_BeforeEnable;
    /// <summary>Run after the first refresh since the list was enabled.</summary>
    public event Action? m_AfterRefresh;
    /// <summary>Index of my row in the last fill.</summary>
    public int m_MyPosition;

    protected override void Awake()
    {
        if (m_SocialTypes.Length == 0) Log.Warning("Leaderboard " + sceneObject.name + " must have a list of social types to use");
        GetItemParent();
        for (int i = 0; i < m_InitialPoolSize; i++) AddNewAvatarItem();
    }

    protected override void OnEnable()
    {
        m_RefreshCount = 0;
        SetScrollRect();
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

    public bool IsScrollBox() => true;

    /// <summary>The row parent (the list's own object when none is set); its transform is kept.</summary>
    public SceneObject GetItemParent()
    {
        var parent = m_AddItemsToObject ?? sceneObject;
        m_AddItemsToObjectTransform = parent.transform;
        return parent;
    }

    /// <summary>Takes the first scroll view among the list's children when none is set.</summary>
    public void SetScrollRect() => m_ScrollRect ??= GetComponentInChildren<ScrollRect>(true);

    /// <summary>Takes the row parent's rectangle; logs an error when it has none.</summary>
    public void SetRectTransform()
    {
        var parent = GetItemParent();
        m_RectTransform = parent.GetComponent<RectTransform>();
        if (m_RectTransform is null) Log.Error("Can not find Rect Transform on " + parent.name);
    }

    /// <summary>
    /// Copies the template as the next pooled row, named "leaderboard_item_" and the pool's count, under the row parent
    /// at its origin; a copy without a row component stays in the scene outside the pool.
    /// </summary>
    public void AddNewAvatarItem()
    {
        if (m_ItemTemplate is null)
        {
            Log.Error("Item Template is null. You must have an avatar item template");
            return;
        }
        var parent = GetItemParent();
        var item = SceneObject.Instantiate(m_ItemTemplate);
        item.name = "leaderboard_item_" + m_LeaderboardItems.Count.ToString(CultureInfo.InvariantCulture);
        item.SetParent(parent);
        var transform = Placed(item);
        transform.localScale = Vector3.One;
        transform.position = Vector3.Zero;
        transform.localPosition = Vector3.Zero;
        var display = item.GetComponent<cAvatarDisplay>();
        if (display is null) return;
        m_LeaderboardItems.Add(item, display);
        m_Rows.Add(display);
        display.SetVisible(false);
    }

    /// <summary>The number of pooled rows.</summary>
    protected int RowCount => m_Rows.Count;

    /// <summary>The pooled row made <paramref name="index"/>-th.</summary>
    protected cAvatarDisplay Row(int index) => m_Rows[index];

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
        float dt = Time.deltaTime;
        if (m_RefreshQueued) UpdatePendingRefresh(dt);
        if (m_IsScrolling && m_ScrollToMyPosition) UpdateScroll(dt);
    }

    private void UpdatePendingRefresh(float dt)
    {
        m_InitalRefreshRequestTimer += dt;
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

    /// <summary>
    /// The easing: the scroll view's position goes linearly from the list's start to the target over the scroll time.
    /// A vertical list's rows run down from its top while the scroll view counts 1 as its top, so there the easing
    /// starts at 1 and the target is in the scroll view's own direction (see <see cref="ScrollToPosition"/>).
    /// </summary>
    private void UpdateScroll(float dt)
    {
        m_ScrollTimer = MathF.Min(m_ScrollTimer + dt, m_ScrollTime);
        float t = m_ScrollTime > 0f ? m_ScrollTimer / m_ScrollTime : 1f;
        float start = m_ScrollType == eLeaderboardScrollType.SCROLL_VERTICAL ? 1f : 0f;
        float position = start + (m_NormalisedScrollPos - start) * t;
        if (m_ScrollRect is not null)
        {
            if (m_ScrollType == eLeaderboardScrollType.SCROLL_VERTICAL) m_ScrollRect.verticalNormalizedPosition = position;
            else m_ScrollRect.horizontalNormalizedPosition = position;
        }
        if (m_ScrollTimer >= m_ScrollTime) m_IsScrolling = false;
    }

    /// <summary>Sorts the roster by the shown score, grows the pool as needed, fills and places the rows with the due prompts, then eases to my row.</summary>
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
        GrowPool(needed);
        ResetLeaderboardItems();
        PopulateLeaderboard(needed);
        PositionLeaderboardItems();
        ShowFacebookLoginIncentive(true);
        ShowGameCenterLoginIncentive(true);
        AfterRefresh();
        if (m_ScrollToMyPosition) ScrollToPosition(needed, m_MyPosition);
    }

    /// <summary>
    /// Adds rows until the pool holds at least <paramref name="needed"/>; it stops at the first copy that adds no row
    /// (no template, or a template without a row component), which would otherwise copy objects for ever.
    /// </summary>
    protected void GrowPool(int needed)
    {
        while (m_LeaderboardItems.Count < needed)
        {
            int before = m_LeaderboardItems.Count;
            AddNewAvatarItem();
            if (m_LeaderboardItems.Count == before) return;
        }
    }

    /// <summary>Fills the first rows with the listed people in roster order, each shown with the first listed service they hold, ranked by place.</summary>
    public virtual void PopulateLeaderboard(int numDisplayItemsNeeded)
    {
        var roster = Main.SocialPlayerManager!;
        m_NumActiveItems = 0;
        for (int i = 0; i < RowCount && i < numDisplayItemsNeeded; i++)
        {
            var display = Row(i);
            var person = roster.GetPlayerAtIndexForSocialService(i, m_SocialTypes);
            display.SetVisible(true);
            display.ChangeSocialPlayer(person, person is null ? FirstListedType() : ShownType(person), i + 1, m_DisplayType, m_LeaderboardName, m_HistoryIndex);
            m_NumActiveItems++;
            if (person is not null && ReferenceEquals(person, roster.GetMe())) m_MyPosition = i;
        }
    }

    /// <summary>The first listed type other than the local player's own account that the person holds; else the first listed.</summary>
    private eSocialType ShownType(cSocialPlayer person)
    {
        for (int i = 0; i < m_SocialTypes.Length; i++)
        {
            if (m_SocialTypes[i] != eSocialType.SOCIAL_SELF && person.IsConnectedToSocialService(m_SocialTypes[i])) return m_SocialTypes[i];
        }
        return FirstListedType();
    }

    private eSocialType FirstListedType() => m_SocialTypes.Length > 0 ? m_SocialTypes[0] : eSocialType.SOCIAL_INVALID;

    /// <summary>
    /// Places the shown children of the row parent (rows and prompts) in sibling order, one step apart from the first
    /// row's place, and sizes the parent to them; nothing when a layout group places them. Hidden children are not
    /// stepped over and do not count, so a hidden prompt leaves no gap and a shown one stays inside the scrolled area.
    /// </summary>
    public virtual void PositionLeaderboardItems()
    {
        if (m_UseAutoLayout) return;
        SetRectTransform();
        if (m_RectTransform is not { } parentRect || m_AddItemsToObjectTransform is null) return;
        var children = parentRect.sceneObject.children;
        int shown = GetNumberOfActiveChildren();
        bool vertical = m_ScrollType == eLeaderboardScrollType.SCROLL_VERTICAL;
        if (vertical) parentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, m_ItemHeight * shown + 2f * m_FirstItemPos);
        else parentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m_ItemWidth * shown + m_FirstItemPos);
        float y0 = m_FirstItemPos + (1f - MathF.Abs(parentRect.anchorMax.Y - parentRect.anchorMin.Y)) * (-0.5f * m_ItemHeight);
        int place = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].activeSelf) continue;
            var child = Placed(children[i]);
            child.localScale = Vector3.One;
            child.localPosition = vertical ? new Vector3(0f, y0 - place * m_ItemHeight, 0f) : new Vector3(place * m_ItemWidth, 0f, 0f);
            place++;
        }
    }

    /// <summary>
    /// The object's transform, with its rectangle (when it has one) brought up to date with its parent's rectangle
    /// first (reading the anchored position does that), so a local position written now is not moved afterwards.
    /// </summary>
    private static Transform Placed(SceneObject obj)
    {
        _ = obj.GetComponent<RectTransform>()?.anchoredPosition;
        return obj.transform;
    }

    /// <summary>
    /// Starts the easing towards the row: its place as a fraction of the rows, 1 for the last row, 0 without rows. In a
    /// vertical list with a scroll view the fraction would count from the bottom (the scroll view's 0) while the rows
    /// run down from the top, and would leave out the prompts placed among them, so the player's row came to rest out
    /// of sight; there the target is the scroll view's position that brings the row's place, prompts counted, to the
    /// middle of the view (clamped to the list's ends).
    /// </summary>
    public virtual void ScrollToPosition(int numDisplayItemsNeeded, int leaderboardItemPosition)
    {
        float target = numDisplayItemsNeeded >= 1 && leaderboardItemPosition >= 1 ? (float)leaderboardItemPosition / numDisplayItemsNeeded : 0f;
        if (leaderboardItemPosition == numDisplayItemsNeeded - 1) target = 1f;
        if (m_ScrollType == eLeaderboardScrollType.SCROLL_VERTICAL && ViewPositionOfRow(leaderboardItemPosition) is { } view) target = view;
        m_NormalisedScrollPos = target;
        m_IsScrolling = true;
        m_ScrollTimer = 0f;
    }

    public void ScrollToMyPosition(int numDisplayItemsNeeded) => ScrollToPosition(numDisplayItemsNeeded, m_MyPosition);

    /// <summary>
    /// The vertical scroll position (1 the top) that centres the row's place among the shown children in the view,
    /// clamped to the list's ends; null without a scroll view, a placed parent or that row shown.
    /// </summary>
    private float? ViewPositionOfRow(int row)
    {
        if (m_ScrollRect is not { } scroll || m_RectTransform is not { } content || row < 0 || row >= RowCount || m_UseAutoLayout) return null;
        var target = m_Rows[row].sceneObject;
        if (!target.activeSelf) return null;
        int place = 0;
        var children = content.sceneObject.children;
        for (int i = 0; i < children.Count && !ReferenceEquals(children[i], target); i++)
        {
            if (children[i].activeSelf) place++;
        }
        var view = scroll.viewport ?? scroll.rectTransform;
        float range = content.rect.height - view.rect.height;
        if (range <= 0f) return 1f;
        float offset = m_FirstItemPos + place * m_ItemHeight - 0.5f * (view.rect.height - m_ItemHeight);
        return 1f - Math.Clamp(offset / range, 0f, 1f);
    }

    /// <summary>Shows the Facebook prompt among the rows, unless I am logged in to Facebook; or hides it.</summary>
    public void ShowFacebookLoginIncentive(bool show)
    {
        if (m_FacebookLoginIncentiveDisplay is null) return;
        if (show && (Main.SocialPlayerManager?.IsConnetedToFacebook() ?? false)) return;
        ShowPrompt(m_FacebookLoginIncentiveDisplay, show, m_FacebookLoginIncentivePosition);
    }

    /// <summary>Shows the platform service's prompt among the rows, unless I am signed in there; or hides it.</summary>
    public void ShowGameCenterLoginIncentive(bool show)
    {
        if (m_GameCenterLoginIncentiveDisplay is null) return;
        if (show && (Main.SocialPlayerManager?.IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE) ?? false)) return;
        ShowPrompt(m_GameCenterLoginIncentiveDisplay, show, m_GameCenterLoginIncentivePosition);
    }

    /// <summary>
    /// Shows or hides the prompt; a shown prompt takes the sibling place among the row parent's children right after
    /// the <paramref name="position"/>-th active child (first for 0, last when fewer are active), and the children are
    /// placed again.
    /// </summary>
    private void ShowPrompt(SceneObject prompt, bool show, int position)
    {
        prompt.SetActive(show);
        if (!show) return;
        var parent = GetItemParent();
        if (position == 0)
        {
            prompt.SetSiblingIndex(0);
        }
        else
        {
            var children = parent.children;
            int active = 0, at = -1;
            for (int i = 0; i < children.Count; i++)
            {
                if (!children[i].activeSelf || ReferenceEquals(children[i], prompt)) continue;
                if (++active == position)
                {
                    at = i;
                    break;
                }
            }
            if (at < 0) prompt.SetSiblingIndex(children.Count - 1);
            else prompt.SetSiblingIndex(prompt.GetSiblingIndex() < at ? at : at + 1);
        }
        PositionLeaderboardItems();
    }

    /// <summary>The number of the row parent's children that are active.</summary>
    public int GetNumberOfActiveChildren()
    {
        var children = GetItemParent().children;
        int active = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].activeSelf) active++;
        }
        return active;
    }

    /// <summary>Every pooled row back to its default, hidden.</summary>
    public void ResetLeaderboardItems()
    {
        for (int i = 0; i < RowCount; i++)
        {
            var display = Row(i);
            display.ResetToDefault();
            display.SetVisible(false);
        }
    }

    public void ShowRefreshDisplay(bool show) => m_RefreshingDisplay?.SetActive(show);

    /// <summary>Runs the after-refresh handlers on the first refresh since the list was enabled.</summary>
    public void AfterRefresh()
    {
        if (m_RefreshCount == 0) m_AfterRefresh?.Invoke();
        m_RefreshCount++;
    }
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
        GrowPool(needed);
        ResetLeaderboardItems();
        PopulateLeaderboard(needed);
        PositionLeaderboardItems();
        ShowGameCenterLoginIncentive(true);
        AfterRefresh();
    }

    public override void PopulateLeaderboard(int numDisplayItemsNeeded)
    {
        var roster = Main.SocialPlayerManager!;
        var me = roster.GetMe();
        m_NumActiveItems = 0;
        for (int i = 0; i < RowCount && i < numDisplayItemsNeeded; i++)
        {
            var display = Row(i);
            if (numDisplayItemsNeeded == 1)
            {
                display.SetVisible(true);
                display.ChangeSocialPlayer(me, eSocialType.SOCIAL_SELF, 1, m_DisplayType, m_GetMyHighscoreFromLeaderboardName, 0);
                m_NumActiveItems++;
            }
            else if (roster.GetPlayerAtIndexForGlobalNativeService(i) is { } person)
            {
                int rank = person.GetRank(m_LeaderboardName, 0);
                if (ReferenceEquals(person, me))
                {
                    if (m_GetMyHighscoreFromLeaderboardName.Length > 0)
                        me.SetScoreFromExternalSource(me.GetHighscore(m_GetMyHighscoreFromLeaderboardName), m_LeaderboardName, 0, -1, -1, true, false);
                    rank = roster.GetMyGlobalRank();
                }
                display.SetVisible(true);
                display.ChangeSocialPlayer(person, eSocialType.SOCIAL_NATIVE, rank, m_DisplayType, m_LeaderboardName, 0);
                m_NumActiveItems++;
            }
        }
    }
}
