/*
 * Checks what a leaderboard row and an invite row put into their texts, picture, backgrounds and
 * tick. Row builds either kind with its parts on child objects, and a test then adds what its case
 * needs. ChangeSocialPlayer fills the row, from a cSocialPlayer with rank and score settings or
 * from an invitable friend alone, and the test reads the parts back. Settings such as the name
 * type must be in place before that call, since the shown text is made during it.
 */
using System.Globalization;
using Engine.UI;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cAvatarDisplay.eNameType;
using Mode = Zorvane.ZVSocial.cLeaderboardDisplay.eLeaderboardDisplayType;

namespace Game.Tests.Social.Controls;

[Collection(EngineCollection.Name)]
public sealed class AvatarDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every data row starts with its own world.
    /// </summary>
    private readonly TestWorld m_World = new();
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Runs after a failed assertion too, so a culture changed by one test does not leak into the
    /// next.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_World.Dispose();
    }

    /// <summary>
    /// Leaves the alternate-font text, canvas group and tick icon for the tests to set, because
    /// their presence changes what a row does.
    /// </summary>
    private static T Row<T>() where T : cAvatarDisplay, new()
    {
        var obj = new SceneObject("Row");
        var row = obj.AddComponent<T>();
        row.m_PlayerName = new SceneObject("Name", obj).AddComponent<Text>();
        row.m_Score = new SceneObject("Score", obj).AddComponent<Text>();
        row.m_Rank = new SceneObject("Rank", obj).AddComponent<Text>();
        row.m_Avatar = new SceneObject("Picture", obj).AddComponent<Image>();
        row.m_NoScoreSetObject = new SceneObject("NoScore", obj);
        row.m_MeBackgroundVarient = new SceneObject("MeBack", obj);
        row.m_FriendBackgroundVarient = new SceneObject("FriendBack", obj);
        return row;
    }

    [Theory]
    // me?, name type, my name, score, comma flag → name, score text, no-score shown, me background
    [InlineData(true, FIRST_NAME, "Me", 1234, true, "Me", "1,234", false, true)]
    [InlineData(true, FULL_NAME, "", 1234, false, "Ann Lee", "1234", false, true)]
    [InlineData(false, LAST_NAME, "Me", 0, true, "Lee", "0", true, false)]
    [InlineData(false, FIRST_NAME, "Me", 5, true, "Ann", "5", false, false)]
    public void A_row_shows_the_persons_name_score_rank_and_background(bool me, cAvatarDisplay.eNameType nameType, string myName, int score, bool commas,
        string name, string scoreText, bool noScore, bool meBackground)
    {
        // The expected "1,234" needs a culture that groups digits with a comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var roster = SocialFixture.MakeRoster();
        var person = me ? roster.GetMe() : new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "42", "Ann", "Lee");
        // When m_MyName is empty the player's own row falls back to the account's name, so "Ann
        // Lee" in the second case comes from here.
        if (me) person.AddSocialAccount(eSocialType.SOCIAL_FACEBOOK, "42", "Ann", "Lee");
        // The score is stored under the same "Main" table the row is asked to show below. A score
        // of 0 still prints "0" but also turns on the no-score object.
        person.ForceHighScoreUpdate(score, "Main", -1, -1);
        var row = Row<cAvatarDisplay>();
        row.m_NameType = nameType;
        row.m_MyName = myName;
        row.m_IncludeCommaSeperatorInScore = commas;

        row.ChangeSocialPlayer(person, eSocialType.SOCIAL_FACEBOOK, 3, Mode.ALL_TIME_HIGHSCORES, "Main", 0);

        Assert.Equal((name, scoreText, "3"), (row.m_PlayerName!.text, row.m_Score!.text, row.m_Rank!.text));
        // Exactly one of the two backgrounds is active, so the friend one is checked as the
        // opposite of the other.
        Assert.Equal((noScore, meBackground, !meBackground), (row.m_NoScoreSetObject!.activeSelf, row.m_MeBackgroundVarient!.activeSelf, row.m_FriendBackgroundVarient!.activeSelf));
        Assert.Null(row.m_Texture);

        // A reset empties the texts and the social type but keeps the player, so a non-null
        // m_SocialPlayer does not mean that the row is showing someone.
        row.ResetToDefault();
        Assert.Equal(("", "", "", eSocialType.SOCIAL_INVALID), (row.m_PlayerName.text, row.m_Score.text, row.m_Rank.text, row.m_SocialType));
        Assert.Same(person, row.m_SocialPlayer);
    }

    [Theory]
    // row → its rich text, its alternate-font text
    [InlineData("leaderboard friend", "", "Ann")]
    [InlineData("leaderboard me", "", "Me")]
    [InlineData("invite", "Ann", "")]
    public void With_an_alternate_font_text_a_leaderboard_row_shows_the_name_only_there_and_an_invite_row_only_in_its_rich_text(string kind, string rich, string alternate)
    {
        var roster = SocialFixture.MakeRoster();
        var row = kind == "invite" ? Row<cInviteFriendsAvatarDisaply>() : Row<cAvatarDisplay>();
        // Replaces the plain Text that Row made, since the case under test is a rich text with an
        // alternate beside it.
        row.m_PlayerName = new SceneObject("RichName", row.sceneObject).AddComponent<RichText>();
        row.m_AlternateFontText = new SceneObject("AlternateName", row.sceneObject).AddComponent<Text>();
        // Old text in the alternate shows that the invite row clears it rather than merely leaving
        // it alone.
        row.m_AlternateFontText.text = "Earlier";

        if (row is cInviteFriendsAvatarDisaply invite)
        {
            invite.ChangeSocialPlayer(new cFacebookManager.cFBInvitableFriends("tok", "Ann Lee", ""), eSocialType.SOCIAL_FACEBOOK);
        }
        else
        {
            row.ChangeSocialPlayer(kind.EndsWith("me", StringComparison.Ordinal) ? roster.GetMe() : new cSocialPlayer(eSocialType.SOCIAL_FACEBOOK, "42", "Ann", "Lee"),
                eSocialType.SOCIAL_FACEBOOK, 1, Mode.ALL_TIME_HIGHSCORES, "Main", 0);
        }

        Assert.Equal((rich, alternate), (row.m_PlayerName.text, row.m_AlternateFontText.text));
        row.ResetToDefault();
        Assert.Equal(("", ""), (row.m_PlayerName.text, row.m_AlternateFontText.text));
    }

    [Theory]
    // row kind, a group on the row's object, a designer-set group → the row's group
    [InlineData("leaderboard", true, false, "row")]
    [InlineData("invite", true, false, "row")]
    [InlineData("leaderboard", true, true, "designer")]
    [InlineData("leaderboard", false, false, "none")]
    public void A_row_takes_its_own_objects_canvas_group_when_it_starts_unless_one_is_set(string kind, bool onRow, bool designerSet, string expected)
    {
        var row = kind == "invite" ? Row<cInviteFriendsAvatarDisaply>() : Row<cAvatarDisplay>();
        var own = onRow ? row.sceneObject.AddComponent<CanvasGroup>() : null;
        var designer = designerSet ? new SceneObject("Group").AddComponent<CanvasGroup>() : null;
        // Set before the first step, because the row looks for a group when it starts and must
        // find the designer's already there.
        row.m_CanvasGroup = designer;

        m_World.Step();

        // Compares references, so a group the row made for itself would fail, as would any group
        // where neither was supplied.
        Assert.Same(expected switch { "row" => own, "designer" => designer, _ => null }, row.m_CanvasGroup);
    }

    [Theory]
    // the friend's account has a picture of its own (a platform avatar, or one downloaded for it later), the roster has a
    // default picture → the picture on the friend's row
    [InlineData("given", true, "own 6x3")]
    [InlineData("downloaded", true, "own 6x3")]
    [InlineData("given", false, "own 6x3")]
    [InlineData("none", true, "default 4x2")]
    [InlineData("none", false, "no picture")]
    public void A_friends_row_shows_the_friends_own_picture_and_the_default_only_for_a_friend_without_one(string own, bool withDefault, string shown)
    {
        var roster = SocialFixture.MakeRoster();
        // The two textures differ in name and size, so the assertion can tell which one was drawn
        // and that the sprite covers it whole.
        if (withDefault) roster.m_DefaultPlayerTexture = new Texture2D(4, 2, "default");
        var picture = new Texture2D(6, 3, "own");
        var friend = new cSocialPlayer(eSocialType.SOCIAL_NATIVE, "42", "Ann", "Ann", own == "given" ? picture : null);
        // Puts the picture on the existing account, as a download finishing after the friend was
        // created would. The row must read it from there when it is filled.
        if (own == "downloaded") friend.GetPlayerData(eSocialType.SOCIAL_NATIVE)!.Avatar = picture;
        var row = Row<cAvatarDisplay>();

        row.ChangeSocialPlayer(friend, eSocialType.SOCIAL_NATIVE, 1, Mode.ALL_TIME_HIGHSCORES, "Main", 0);

        var sprite = row.m_Avatar!.sprite;
        Assert.Equal(shown, sprite is null ? "no picture" : $"{sprite.texture!.name} {sprite.size.X}x{sprite.size.Y}");
        // m_Texture follows the sprite: the same texture when there is a picture, null when there
        // is none.
        Assert.Same(sprite?.texture, row.m_Texture);
    }

    /// <summary>
    /// The name is cut at its spaces: "Kat Ann Jones" gives "Kat" or "Jones", and the middle word
    /// appears only in the full name. A single word such as "Lin" serves as both first and last.
    /// </summary>
    [Theory]
    [InlineData("Kat Ann Jones", FIRST_NAME, "Kat")]
    [InlineData("Kat Ann Jones", LAST_NAME, "Jones")]
    [InlineData("Kat Ann Jones", FULL_NAME, "Kat Ann Jones")]
    [InlineData("Lin", FIRST_NAME, "Lin")]
    [InlineData("Lin", LAST_NAME, "Lin")]
    public void An_invite_row_shows_a_word_of_the_friends_name_starts_ticked_and_gives_the_friends_token(string friendName, cAvatarDisplay.eNameType type, string shown)
    {
        SocialFixture.MakeRoster();
        var row = Row<cInviteFriendsAvatarDisaply>();
        row.m_TickIcon = new SceneObject("Tick", row.sceneObject);
        // A row that has no friend yet answers with an empty token, not null.
        Assert.Equal("", row.GetPlayerInviteToken());
        row.m_NameType = type;

        row.ChangeSocialPlayer(new cFacebookManager.cFBInvitableFriends("tok", friendName, ""), eSocialType.SOCIAL_FACEBOOK);

        Assert.Equal((shown, "tok", true), (row.m_PlayerName!.text, row.GetPlayerInviteToken(), row.IsTicked()));
        // The row starts ticked, so one toggle must hide the icon; SetTicked then shows it again
        // whatever came before.
        row.ToggleTick();
        Assert.False(row.m_TickIcon.activeSelf);
        row.SetTicked(true);
        Assert.True(row.m_TickIcon.activeSelf);
    }
}
