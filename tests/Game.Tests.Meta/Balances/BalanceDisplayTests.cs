/*
 * Checks that the balance on screen keeps step with what the player owns. RewardParticleTests
 * plays the gem animation over a RunFixture and compares the run's wallet, the player's record and
 * a counter text that may lag until particles land or are switched off. BalanceCounterTests drives
 * the coin and key displays through the store of a StoreRig. The tests step the world themselves,
 * so they can look at a state between two frames, and store changes are settled before a display
 * is read.
 */
using System.Numerics;
using Engine.UI;
using static VelvetComet.cFreeGiftRewardAnimation;

namespace Game.Tests.Meta.Balances;

[Collection(EngineCollection.Name)]
public sealed class RewardParticleTests
{
    private static cFreeGiftRewardAnimation Particles()
    {
        var wait = new SceneObject("Wait");
        // The wait point has x = 0, so a particle's m_WaitPosition.X can be compared directly with
        // the offsets in Layouts.
        wait.transform.position = new Vector3(0f, 5f, 0f);
        return SceneObject.Create<cFreeGiftRewardAnimation>("Particles", p => p.m_WaitTransform = wait.transform);
    }

    private static Text Counter(bool thisRun = false)
    {
        var obj = new SceneObject("Counter");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<cCurrencyDisplay>().m_bUseCurrentRunAmount = thisRun;
        return text;
    }

    [Fact]
    public void A_granted_reward_is_saved_at_once_and_the_counter_counts_up_as_each_particle_lands()
    {
        using var f = new RunFixture(gems: 10);
        var total = Counter();
        var run = Counter(thisRun: true);
        var particles = Particles();

        // With true, Play itself credits the reward; with false, as in the tests below, it only
        // draws gems that were credited elsewhere.
        particles.Play(10, true);

        // Wallet and record hold the reward at once; it is not gems of the run, and the counter waits for the particles.
        Assert.Equal((20, 20, 0), (f.Run.GetTotalCurrency(), f.Player.m_iCurrency, f.Run.GetCurrencyCollectedThisRun()));
        Assert.Equal(("10", "0"), (total.text, run.text));
        Assert.Equal(1, f.Saves.m_SaveDataVersion);
        // Ten gems over seven particles give one each, and the last also takes the remainder of
        // three.
        Assert.Equal([1, 1, 1, 1, 1, 1, 4], particles.m_RewardPool.Select(p => p.m_nValue));

        // Last unpack 0.4 + 6 × 0.1, wait 0.4, last arrival 0.5 + 6 × 0.1: 2.5 s and a frame per state change.
        var shown = new List<string> { total.text };
        // The cap of 180 frames makes an animation that never ends fail the assertion below
        // instead of looping forever.
        for (int frame = 0; frame < 60 * 3 && particles.IsPlaying(); frame++)
        {
            f.World.Step();
            if (total.text != shown[^1]) shown.Add(total.text);
        }
        Assert.False(particles.IsPlaying());
        Assert.Equal(["10", "11", "12", "13", "14", "15", "16", "20"], shown);
        Assert.Equal(10, particles.m_nUnitsGiven);
        Assert.All(particles.m_RewardPool, p => Assert.False(p.m_Transform!.sceneObject.activeSelf));
        // Still 20: the landings moved the counter only and did not pay the reward a second time.
        Assert.Equal((20, 20), (f.Run.GetTotalCurrency(), f.Player.m_iCurrency));
    }

    [Fact]
    public void A_reward_held_back_for_a_later_play_shows_at_once_when_the_particles_are_switched_off_and_is_not_paid_again()
    {
        using var f = new RunFixture(gems: 10);
        var total = Counter();
        var particles = Particles();

        f.Run.CreditReward(5, false);
        // The counter shows the balance less what is held back: 15 - 5 = 10.
        particles.HoldBack(5);
        Assert.Equal(("10", 15), (total.text, f.Player.m_iCurrency));

        particles.sceneObject.SetActive(false);
        Assert.Equal("15", total.text);
        particles.sceneObject.SetActive(true);
        // Switching off has already released the five gems, so this play has nothing left to give:
        // the counter stays at 15 and m_nUnitsGiven at 0.
        particles.Play(5, false);
        f.World.StepSeconds(3f);

        Assert.Equal(("15", 15, 15, 0), (total.text, f.Run.GetTotalCurrency(), f.Player.m_iCurrency, particles.m_nUnitsGiven));
    }

    [Fact]
    public void Two_rewards_granted_during_one_play_are_both_credited_and_saved()
    {
        using var f = new RunFixture(gems: 10);
        var particles = Particles();
        particles.Play(10, true);
        // The first play lasts over two seconds, so the second reward arrives while it is still
        // under way.
        f.World.StepSeconds(1.2f);
        particles.Play(5, true);
        particles.sceneObject.SetActive(false);
        SaveScene.Settle(f.World);

        Assert.Equal((25, 25), (f.Run.GetTotalCurrency(), f.Player.m_iCurrency));
        // The record is read again after a restart, which shows that both rewards reached the save
        // and not just memory: 10 + 10 + 5 = 25.
        f.World.Restart();
        RecordScene.Build();
        f.World.Step();
        Assert.Equal(25, Main.SaveDataPlayer!.m_iCurrency);
    }

    [Fact]
    public void A_picture_of_gems_credited_elsewhere_changes_neither_wallet_nor_record()
    {
        using var f = new RunFixture(gems: 30);
        var total = Counter();
        var particles = Particles();
        particles.Play(25, false);
        f.World.StepSeconds(3f);

        Assert.Equal((30, 30, 0, 0), (f.Run.GetTotalCurrency(), f.Player.m_iCurrency, particles.m_nUnitsGiven, f.Saves.m_SaveDataVersion));
        Assert.Equal("30", total.text);
        Assert.Equal(7, particles.m_PlayCount);
    }

    /// <summary>
    /// Up to six particles stand in a centred row: three are 1.5 apart, six are 1.2 apart. Seven
    /// stand on a circle of radius 3, where particle i has x = 3 × sin(i × 360° / 7) and is turned
    /// by -i × 360° / 7; for i = 1 that is 2.3454 and -51.43°.
    /// </summary>
    public static TheoryData<int, float[], float[]> Layouts => new()
    {
        // reward, x offsets from the wait point, z rotations
        { 1, [0f], [0f] },
        { 3, [-1.5f, 0f, 1.5f], [0f, 0f, 0f] },
        { 6, [-3f, -1.8f, -0.6f, 0.6f, 1.8f, 3f], [0f, 0f, 0f, 0f, 0f, 0f] },
        { 7, [0f, 2.3454f, 2.9248f, 1.3017f, -1.3017f, -2.9248f, -2.3454f], [0f, -51.43f, -102.86f, -154.29f, -205.71f, -257.14f, -308.57f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Particles_gather_in_a_row_or_beyond_the_threshold_on_a_circle(int reward, float[] x, float[] angles)
    {
        using var f = new RunFixture();
        var particles = Particles();
        particles.Play(reward, false);
        f.World.Step(2);

        Assert.Equal(eState.UNPACK, particles.m_State);
        // No reward in Layouts exceeds seven, so there is one particle per gem and the reward can
        // serve as the particle count.
        for (int i = 0; i < reward; i++)
        {
            Assert.Equal(x[i], particles.m_RewardPool[i].m_WaitPosition.X, 3);
            Assert.Equal(angles[i], particles.m_RewardPool[i].m_fAngle, 1);
        }
    }
}

[Collection(EngineCollection.Name)]
public sealed class BalanceCounterTests : IDisposable
{
    private readonly StoreRig m_Rig = new();

    public BalanceCounterTests() => m_Rig.Settle();

    private (cCoinsDisplay Display, Text Text) CoinCounter()
    {
        var obj = new SceneObject("Coins");
        // The object stays inactive until its text and curve are set, so the display does not
        // become active without them.
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        var display = obj.AddComponent<cCoinsDisplay>();
        display.m_Text = text;
        display.m_ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        obj.SetActive(true);
        return (display, text);
    }

    /// <summary>
    /// Gives coins for a positive amount and takes them for a negative one, then settles the rig so
    /// that the change is complete before the test goes on.
    /// </summary>
    private void Coins(int amount)
    {
        if (amount > 0) m_Rig.Store.GiveItemForFree("currency_coins", amount, "test", true);
        else m_Rig.Store.TakeItem("currency_coins", -amount, "test");
        m_Rig.Settle();
    }

    [Fact]
    public void An_announced_coin_change_waits_for_its_release_and_an_unannounced_one_shows_a_frame_later_with_a_pulse()
    {
        Coins(100);
        var (display, text) = CoinCounter();
        Assert.Equal("100", text.text);

        // The announcement must come before the change; an unannounced change would show on the
        // next frame, as the ten coins do further down.
        display.DelayChange(20);
        Coins(20);
        m_Rig.World.Step(3);
        Assert.Equal(("100", 0f), (text.text, display.m_fScaleTimeCounter));
        display.ReleaseDelayedChange();
        Assert.Equal("120", text.text);

        Coins(10);
        m_Rig.World.Step();
        Assert.True(display.m_fScaleTimeCounter > 0f);
        Assert.Equal("130", text.text);
        Assert.True(text.transform.localScale.X > 1f);
        // Long enough for the pulse to run out, which brings the scale back to exactly 1.
        m_Rig.World.StepSeconds(0.8f);
        Assert.Equal((0f, 1f), (display.m_fScaleTimeCounter, text.transform.localScale.X));
    }

    [Fact]
    public void Keys_show_one_icon_per_key_and_play_the_effects_of_every_position_crossed()
    {
        m_Rig.Store.GiveItemForFree("currency_lcoker_keys", 3, "test", true);
        m_Rig.Settle();
        var obj = new SceneObject("Keys");
        obj.SetActive(false);
        var keys = obj.AddComponent<cLockerKeysDisplay>();
        keys.m_Icons = [new SceneObject("K0", obj), new SceneObject("K1", obj), new SceneObject("K2", obj)];
        // Each effect sits on its own icon, so one index means the same key position in both
        // arrays.
        keys.m_Effects = [.. keys.m_Icons.Select(icon => icon.AddComponent<ParticleSystem>())];
        obj.SetActive(true);
        Assert.All(keys.m_Icons, icon => Assert.True(icon.activeSelf));

        m_Rig.Store.TakeItem("currency_lcoker_keys", 2, "test");
        m_Rig.Settle();
        m_Rig.World.Step();

        Assert.Equal([true, false, false], keys.m_Icons.Select(icon => icon.activeSelf));
        // Going from three keys to one crosses positions 1 and 2, so those effects play once each.
        // The first display of three keys played none, or these counts would be higher.
        Assert.Equal([0, 1, 1], keys.m_Effects.Select(effect => effect.playCount));
    }

    /// <summary>
    /// The test framework builds a new instance for each test case, so each one has its own rig,
    /// released here.
    /// </summary>
    public void Dispose() => m_Rig.Dispose();
}
