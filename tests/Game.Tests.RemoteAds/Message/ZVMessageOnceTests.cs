/*
 * Shows a newly stored message once, closes its page, then asks again on the same rig: the second
 * request must return false and open no page.
 */
using Zorvane;

namespace Game.Tests.RemoteAds.Message;

[Collection(EngineCollection.Name)]
public sealed class ZVMessageOnceTests : IDisposable
{
    private readonly FlowRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void The_studios_message_shown_unasked_is_not_shown_again_in_the_same_app_run()
    {
        m_Rig.StoreNewMessage();
        Prefs.SetInt(cGlobalData.PREFS_KEY_RUNS_PER_SESSION, 0);
        m_Rig.Journal.Reset();

        Assert.True(m_Rig.Message.ShowInterstitial(false));
        Assert.Contains("show ZORVANE_MESSAGE_SCREEN", m_Rig.Journal.Take());
        // The page is hidden and the rig settled first, so the refusal below can't be put down to
        // a page still open.
        m_Rig.Pages.HidePage(cPage.ePage.ZORVANE_MESSAGE_SCREEN, false);
        m_Rig.Settle();
        m_Rig.Journal.Reset();

        Assert.False(m_Rig.Message.CanShowInterstitial(false));
        Assert.False(m_Rig.Message.ShowInterstitial(false));
        Assert.DoesNotContain("show ZORVANE_MESSAGE_SCREEN", m_Rig.Journal.Take());
        // A refused request must not leave the message manager busy.
        Assert.False(m_Rig.Message.IsBusy());
    }
}
