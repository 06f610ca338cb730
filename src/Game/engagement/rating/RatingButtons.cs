/*
 * Turns a press on the rate prompt or rating page into an answer kept by the rate manager.
 * Accepting the prompt stores no answer yet: it opens the rating page, whose buttons record one
 * and share a single way back to the title.
 */
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using Page = VelvetComet.cPage.ePage;

namespace Zorvane;

/// <summary>The button actions of the rate prompt and the rating page: the player's answer, then back to the title.</summary>
public static class RatingButtons
{
    /// <summary>
    /// Returns false, with nothing changed, for an action that is not one of these five.
    /// </summary>
    public static bool Answer(cButton button, eButton action)
    {
        var flow = Main.GameManager;
        switch (action)
        {
            case eButton.RATE_ME_SCREEN_OK:
                // Must run before the page hides, since the hide pays only coins already marked as
                // owed.
                Main.RateMeManager?.PlayerResponse_DoRateMeOnRatePage();
                LeaveRatingPage(flow);
                break;
            case eButton.RATE_ME_SCREEN_LATER:
                Main.RateMeManager?.PlayerResponse_Later();
                LeaveRatingPage(flow);
                break;
            case eButton.RATE_ME_SCREEN_DENIED:
                Main.RateMeManager?.PlayerResponse_DontRateMe();
                LeaveRatingPage(flow);
                break;
            case eButton.RATE_ME_PROMPT_ACCEPT:
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true);
                // The rating page stands over the title the prompt was asked on, and goes if the title goes.
                PageActions.ShowOver(Page.RATE_ME_SCREEN, Page.TITLE_SCREEN);
                break;
            case eButton.RATE_ME_PROMPT_DENY:
                SetTitleButtonsInteractable();
                // Stores DID_NOT_LIKE, which CheckRules lets ask again only during a new build's
                // first launch.
                Main.RateMeManager?.PlayerResponse_DidNotLike();
                Main.PopupManager?.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, true);
                flow?.StartState(eState.TITLE_SCREEN, false);
                break;
            default:
                return false;
        }
        return true;
    }

    private static void LeaveRatingPage(cGameManager? flow)
    {
        // Set before StartState so the block is in place when the change begins.
        flow?.SetBlockInterstitialForStateChange(true);
        flow?.StartState(eState.TITLE_SCREEN, false);
        SetTitleButtonsInteractable();
        PageActions.Hide(Page.RATE_ME_SCREEN);
    }

    private static void SetTitleButtonsInteractable() => Main.UIManager?.TryGetPage(Page.TITLE_SCREEN)?.SetButtonsInteractable(true);
}
