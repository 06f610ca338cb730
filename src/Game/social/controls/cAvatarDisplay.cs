using System.Globalization;
using Engine.UI;
using Zorvane.UI;

namespace Zorvane.ZVSocial;

/// <summary>
/// One row of a leaderboard list: name, score, rank and background for one person of the social roster. The list
/// fills the row each time it places it.
/// </summary>
public class cAvatarDisplay : cRepeatingElementBase
{
    public enum eNameType
    {
        FIRST_NAME = 0,
        LAST_NAME = 1,
        FULL_NAME = 2,
    }

    /// <summary>The person shown; kept when the row is blanked.</summary>
    public cSocialPlayer? m_SocialPlayer;
    public cLeaderboardDisplay.eLeaderboardDisplayType m_DisplayType = cLeaderboardDisplay.eLeaderboardDisplayType.ALL_TIME_HIGHSCORES;
    public string m_LeaderboardName = string.Empty;
    /// <summary>The row's canvas group; when not set, the one on the row's own object, taken when the row starts.</summary>
    public CanvasGroup? m_CanvasGroup;
    public SceneObject? m_MeBackgroundVarient, m_FriendBackgroundVarient;
    /// <summary>Shown in place of the local player's name.</summary>
    public string m_MyName = "Me";
    public Text? m_PlayerName;
    /// <summary>When set, takes the name in place of <see cref="m_PlayerName"/> (a font that has the name's letters).</summary>
    public Text? m_AlternateFontText;
    public eNameType m_NameType = eNameType.FIRST_NAME;
    public Text? m_Score;
    public bool m_IncludeCommaSeperatorInScore = true;
    public Text? m_Rank;
    public eSocialType m_SocialType = eSocialType.SOCIAL_INVALID;
    /// <summary>Shown while the score is 0.</summary>
    public SceneObject? m_NoScoreSetObject;
    /// <summary>The picture target.</summary>
    public Image? m_Avatar;
    /// <summary>The picture shown.</summary>
    public Texture2D? m_Texture;

    protected override void Start() => SetCanvasGroup();

    /// <summary>Takes the canvas group of the row's own object when none is set.</summary>
    public void SetCanvasGroup() => m_CanvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>The list fills its rows itself, through its fill-in hook.</summary>
    public override void Setup(int index)
    {
    }

    /// <summary>Blanks what the row shows; the person reference stays.</summary>
    public virtual void ResetToDefault()
    {
        m_SocialType = eSocialType.SOCIAL_INVALID;
        if (m_Avatar is not null) m_Avatar.sprite = null;
        m_Texture = null;
        if (m_PlayerName is not null) m_PlayerName.text = string.Empty;
        if (m_AlternateFontText is not null) m_AlternateFontText.text = string.Empty;
        if (m_Score is not null) m_Score.text = string.Empty;
        if (m_Rank is not null) m_Rank.text = string.Empty;
        m_LeaderboardName = string.Empty;
    }

    /// <summary>Shows a person: name, account kind, score of the board, rank and background; none blanks the row.</summary>
    public virtual void ChangeSocialPlayer(cSocialPlayer? player, eSocialType type, int rank, cLeaderboardDisplay.eLeaderboardDisplayType displayType,
        string leaderboardName, int historyIndex)
    {
        m_SocialPlayer = player;
        if (player is null)
        {
            ResetToDefault();
            return;
        }
        m_DisplayType = displayType;
        m_LeaderboardName = leaderboardName;
        UpdateName(type);
        ChangeSocialType(type);
        UpdateAvatar(type);
        UpdateScore(m_LeaderboardName, historyIndex);
        UpdateRank(rank);
        UpdateBackgrounds();
    }

    public virtual void ChangeSocialType(eSocialType type) => m_SocialType = type;

    public virtual void UpdateName(eSocialType type)
    {
        if (m_SocialPlayer is null || m_PlayerName is null) return;
        if (IsMe && m_MyName.Length > 0)
        {
            m_PlayerName.text = m_MyName;
        }
        else
        {
            m_PlayerName.text = m_NameType switch
            {
                eNameType.FULL_NAME => m_SocialPlayer.GetFullName(type),
                eNameType.LAST_NAME => m_SocialPlayer.GetLastName(type),
                _ => m_SocialPlayer.GetFirstName(type),
            };
        }
        if (m_AlternateFontText is not null)
        {
            m_AlternateFontText.text = m_PlayerName.text;
            m_PlayerName.text = string.Empty;
        }
        if (m_PlayerName.text.StartsWith("WaitingForName", StringComparison.Ordinal)) m_PlayerName.text = "Waiting For Name";
    }

    /// <summary>The person's picture of the account kind, as a sprite of the whole picture; without one the image stays as it is.</summary>
    public virtual void UpdateAvatar(eSocialType type)
    {
        if (m_SocialPlayer is null || m_Avatar is null || !m_SocialPlayer.GetAvatar(type, out var picture) || picture is null) return;
        ShowPicture(picture);
    }

    protected void ShowPicture(Texture2D picture)
    {
        m_Texture = picture;
        m_Avatar!.sprite = new Sprite(picture.name, new Rect(0f, 0f, picture.width, picture.height), new System.Numerics.Vector2(0.5f, 0.5f), picture);
    }

    public bool IsTextureValid() => m_Texture is not null;

    /// <summary>The board's highscore, or the history slot's score for a weekly list; the no-score marker shows for 0.</summary>
    public void UpdateScore(string leaderboardName, int historyIndex)
    {
        if (m_SocialPlayer is null || m_Score is null) return;
        int value = m_DisplayType == cLeaderboardDisplay.eLeaderboardDisplayType.ALL_TIME_HIGHSCORES
            ? m_SocialPlayer.GetHighscore(leaderboardName)
            : m_SocialPlayer.GetScore(leaderboardName, historyIndex);
        UpdateScore(value);
        m_NoScoreSetObject?.SetActive(value == 0);
    }

    public void UpdateScore(int score)
    {
        if (m_Score is null) return;
        m_Score.text = m_IncludeCommaSeperatorInScore
            ? score.ToString("#,##0", CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "{0}", score);
    }

    public void UpdateRank(int rank)
    {
        if (m_SocialPlayer is not null && m_Rank is not null) m_Rank.text = rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local player's background for my row, the friends' one for any other.</summary>
    public void UpdateBackgrounds()
    {
        if (m_MeBackgroundVarient is null || m_FriendBackgroundVarient is null) return;
        bool me = m_SocialPlayer is not null && IsMe;
        m_MeBackgroundVarient.SetActive(me);
        m_FriendBackgroundVarient.SetActive(!me);
    }

    public virtual bool IsPlayerValid() => m_SocialPlayer is not null;

    public void SetVisible(bool visible) => sceneObject.SetActive(visible);

    private bool IsMe => ReferenceEquals(m_SocialPlayer, Main.SocialPlayerManager?.GetMe());
}
