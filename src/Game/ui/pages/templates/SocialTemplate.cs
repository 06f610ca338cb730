using System.Numerics;
using Engine.UI;
using Zorvane.ZVSocial;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The social parts that pages hold: the leaderboard panel with its friends and global tabs and its log-in prompts among the rows, the
/// Facebook log-in toggle with its status label, and the invite panel with one tickable row per invitable friend.
/// </summary>
public static class SocialTemplate
{
    /// <summary>
    /// Rows and prompts are one step high and follow one another from the list's top without a margin, so a list that
    /// rests at its top or its end shows whole rows in a viewport a whole number of rows high.
    /// </summary>
    private const float LeaderboardRowHeight = 60f;
    /// <summary>Whole rows the leaderboard's viewport holds: me and both log-in prompts, or me among two friends and a prompt.</summary>
    public const int LeaderboardRowsInView = 4;
    private const float InviteRowHeight = 120f;
    private const int RowTextSize = 40;

    private const float TabHeight = 60f;

    /// <summary>The leaderboard panel's height: its tabs over a viewport of whole rows.</summary>
    public const float LeaderboardHeight = TabHeight + LeaderboardRowsInView * LeaderboardRowHeight;

    /// <summary>
    /// The leaderboard panel: a friends tab and a global tab over two scrolling lists, the friends tab chosen first.
    /// The friends list holds the local player and the Facebook friends by their best score on "Main", with the
    /// Facebook and game-service log-in prompts among the first rows while logged out; the global list holds the game
    /// service's global board, with its log-in prompt after the first row while signed out. The player's row stands
    /// on its own background. Returns the friends list.
    /// </summary>
    public static cLeaderboardDisplay Leaderboard(PageTemplate t, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var panel = t.Holder("LeaderboardPanel", null, anchor, offset, size);
        var tabs = panel.AddComponent<LeaderboardTabs>();
        var listSize = new Vector2(size.X, size.Y - TabHeight);
        var friendsTab = Tab(t, panel, tabs, static s => s.ShowTab(0), "FriendsTab", TermCatalogue.UI_Social.Friends, -size.X * 0.25f, size);
        var globalTab = Tab(t, panel, tabs, static s => s.ShowTab(1), "GlobalTab", TermCatalogue.UI_Social.Global, size.X * 0.25f, size);

        var friends = List<cLeaderboardDisplay>(t, panel, "FriendsLeaderboard", listSize, 2);
        friends.m_SocialTypes = [eSocialType.SOCIAL_SELF, eSocialType.SOCIAL_FACEBOOK];
        var content = friends.GetComponent<ScrollRect>()!.content!.sceneObject;
        friends.m_FacebookLoginIncentiveDisplay = Prompt(t, content, "FacebookLoginIncentive", TermCatalogue.UI_Social.FacebookPrompt).sceneObject;
        friends.m_FacebookLoginIncentiveDisplay.GetComponent<Button>()!.onClick.AddPersistentListener(
            friends.m_FacebookLoginIncentiveDisplay.AddComponent<cFacebookLogInOut>(), static l => l.StartFacebookLogin());
        friends.m_FacebookLoginIncentivePosition = 1;

        var global = List<cLeaderboardDisplay_GlobalNative>(t, panel, "GlobalLeaderboard", listSize, 1);
        global.m_SocialTypes = [eSocialType.SOCIAL_NATIVE];
        global.sceneObject.SetActive(false);

        tabs.m_Lists = [friends.sceneObject, global.sceneObject];
        tabs.m_Tabs = [friendsTab, globalTab];
        tabs.m_ChosenColour = Accent;
        tabs.m_OtherColour = Neutral;
        return friends;
    }

    /// <summary>A tab button across half the panel's top edge; a tap shows the tab's list.</summary>
    private static Image Tab(PageTemplate t, SceneObject panel, LeaderboardTabs tabs, Action<LeaderboardTabs> show, string name, string label, float x, Vector2 size)
    {
        var tabSize = new Vector2(size.X * 0.5f, TabHeight);
        var button = PlainButton(t, name, panel, Top, new Vector2(x, -TabHeight * 0.5f), tabSize, Neutral);
        t.Label("Label", label, button.sceneObject, Centre, Vector2.Zero, tabSize, RowTextSize);
        button.onClick.AddPersistentListener(tabs, show);
        return (Image)button.targetGraphic!;
    }

    /// <summary>
    /// A leaderboard list below the panel's tabs, its rows made from one row template, with the game-service log-in
    /// prompt after <paramref name="platformPromptPosition"/> shown places and a watch that refreshes it when the
    /// people or the log-ins change.
    /// </summary>
    private static T List<T>(PageTemplate t, SceneObject panel, string name, Vector2 size, int platformPromptPosition) where T : cLeaderboardDisplay, new()
    {
        var holder = t.Holder(name, panel, Bottom, new Vector2(0f, size.Y * 0.5f), size);
        var scroll = PooledListTemplate.ScrollView(holder);
        var content = scroll.content!.sceneObject;
        // The row template stays hidden beside the content; the list copies it into the content.
        var template = PooledListTemplate.Row<cAvatarDisplay>(t, holder, LeaderboardRowHeight, RowTextSize, (r, parts) =>
        {
            parts.Background.color = Color.clear;
            r.m_FriendBackgroundVarient = Background(t, parts.Row, "FriendBackground", Panel);
            r.m_MeBackgroundVarient = Background(t, parts.Row, "MeBackground", Accent);
            r.m_Avatar = parts.Swatch;
            parts.Swatch.color = Color.white;
            // Names may hold any letters, so they show in the basic text's font; the rich text stays empty.
            r.m_AlternateFontText = parts.Label;
            parts.Label.rectTransform.sizeDelta = new Vector2(-LeaderboardRowHeight * 1.2f - 420f, 0f);
            parts.Label.rectTransform.anchoredPosition = new Vector2(LeaderboardRowHeight * 0.5f - 210f, 0f);
            r.m_PlayerName = t.RichLabel("RichName", string.Empty, parts.Row, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, RowTextSize);
            r.m_Rank = t.Label("Rank", string.Empty, parts.Row, new Vector2(1f, 0.5f), new Vector2(-360f, 0f), new Vector2(100f, LeaderboardRowHeight), RowTextSize);
            r.m_Score = t.Label("Score", string.Empty, parts.Row, new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(260f, LeaderboardRowHeight), RowTextSize, TextAnchor.MiddleRight);
        });
        // Rows are placed by their centre, stepped down from the content's top edge.
        template.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        template.sceneObject.SetActive(false);

        var list = holder.AddComponent<T>();
        list.m_ItemTemplate = template.sceneObject;
        list.m_AddItemsToObject = content;
        list.m_ScrollRect = scroll;
        list.m_ItemHeight = LeaderboardRowHeight;
        list.m_FirstItemPos = 0f;
        // The prompt says "Sign In", so a tap only ever signs in: the game service may report the player signed in while
        // the roster holds no account of theirs (the prompt then shows), and a sign-in/out toggle would sign them out.
        var signIn = PlainButton(t, "GameCenterLoginIncentive", content, Centre, Vector2.Zero, Vector2.Zero, Neutral);
        signIn.onClick.AddPersistentListener(signIn, static _ => cNativeSocial.Agent.DoLogInButtonAction());
        list.m_GameCenterLoginIncentiveDisplay = signIn.sceneObject;
        Prompt(signIn.sceneObject, t, TermCatalogue.UI_SettingsScreen.SignIn, Neutral);
        list.m_GameCenterLoginIncentivePosition = platformPromptPosition;
        holder.AddComponent<LeaderboardSocialWatch>().m_Leaderboard = list;
        return list;
    }

    /// <summary>The Facebook log-in toggle: a button whose label reads log in or log out after the session.</summary>
    public static Button FacebookLogin(PageTemplate t, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = PlainButton(t, "FacebookLoginButton", parent, anchor, offset, size, Neutral);
        var status = button.sceneObject.AddComponent<cFBLoginStatusDisplay>();
        // Named apart from the game service's sign-in button beside it, in the current language.
        status.m_NotLoggedInText = TermCatalogue.UI_Social.FacebookLogIn;
        status.m_LoggedInText = TermCatalogue.UI_Social.FacebookLogOut;
        status.m_BasicLoginText = t.Label("Label", status.m_NotLoggedInText, button.sceneObject, Centre, Vector2.Zero, size, BodySize);
        button.sceneObject.AddComponent<FacebookLoginTexts>().m_Display = status;
        button.onClick.AddPersistentListener(button.sceneObject.AddComponent<cFacebookLogInOut>(), static l => l.ToggleFacebookLoginState());
        return button;
    }

    /// <summary>
    /// The invite button and the panel it opens over the page: the invitable friends' rows (a tap ticks or unticks one),
    /// the send button that invites the ticked friends and closes the panel, and the close button.
    /// </summary>
    public static InviteFriendsList Invite(PageTemplate t, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var open = t.Button("InviteButton", cButton.eButton.FB_INVITE, TermCatalogue.UI_Social.Invite, null, anchor, offset, size, Positive);

        var panel = t.FullScreen("InvitePanel");
        var dim = t.Fill("Backdrop", new Color(Backdrop.r, Backdrop.g, Backdrop.b, 1f), panel);
        dim.raycastTarget = true;
        t.Label("InviteTitle", TermCatalogue.UI_Social.InviteTitle, panel, Top, new Vector2(0f, -300f), new Vector2(960f, 140f), HeadingSize);
        var view = t.Holder("InviteList", panel, Centre, new Vector2(0f, 60f), new Vector2(960f, 1100f));
        var content = PooledListTemplate.ScrollView(view).content!;

        var invite = panel.AddComponent<InviteFriendsList>();
        invite.m_Content = content;
        invite.m_RowHeight = InviteRowHeight;
        invite.m_RowTemplate = InviteRow(t, content.sceneObject);
        invite.m_EmptyDisplay = t.Label("NobodyToInvite", TermCatalogue.UI_Social.NobodyToInvite, view, Centre, Vector2.Zero, new Vector2(900f, 200f)).sceneObject;
        // The invite's title and message are sent in the language the player reads.
        panel.AddComponent<InviteTexts>().m_List = invite;

        var send = t.Button("SendInvitesButton", cButton.eButton.FB_INVITE, TermCatalogue.UI_Social.Send, panel, Bottom, new Vector2(-250f, 240f), new Vector2(440f, 140f), Accent);
        send.GetComponent<Button>()!.onClick.AddPersistentListener(invite, static i =>
        {
            i.SendInvites();
            i.sceneObject.SetActive(false);
        });
        var close = PlainButton(t, "CloseInvitesButton", panel, Bottom, new Vector2(250f, 240f), new Vector2(440f, 140f), Neutral);
        t.Label("Label", TermCatalogue.UI_General.OKButton, close.sceneObject, Centre, Vector2.Zero, new Vector2(440f, 140f), ButtonLabelSize);
        close.onClick.AddPersistentListener(panel, static p => p.SetActive(false));
        open.GetComponent<Button>()!.onClick.AddPersistentListener(panel, static p => p.SetActive(true));
        panel.SetActive(false);
        return invite;
    }

    /// <summary>An invite row: background, picture, name and tick mark; a tap on it ticks or unticks the friend.</summary>
    private static cInviteFriendsAvatarDisaply InviteRow(PageTemplate t, SceneObject content)
    {
        var obj = new SceneObject("InviteRow", content);
        PooledListTemplate.TopAnchored(obj.AddComponent<RectTransform>(), InviteRowHeight);
        var background = obj.AddComponent<Image>();
        background.color = Panel;
        var row = obj.AddComponent<cInviteFriendsAvatarDisaply>();
        obj.AddComponent<Button>().onClick.AddPersistentListener(row, static r => r.ToggleTick());
        row.m_Avatar = t.Image("Avatar", obj, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f, 96f), Color.white);
        row.m_PlayerName = t.RichLabel("Name", string.Empty, obj, Centre, new Vector2(-20f, 0f), new Vector2(640f, InviteRowHeight), BodySize);
        row.m_AlternateFontText = t.Label("AlternateName", string.Empty, obj, Centre, new Vector2(-20f, 0f), new Vector2(640f, InviteRowHeight), BodySize);
        t.Image("TickBox", obj, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(72f, 72f), Neutral);
        row.m_TickIcon = t.Image("Tick", obj, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(48f, 48f), Positive).sceneObject;
        return row;
    }

    private static SceneObject Background(PageTemplate t, SceneObject row, string name, Color color)
    {
        var image = t.Fill(name, color, row);
        image.sceneObject.SetSiblingIndex(0);
        return image.sceneObject;
    }

    /// <summary>A row-sized prompt button in the list's content, hidden until the list slots it among the rows.</summary>
    private static Button Prompt(PageTemplate t, SceneObject content, string name, string label)
    {
        var button = PlainButton(t, name, content, Centre, Vector2.Zero, Vector2.Zero, Positive);
        Prompt(button.sceneObject, t, label, Positive);
        return button;
    }

    private static void Prompt(SceneObject prompt, PageTemplate t, string label, Color color)
    {
        var rect = prompt.GetComponent<RectTransform>()!;
        PooledListTemplate.TopAnchored(rect, LeaderboardRowHeight);
        // Placed by its centre among the rows, as a row is.
        rect.pivot = new Vector2(0.5f, 0.5f);
        prompt.GetComponent<Image>()!.color = color;
        t.Label("PromptLabel", label, prompt, Centre, Vector2.Zero, new Vector2(860f, LeaderboardRowHeight), RowTextSize);
        prompt.SetActive(false);
    }

    /// <summary>A button whose presses run only the bindings it is given.</summary>
    private static Button PlainButton(PageTemplate t, string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var image = t.Image(name, parent, anchor, offset, size, color);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }
}
