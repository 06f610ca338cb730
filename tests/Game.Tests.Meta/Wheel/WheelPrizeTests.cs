using System.Globalization;
using Host;
using static VelvetComet.cFreeGiftWheelScreen;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.Wheel;

/// <summary>The reward wheel's pre-rolled prize segments as the booted game stores them, and the prize as the page shows it.</summary>
[Collection(EngineCollection.Name)]
public sealed class WheelPrizeTests
{
    private static Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer Record => Main.SaveDataPlayer!;

    /// <summary>The title's free-gift button, tapped once it takes taps, and the seconds the wheel's page takes to show.</summary>
    private static void OpenTheWheelFromTheTitle(BootedGame game)
    {
        var gift = BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.StepUntil(() => gift.m_ButtonComponent!.interactable && !game.Pages.IsTransitioning(), "the gift button is greyed");
        game.Press(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.World.StepSeconds(1.5f);
        Assert.True(BootedGame.IsShowing(Page.FREE_GIFT_SCREEN));
    }

    [Theory]
    // stored inner and outer segments (each wheel has eight, 0 to 7) → whether each is kept (else picked again within its wheel)
    [InlineData(1, 2, true, true)]
    [InlineData(7, 7, true, true)]
    [InlineData(8, 0, false, true)]
    [InlineData(0, 8, true, false)]
    [InlineData(99, 0, false, true)]
    [InlineData(0, -3, true, false)]
    [InlineData(-1, -1, false, false)]
    public void A_showing_keeps_stored_segments_that_fit_their_wheel_picks_the_others_again_stores_them_and_the_prize_is_the_inner_one(
        int inner, int outer, bool innerKept, bool outerKept)
    {
        using var game = BootedGame.Relaunchable();
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [];
        Record.SetFreeGiftRewardInnerIndex(inner);
        Record.SetFreeGiftRewardOuterIndex(outer);

        OpenTheWheelFromTheTitle(game);
        var wheel = BootedGame.Wheel;
        Assert.Equal((8, 8), (wheel.m_InnerWheel!.m_GiftsData!.m_iSectionCount, wheel.m_OuterWheel!.m_GiftsData!.m_iSectionCount));
        var (shownInner, shownOuter) = (wheel.m_iInnerRewardIndex, wheel.m_iOuterRewardIndex);
        Assert.InRange(shownInner, 0, wheel.m_InnerWheel!.m_GiftsData!.m_iSectionCount - 1);
        Assert.InRange(shownOuter, 0, wheel.m_OuterWheel!.m_GiftsData!.m_iSectionCount - 1);
        if (innerKept) Assert.Equal(inner, shownInner);
        if (outerKept) Assert.Equal(outer, shownOuter);
        Assert.Equal((shownInner, shownOuter), (Record.GetFreeGiftInnerRewardIndex(), Record.GetFreeGiftOuterRewardIndex()));

        // The segments picked again were saved with the showing: killed (simulated) before a spin, the next launch offers them again.
        game.SettleSaves();
        game.KillAndRelaunch();
        Assert.Equal((shownInner, shownOuter), (Record.GetFreeGiftInnerRewardIndex(), Record.GetFreeGiftOuterRewardIndex()));
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [];
        OpenTheWheelFromTheTitle(game);
        wheel = BootedGame.Wheel;
        Assert.Equal((shownInner, shownOuter), (wheel.m_iInnerRewardIndex, wheel.m_iOuterRewardIndex));

        game.SwipeAndWaitForTheSpin();
        int amount = wheel.m_InnerWheel!.m_GiftsData!.GetItem(shownInner).m_ItemAmount;
        Assert.Equal((eState.PostInnerCircleSpin, amount), (wheel.m_eState, wheel.m_iRewardAmount));
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), wheel.m_RewardAmountText!.text);
    }

    [Fact]
    public void The_gems_awarded_glow_shows_with_the_prize_for_two_and_a_half_seconds_and_collect_stores_the_next_visits_segments()
    {
        using var game = BootedGame.Relaunchable();
        game.OpenWheel();
        var wheel = BootedGame.Wheel;
        Assert.False(wheel.m_GemsAwardedObject!.activeSelf);
        game.SwipeAndWaitForTheSpin();
        Assert.True(wheel.m_GemsAwardedObject.activeSelf);
        float shownFor = wheel.m_fParticleTimer;
        game.World.StepSeconds(2.5f - shownFor - 0.1f);
        Assert.True(wheel.m_GemsAwardedObject.activeSelf);
        game.World.StepSeconds(0.2f);
        Assert.False(wheel.m_GemsAwardedObject.activeSelf);

        wheel.CollectReward();
        Assert.True(wheel.m_GemsAwardedObject.activeSelf);
        Assert.Equal((wheel.m_iInnerRewardIndex, wheel.m_iOuterRewardIndex), (Record.GetFreeGiftInnerRewardIndex(), Record.GetFreeGiftOuterRewardIndex()));
        var next = (wheel.m_iInnerRewardIndex, wheel.m_iOuterRewardIndex);
        game.SettleSaves();
        game.KillAndRelaunch();
        Assert.Equal(next, (Record.GetFreeGiftInnerRewardIndex(), Record.GetFreeGiftOuterRewardIndex()));
    }

    /// <summary>The texts of the gem counters the screen shows, as its UI-tree dump lists them.</summary>
    private static List<string> GemCountersShown(BootedGame game)
    {
        var counters = cCurrencyDisplay.m_AllCurrencyDipslays.Select(d => d.sceneObject.Path).ToHashSet();
        return ScreenDump.Parse(game.World.World.DumpUI()).Elements.Where(e => counters.Contains(e.Path)).Select(e => e.Text).ToList();
    }

    [Fact]
    public void The_gem_counter_over_the_wheel_shows_the_prize_as_soon_as_collect_is_tapped()
    {
        using var game = BootedGame.Relaunchable();
        int gems = BootedGame.Player.Gems;
        OpenTheWheelFromTheTitle(game);
        game.SwipeAndWaitForTheSpin();
        int prize = BootedGame.Wheel.m_iRewardAmount;
        Assert.True(prize > 0);
        Assert.Equal([gems.ToString(CultureInfo.InvariantCulture)], GemCountersShown(game));

        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);

        Assert.Equal(eState.End, BootedGame.Wheel.m_eState);
        Assert.Equal([(gems + prize).ToString(CultureInfo.InvariantCulture)], GemCountersShown(game));
    }

    /// <summary>Each segment's weight over the sum of the ring's weights, as the designer set them: the share of the visits it pays.</summary>
    private static Dictionary<int, double> Shares(cFreeGiftWheel ring)
    {
        var items = ring.m_GiftsData!.m_ItemList;
        double sum = items.Sum(static i => (double)i.m_fWeight);
        return Enumerable.Range(0, items.Count).ToDictionary(i => i, i => items[i].m_fWeight / sum);
    }

    /// <summary>
    /// Visit after visit (each a day after the last, by the title's free-gift button), the collect of each pre-rolls
    /// the next one's segments by each ring's weights, and the next visit pays the inner one (the designer scripts
    /// the first spin only).
    /// </summary>
    [Fact]
    public void Visit_after_visit_collect_pre_rolls_the_segments_by_each_rings_weights_and_the_next_visit_pays_the_inner_one()
    {
        const int Visits = 60;
        using var game = BootedGame.Relaunchable();
        var wheel = BootedGame.Wheel;
        var innerItems = wheel.m_InnerWheel!.m_GiftsData!.m_ItemList;
        var (inner, outer) = (new List<int>(), new List<int>());
        var gift = BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        for (int visit = 0; visit < Visits; visit++)
        {
            if (visit > 0) game.LeaveAndComeBack(TimeSpan.FromDays(1));
            game.StepUntil(() => gift.m_ButtonComponent!.interactable && !game.Pages.IsTransitioning(), "the gift button is greyed");
            // Now and then a collected gift has the title ask for the notifications permission: not now.
            if (BootedGame.IsShowing(Page.ALLOW_NOTIFICATIONS_SCREEN)) game.Press(Page.ALLOW_NOTIFICATIONS_SCREEN, Action.ALLOW_NOTIFICATIONS_LATER);
            game.Press(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
            game.World.StepSeconds(1.5f);
            int preRolled = wheel.m_iInnerRewardIndex;
            game.SwipeAndWaitForTheSpin();
            if (visit > 0) Assert.Equal(innerItems[preRolled].m_ItemAmount, wheel.m_iRewardAmount);
            game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
            inner.Add(Record.GetFreeGiftInnerRewardIndex());
            outer.Add(Record.GetFreeGiftOuterRewardIndex());
            game.StepUntil(() => BootedGame.IsShowing(Page.TITLE_SCREEN) && !game.Pages.IsTransitioning(), "back to the title");
        }
        Frequencies.AssertFollow(Frequencies.Count(inner), Shares(wheel.m_InnerWheel), "inner segment");
        Frequencies.AssertFollow(Frequencies.Count(outer), Shares(wheel.m_OuterWheel!), "outer segment");
    }

    /// <summary>The text of the ring's segment label that stands nearest the pointer above the wheel, as drawn on screen.</summary>
    private static string UnderThePointer(cFreeGiftWheel ring)
    {
        var page = Main.UIManager!.TryGetPage(cPage.ePage.FREE_GIFT_SCREEN)!;
        var pointer = page.GetComponentsInChildren<Engine.UI.Image>(true).Single(i => i.sceneObject.name == "Pointer");
        var tip = Centre(pointer);
        return ring.m_TextLabels.OrderBy(l => System.Numerics.Vector2.Distance(Centre(l), tip)).First().text.Trim();
    }

    private static System.Numerics.Vector2 Centre(Component element) => BootedGame.Centre(element);

    private static void Press(BootedGame game, SceneObject button) => game.Tap(button.GetComponent<cButton>()!);

    [Theory]
    // pre-rolled inner and outer segments
    [InlineData(5, 3)]
    [InlineData(2, 7)]
    [InlineData(0, 6)]
    public void Each_ring_stops_with_the_segment_it_pays_under_the_pointer_and_collect_credits_their_product(int inner, int outer)
    {
        using var game = BootedGame.Relaunchable();
        Main.GameConfig!.m_iRequiredScoresOnInnerWheel = [];
        Main.GameConfig.m_iRequiredScoresOnMultiplierWheel = [];
        Record.SetFreeGiftRewardInnerIndex(inner);
        Record.SetFreeGiftRewardOuterIndex(outer);
        game.Ads.Location("FreeGiftMultiplier", Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
        // The bonus spin is offered where the double-reward location has a video, and plays at its own.
        game.Ads.Location("ResultsDoubleReward", Device.Ads.AdKind.RewardedVideo);
        int gems = BootedGame.Player.Gems;
        game.OpenWheel();
        var wheel = BootedGame.Wheel;

        game.SwipeAndWaitForTheSpin();
        string gemsWon = wheel.m_RewardAmountText!.text;
        Assert.Equal(gemsWon, UnderThePointer(wheel.m_InnerWheel!));

        Press(game, wheel.m_BonusSpinButton!);
        game.World.Step(5);
        game.Ads.EndAdvert();
        for (int i = 0; i < 60 && Main.VideoAdsManager!.IsBusy(); i++) game.World.Step();
        game.World.StepSeconds(0.5f);
        game.SwipeAndWaitForTheSpin();
        string multiplier = UnderThePointer(wheel.m_OuterWheel!);
        Assert.Matches(@"^x\d$", multiplier);
        int total = int.Parse(gemsWon, System.Globalization.CultureInfo.InvariantCulture) * (multiplier[1] - '0');
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), wheel.m_RewardAmountText.text);

        Press(game, wheel.m_CollectButton!);
        Assert.Equal(gems + total, BootedGame.Player.Gems);
    }
}

