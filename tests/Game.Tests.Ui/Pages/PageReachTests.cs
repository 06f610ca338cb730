using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Pages;

/// <summary>
/// Every page of a release build that a player can come to is reached from the title by taps (and the back key, a
/// swipe of the wheel, a screen left alone), whatever the language: a page that no button leads to any more is named.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PageReachTests
{
    /// <summary>The pages of a release build that no gesture of a player brings up, each with why.</summary>
    private static readonly Dictionary<Page, string> s_NotReached = new()
    {
        [Page.CHARACTER_SELECT_SCREEN] = "no page carries a button into it (CHARACTER_SELECT_ENTER is on no page)",
        [Page.CHALLENGE_COMPLETE_SCREEN] = "no flow of the game shows it: the results page pays the challenges",
        [Page.DISABLE_ADS_SCREEN] = "it shows in the app state SHOWING_ADS, which no flow of the game enters",
        [Page.PICKUP_OVERLAY_SCREEN] = "no code shows it, and the game configures no reward icon to fly over it",
        [Page.ZORVANE_MESSAGE_SCREEN] = "it shows a new text message from the studio's content server, and the walk is offline",
    };

    [Theory]
    [InlineData("fr")]
    [InlineData("he")]
    public void A_walk_of_taps_from_the_title_reaches_every_page_a_player_can_come_to(string language)
    {
        var walk = PageWalk.In(language);
        var pages = PageRegistry.Pages.Where(entry => !entry.Developer).Select(entry => entry.Page).ToList();

        var missed = pages.Where(page => !walk.Pages.Contains(page) && !s_NotReached.ContainsKey(page)).ToList();
        var listed = s_NotReached.Keys.Where(page => walk.Pages.Contains(page) || !pages.Contains(page)).ToList();
        Assert.True(missed.Count == 0, "No gesture brought up " + string.Join(", ", missed) + "; the walk:\n" + walk.Transcript);
        Assert.True(listed.Count == 0, "Listed as brought up by no gesture, but reached (or no page of a release build): " + string.Join(", ", listed));
    }
}
