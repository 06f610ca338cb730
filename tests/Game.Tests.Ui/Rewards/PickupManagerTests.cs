/*
 * Checks how the pickup manager splits an amount over flying icons and when each icon delivers its
 * share. Overlay builds the overlay page from the registry, gives it one icon type and a counter,
 * and hands the manager and counter to the theory, which spawns once and then steps the world past
 * each arrival. Splits supplies the amounts, the icon caps and the expected shares. The step
 * lengths in the theory follow from the times set in Overlay, so the two must change together.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Tests.Ui.Rewards;

[Collection(EngineCollection.Name)]
public sealed class PickupManagerTests : WorldTest
{
    private static readonly cPickupManager.ePickupType Gem = (cPickupManager.ePickupType)1;
    private static readonly cPickupManager.ePickupDestination Counter = (cPickupManager.ePickupDestination)1;

    /// <summary>
    /// The overlay page as the registry builds it, with one icon type: two icons to start, spread 0.4 s, wait 0.3 s,
    /// flight 0.5 s, 0.1 s between icons, effects on the first arrival only; and a counter to fly to.
    /// </summary>
    private (cPickupManager manager, cPickupDestination counter) Overlay(int maxSpawn)
    {
        var entry = PageRegistry.Pages.Single(p => p.Page == cPage.ePage.PICKUP_OVERLAY_SCREEN);
        var page = SceneObject.Instantiate(PageRegistry.BuildTemplate(entry));
        var manager = page.GetComponentInChildren<cPickupManager>(includeInactive: true)!;
        Assert.Equal("Icons", manager.m_ParentTransform!.sceneObject.name);

        var template = new SceneObject("Gem");
        template.SetActive(false);
        template.AddComponent<Image>();
        manager.m_AllPickups =
        [
            new cPickupManager.cPickupData
            {
                m_PickupType = Gem, m_PickupTemplate = template.AddComponent<cPickup>(), m_StartingCapacity = 2, m_MaxSpawn = maxSpawn,
                m_EffectsOnlyOnFirst = true, m_DelayPerPickup = 0.1f, m_StartScale = 1f, m_ExplodeRadius = 30f, m_ExplodeScale = 1.5f,
                m_ExplodeTime = 0.4f, m_WaitTime = 0.3f, m_FlightScale = 1f, m_FlightTime = 0.5f,
            },
        ];
        manager.OnPageInit();
        // The overlay showing: icons fly only on a visible page.
        page.GetComponent<cPage>()!.m_PageObject!.SetActive(true);

        // The id and position are set while the object is inactive, so they are in place before
        // the destination becomes active and the world steps.
        var counterObject = new SceneObject("Counter");
        counterObject.SetActive(false);
        counterObject.transform.position = new Vector3(400f, 1800f, 0f);
        var counter = counterObject.AddComponent<cPickupDestination>();
        counter.m_PickupDestination = Counter;
        counterObject.SetActive(true);
        m_World.Step();
        return (manager, counter);
    }

    /// <summary>
    /// No icon carries zero, so an amount of 3 with a cap of 4 gives three icons. A remainder goes
    /// one each to the first icons: 10 over 4 is 2 each with 2 left over, hence 3, 3, 2, 2.
    /// </summary>
    public static TheoryData<int, int, int[]> Splits() => new()
    {
        // amount, most icons per spawn, what each icon carries
        { 10, 4, [3, 3, 2, 2] },
        { 12, 4, [3, 3, 3, 3] },
        { 3, 4, [1, 1, 1] },
        { 7, 1, [7] },
        { 5, 2, [3, 2] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void An_amount_is_shared_out_whole_among_icons_that_arrive_one_after_another(int amount, int maxSpawn, int[] shares)
    {
        var (manager, counter) = Overlay(maxSpawn);
        var arrivals = new List<int>();
        int effects = 0;
        counter.m_OnPickupKilledEvent += arrivals.Add;
        counter.m_OnPickupEffectsEvent += _ => effects++;

        manager.SpawnUIPickup(Gem, Counter, new Vector3(500f, 500f, 0f), amount, fExtraDelay: 0.2f);

        var icons = manager.m_Pickups[1].m_Instances;
        var flying = icons.Where(i => i.m_State != cPickup.eState.DEAD).ToList();
        Assert.Equal(shares, flying.Select(i => i.m_nPerPickup));
        Assert.Equal([true, .. Enumerable.Repeat(false, shares.Length - 1)], flying.Select(i => i.m_bFirst));
        // The pool starts with two instances and grows only when more are needed: one share still
        // leaves 2, four shares make 4.
        Assert.Equal(Math.Max(2, shares.Length), icons.Count);
        // The whole amount counts as pending from the spawn on, and is back to zero once the last
        // icon has landed.
        Assert.Equal(amount, manager.GetPickupAmount(Gem));
        // 0.2 s delay + 0.4 s spread + 0.3 s wait + 0.5 s flight, each further icon 0.1 s later.
        Assert.Equal(1.4f, flying[0].GetTotalDuration(), 4);

        // The first icon is due at 1.4 s and the second at 1.5 s. Stepping to 1.35 s must deliver
        // nothing, and stepping on to 1.45 s just the first share.
        m_World.StepSeconds(1.35f);
        Assert.Empty(arrivals);
        Assert.All(flying, icon => Assert.True(icon.m_bVisible));
        m_World.StepSeconds(0.1f);
        Assert.Equal([shares[0]], arrivals);
        // One more 0.1 s step per icon passes the last arrival: four icons end at 1.7 s, and the
        // clock then stands at 1.85 s.
        m_World.StepSeconds(0.1f * shares.Length);

        Assert.Equal(shares, arrivals);
        Assert.Equal(amount, arrivals.Sum());
        Assert.Equal(1, effects);
        Assert.Equal(0, manager.GetPickupAmount(Gem));
        Assert.All(icons, icon => Assert.Equal(cPickup.eState.DEAD, icon.m_State));
        // The target takes x and y from the counter, but z from the manager.
        Assert.Equal(new Vector3(400f, 1800f, manager.m_fPickupZPosition), flying[^1].m_DestPosition);
    }
}
