/*
 * Covers the flows behind the upgrade buttons for minerals, powers and the power multiplier, and
 * the one that starts the main timed event. Run starts a flow on a fresh host, and the test
 * compares model values from before and after. FlyStage logs reward fly-outs as "hold" and "land"
 * entries, while NestedFlowStandIns records the tutorials offered. Together they show what a flow
 * waits for: a task complete before any frame ran did not wait for its fly-out.
 */
using Game.Domain;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class UpgradeFlowTests : IDisposable
{
    private readonly FlowHost host = GameFlowHost.Start();
    private readonly FlyStage fly;

    private readonly SetAsideSequencers sequencers = new(("power_upgrade", "mining"), ("mineral_upgrade", "stone"));

    public UpgradeFlowTests()
    {

        // Made here and not in an initializer because it needs the host's loop. Coins and stars
        // get a place to land; a test that pays another currency adds its own.
        fly = new FlyStage(host.Domain.Loop).Destination("currency", "stars").Destination("currency", "coins");
        // Ample funds keep prices out of the way; the test of an unpaid upgrade sets its currency
        // back to 0.
        foreach (var currency in new[] { "coins", "gems", "mining_power" })
        {
            host.Domain.SetAmount(currency, 1_000_000);
        }
    }

    public void Dispose()
    {
        // The stage was built on the host's loop, so it goes before the host does.
        sequencers.Dispose();
        fly.Dispose();
        host.Dispose();
    }

    private Task Run<TFlow>(TFlow flow)
        where TFlow : struct, IFlow => host.Start(context => context.InitiateFlow(flow));

    [Fact]
    public async Task A_mineral_upgrade_the_button_did_not_allow_does_nothing_but_an_unknown_mineral_still_fails()
    {
        var stone = host.Domain.Get<MineralsModel>().Get("stone");
        var level = stone.Level;

        Assert.True(Run(new MineralUpgradeFlow("stone", false)).IsCompletedSuccessfully);
        Assert.Equal(level, stone.Level);
        Assert.Empty(fly.Log);

        // The same disallowed flag with an unknown key fails, so the mineral is looked up before
        // the flag can end the flow. The exception is held by the task and surfaces when it is
        // awaited.
        var unknown = Run(new MineralUpgradeFlow("unobtainium", false));
        var error = await Assert.ThrowsAnyAsync<Exception>(() => unknown);
        Assert.Contains("unobtainium", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mineral_upgrade_flies_the_reward_read_before_it_and_does_not_wait_for_it()
    {
        var stone = host.Domain.Get<MineralsModel>().Get("stone");
        host.Domain.Write(d => d.Minerals.Get("stone").TotalPerfectItems.Value = 10_000);
        var level = stone.Level;
        // Read before the upgrade, since the model's reward may differ once the level has risen.
        var reward = stone.UpgradeReward;
        fly.Destination("currency", reward.currencyKey);

        var run = Run(new MineralUpgradeFlow("stone", true));

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(level + 1, stone.Level);
        Assert.StartsWith($"hold {reward.currencyKey} ", fly.Log[0], StringComparison.Ordinal);
        // One "hold" for each flying piece, at most ten: a reward of 4 logs 4 entries, one of 25
        // logs 10. No "land" fits in that count, as no frame has run.
        Assert.Equal(Math.Min(reward.currencyAmount, 10), fly.Log.Count);
    }

    /// <summary>
    /// The upgrade pays one star. One short, that star completes the target and the tutorial waits
    /// for it to land; two short, one is still missing afterwards and the tutorial is offered at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_power_upgrade_waits_for_its_star_only_when_that_star_completes_the_next_target(int starsShort, bool waits)
    {
        var power = host.Domain.Get<PowersModel>().Get("mining");
        Assert.Equal(new PowerUpgradeReward("stars", 1), power.UpgradeReward);
        host.Domain.SetAmount("stars", host.Domain.Get<StarLocksModel>().NextTargetStars - starsShort);
        var level = power.Level;

        var run = Run(new PowerUpgradeFlow("mining"));
        // The level rises at once in both cases; just the tutorial is held back.
        Assert.Equal(level + 1, power.Level);
        Assert.Equal(waits ? [] : [TutorialPlacement.AfterPowerUpgrade], NestedFlowStandIns.Tutorials);

        // A second of frames lets the star land, after which both cases must agree.
        host.Frames(60);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal([TutorialPlacement.AfterPowerUpgrade], NestedFlowStandIns.Tutorials);
        Assert.Equal(["hold stars 1", "land stars"], fly.Log);
    }

    [Fact]
    public void A_power_upgrade_that_cannot_be_paid_is_a_silent_no_op()
    {
        host.Domain.SetAmount("mining_power", 0);
        var power = host.Domain.Get<PowersModel>().Get("mining");
        var level = power.Level;

        // Being short of the currency ends the flow normally, without an exception, a level or a
        // tutorial offer.
        Assert.True(Run(new PowerUpgradeFlow("mining")).IsCompletedSuccessfully);
        Assert.Equal(level, power.Level);
        Assert.Empty(NestedFlowStandIns.Tutorials);
    }

    [Fact]
    public void The_next_multiplier_is_taken_only_behind_an_open_lock_the_closed_one_shows_its_alert()
    {
        host.Domain.SetAmount("energy", 1000);
        var mults = host.Domain.Get<PowerMultsModel>();
        var before = mults.CurrentMultiplier.Key;

        // The task is kept because the flow stays open behind the alert; its completion is checked
        // after the button is pressed.
        var closed = Run(new IncrementCurrentPowerMultiplierFlow());
        host.Frames();
        Assert.Equal(["empty", "alert_ALERT_TITLE_STAR_LOCK_LOCKED"], host.Ui.RouteKeys);
        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.True(closed.IsCompletedSuccessfully);
        Assert.Equal(before, mults.CurrentMultiplier.Key);

        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.POWER_MULTIPLIER, 1);
        Assert.True(Run(new IncrementCurrentPowerMultiplierFlow()).IsCompletedSuccessfully);
        Assert.NotEqual(before, mults.CurrentMultiplier.Key);
    }

    [Fact]
    public void The_main_timed_event_is_started_when_none_runs_and_left_alone_while_one_does()
    {
        var active = host.Domain.Get<ActiveTimedEventsModel>();
        Assert.True(active.NeedToReactivateMainEvent);
        Assert.True(host.Domain.Get<TimedEventsModel>().IsNextMainEventAvailable);

        Run(new MainTimedEventReactivateIfNeedFlow());
        Assert.True(active.TryGetMainActiveEvent(out var main));
        var count = active.AllValues.Count;

        Run(new MainTimedEventReactivateIfNeedFlow());
        Assert.True(active.TryGetMainActiveEvent(out var still));
        // The same Guid means the running event was not replaced, and the same count means no
        // second one was started beside it.
        Assert.Equal((main.Guid, count), (still.Guid, active.AllValues.Count));
    }
}
