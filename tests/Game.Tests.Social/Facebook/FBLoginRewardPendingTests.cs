/*
 * Checks that a second GiveReward call during the delay of a log-in gift adds nothing. The rig
 * logs in and restarts so that the new launch begins logged in, and the balance must end at 100
 * coins, not 200.
 */
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Facebook;

/// <summary>A second request for the log-in gift while the first one waits out its delay.</summary>
[Collection(EngineCollection.Name)]
public sealed class FBLoginRewardPendingTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private readonly GraphServer m_Server = graph.Fresh();

    [Fact]
    public void A_request_while_a_gift_is_pending_gives_nothing_more()
    {
        Graph.Session(m_Server, Graph.Me());
        using var rig = new FacebookRig(m_Server, new FacebookRig.Options
        {
            Store = true,
            Rewards = r => r.m_LoginRewards = [new cFBLoginRewards.cFBLoginReward { m_StoreItemId = ZorStore.COINS_CURRENCY_ITEM_ID, m_Amount = 100 }],
        });
        rig.LogIn();
        rig.Restart();
        rig.World.StepSeconds(2f);
        Assert.True(rig.Rewards.HaveRewardsBeenRequested());

        rig.Rewards.GiveReward(true);
        // Waiting three delays leaves room for a second gift to arrive, had the extra request
        // started one.
        rig.World.StepSeconds(3f * cFBLoginRewards.m_AwardDelay);
        rig.World.Step(2);

        Assert.Equal(100, rig.Package!.GetBalance(ZorStore.COINS_CURRENCY_ITEM_ID));
        Assert.True(rig.Rewards.HaveRewardsBeenProcessed());
    }
}
