using Zorvane.Store;

namespace Zorvane;

/// <summary>
/// Pays, as the main scene starts, the coins a rating on the rate page left owed in an earlier launch. It starts with the
/// other gifts kept whole across a kill, after the store facade (whose start has the inventory read the balances the
/// debt is judged by) and before anything else gives coins; the rate manager itself starts earlier, since the first
/// title entry asks its rules whether to show the prompt.
/// </summary>
[ExecutionOrder(PendingGift.CompletionOrder)]
public class RateMeRewardAtStart : Behaviour
{
    protected override void Start() => Main.RateMeManager?.PayRewardOwedAtStart();
}
