/*
 * Runs AttackFlow on a deposit that survives the hit and on one that breaks, and compares three
 * records: the coin amount against the amount shown, the published mineral events, and the fly-out
 * steps logged by the FlyStage. The stage is built on the host's frame loop, so nothing lands
 * until the test advances frames. Events are read once after the set-up and again after the
 * attack, which separates what the hit published from what adding the deposit did.
 */
using Game.Domain.Currencies;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class AttackFlowTests : IDisposable
{
    private readonly FlowHost host = GameFlowHost.Start();
    private readonly FlyStage fly;

    public AttackFlowTests()
    {
        fly = new FlyStage(host.Domain.Loop).Destination("currency", "chest_key").Destination("currency", "coins").Destination("inventory", "shared");
        host.Domain.SetAmount("energy", 100);
    }

    /// <summary>
    /// The stage goes first because it was built on the host's loop.
    /// </summary>
    public void Dispose()
    {
        fly.Dispose();
        host.Dispose();
    }

    private CurrencyModel Coins => host.Domain.Get<CurrenciesModel>().Coins;

    [Fact]
    public void A_hit_that_leaves_the_deposit_alive_holds_no_coins_publishes_nothing_and_offers_the_attack_tutorial()
    {
        var guid = host.Domain.AddDeposit("stone", 1000);
        DomainHost.ReadPublishedEvents();

        var run = host.Start(context => context.InitiateFlow(new AttackFlow(guid)));
        Assert.True(run.IsCompleted, "nothing to show: the flow does not wait");
        // Equal amounts mean that no coins are being held back for a later animation.
        Assert.Equal(Coins.Amount, Coins.AmountWithDelayedVisualization);
        Assert.Equal(1, host.Domain.Data.AliveMinerals.Get(guid).Hits.Value);
        DomainHost.ReadPublishedEvents();
        Assert.Empty(DomainHost.Published<MineralDestroyedEventData>());
        Assert.Single(DomainHost.Published<MineralDamagedEventData>());
        Assert.Equal([TutorialPlacement.AfterMineralAttack], NestedFlowStandIns.Tutorials);
        Assert.Empty(fly.Log);
    }

    [Fact]
    public async Task A_destroying_hit_flies_its_extras_one_after_another_then_breaks_the_deposit_and_shows_the_coins_a_quarter_second_later()
    {
        var guid = host.Domain.AddDeposit("stone", 1, "key_bonus");
        var before = Coins.Amount;
        DomainHost.ReadPublishedEvents();

        var run = host.Start(context => context.InitiateFlow(new AttackFlow(guid)));

        // The extra 10 coins are held back by their own fly-out, which this stage does not tie to the counter.
        var paid = host.Domain.Get<Game.Domain.Minerals.MineralsModel>().Get("stone").Coins;
        Assert.Equal(before + paid + 10, Coins.Amount);
        // With 100 coins before and a payment of 5, the amount is 115 at once but the shown amount
        // is 110: just the payment is held back until the deposit breaks.
        Assert.Equal(before + 10, Coins.AmountWithDelayedVisualization);
        Assert.Equal(["hold chest_key 1", "hold coins 1 x10"], fly.Steps);

        // The second extra is played only once every share of the first has landed.
        var destroyed = new List<MineralDestroyedEventData>();
        var shownAtBreak = -1;
        // Advances one frame at a time to catch the state on the very frame the destroyed event
        // appears. The bound of 120 frames ends the loop if the flow does not finish.
        for (var frame = 0; frame < 120 && !run.IsCompleted; frame++)
        {
            host.Frames(1);
            DomainHost.ReadPublishedEvents();
            // The list pattern matches exactly one event, and the count check keeps the first
            // sighting from being overwritten.
            if (destroyed.Count == 0 && DomainHost.Published<MineralDestroyedEventData>() is [var e])
            {
                destroyed.Add(e);
                shownAtBreak = Coins.AmountWithDelayedVisualization;
                Assert.Equal(["hold chest_key 1", "hold coins 1 x10", "land chest_key", "land coins x10"], fly.Steps);
            }
        }

        await run;
        Assert.Equal([new MineralDestroyedEventData(guid, paid)], destroyed);
        Assert.Equal(before + 10, shownAtBreak);
        Assert.Equal(Coins.Amount, Coins.AmountWithDelayedVisualization);
        // The fifth step, after the two holds and two landings of the extras, so the payment's own
        // fly-out begins only once they are done.
        Assert.Equal("hold stone 1", fly.Steps[4]);
        Assert.Equal([TutorialPlacement.AfterMineralDestroy], NestedFlowStandIns.Tutorials);
    }
}
