/*
 * Carries out the button actions of the advert test page. Answer picks one case by the action: it
 * switches pages, calls the ad library directly, or goes through WatchVideo for the test videos
 * and BannerOpen for the two banner toggles. The class keeps no state, so each toggle reads the
 * current state from the object that holds it before deciding which way to go.
 */
using static VelvetComet.cButton;
using AdType = Zorvane.cVideoAdsManager.eAdType;
using Page = VelvetComet.cPage.ePage;

namespace Zorvane;

/// <summary>The button actions of the advert test page: the way in and out, and one call of the ad library per button.</summary>
public static class AdvertsTestButtons
{
    /// <summary>The advert location of the advert test page.</summary>
    private const string TEST_AD_LOCATION = "TestAd";

    /// <summary>
    /// Returns true for an action listed here even when the manager it needs is null and the call
    /// is skipped; false means only that the action is not one of these. The button itself is not
    /// read.
    /// </summary>
    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.TEST_ADS_SCREEN_ENTER:
                PageActions.Hide(Page.TITLE_SCREEN);
                PageActions.Show(Page.ADVERTS_TEST_SCREEN);
                break;
            case eButton.TEST_ADS_SCREEN_LEAVE:
                PageActions.Show(Page.TITLE_SCREEN);
                PageActions.Hide(Page.ADVERTS_TEST_SCREEN);
                break;
            case eButton.TEST_ADS_SHOW_INTERSTITIAL:
                Main.AdFrameworkInterface?.ShowInterstitial(TEST_AD_LOCATION);
                break;
            case eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE:
                WatchVideo(AdType.INVALID_LOCATION);
                break;
            case eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK:
                WatchVideo(AdType.FALLBACK_VIDEO);
                break;
            case eButton.TEST_ADS_RESET_INTERSTITIAL:
                Main.AdFrameworkInterface?.ResetInterstitialShownCounter(TEST_AD_LOCATION, true);
                Main.AdFrameworkInterface?.SetInterstitialBlockTime(0);
                break;
            case eButton.TEST_ADS_SHOW_VIDEO:
                WatchVideo(AdType.TEST_VIDEO);
                break;
            case eButton.TEST_ADS_TOGGLE_BANNER_TOP:
                // With a banner open at the bottom, BannerOpen(top: true) is false, so this button
                // asks for the top banner without hiding the other first.
                if (BannerOpen(top: true)) Main.AdFrameworkInterface?.HideBanner();
                else Main.AdFrameworkInterface?.ShowBanner("TopBannerTest");
                break;
            case eButton.TEST_ADS_TOGGLE_BANNER_BOTTOM:
                if (BannerOpen(top: false)) Main.AdFrameworkInterface?.HideBanner();
                else Main.AdFrameworkInterface?.ShowBanner("BottomBannerTest");
                break;
            case eButton.TEST_ADS_SHOW_ZVMESSAGE:
                // A missing message manager counts as nothing shown, so the store page opens then
                // too.
                if (!(Main.ZVMessageManager?.ShowInterstitial(true) ?? false)) ZorApp.OpenZorvaneOnAppStore();
                break;
            case eButton.TEST_ADS_SHOW_OFFERWALL:
                Main.AdFrameworkInterface?.ShowOfferWall("ingame");
                break;
            case eButton.TEST_ADS_RESET_BANNERS:
                Main.AdFrameworkInterface?.SetBannerBlockTime(0);
                break;
            case eButton.TEST_ADS_TOGGLE_PAYMENT:
                // The new value is the opposite of the interstitial payment block read from the
                // same library object.
                if (Main.AdFrameworkInterface is { } library) library.SetPaymentMade(!library.GetInterstitialPaymentBlock());
                break;
            case eButton.TEST_ADS_SHOW_NETWORKS:
                Main.AdFrameworkInterface?.ShowNetworkStatus();
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>A test video, which leads back to the app flow's current state.</summary>
    private static void WatchVideo(AdType type) =>
        Main.VideoAdsManager?.AttemptToWatchVideo(type, FlowButtons.CurrentState(), Page.NOT_SET);

    /// <summary>Whether the open banner is at the edge that the test button toggles (the top; for the bottom button, any edge but the top).</summary>
    private static bool BannerOpen(bool top)
    {
        var pages = Main.UIManager;
        // Without this check a closed banner whose m_AdBannerTop is false would match top: false,
        // and the bottom button would hide instead of show.
        if (pages is null || !pages.m_AdBannerOpen) return false;
        return pages.m_AdBannerTop == top;
    }
}
