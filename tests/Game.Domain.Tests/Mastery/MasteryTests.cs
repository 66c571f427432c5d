/*
 * Runs the commands that gather items and upgrade minerals and powers, against a configured host.
 * Each test prepares saved data, executes a command, then compares the data, the number of saves
 * and, for some, the published events, analytics or logs. The two upgrades refuse differently: a
 * mineral upgrade throws to the caller, while a power upgrade logs an error and returns.
 */
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Mastery;

public sealed class MasteryTests
{
    /// <summary>
    /// The two additions of rank 1 merge into one record of 2 + 3 = 5, and rank 2 gets its own.
    /// Adding items requests no save.
    /// </summary>
    [Fact]
    public void Items_of_one_rank_gather_in_one_record()
    {
        using var host = DomainHost.Configured();

        host.AddItems("stone", 1, 2);
        host.AddItems("stone", 1, 3);
        host.AddItems("stone", 2, 1);

        var items = host.Data.Minerals.Get("stone").Items.Select(i => (i.Rank.Value, i.Count.Value)).ToList();
        Assert.Equal([(1, 5), (2, 1)], items);
        Assert.Equal(0, host.Saves);
    }

    [Fact]
    public void An_upgrade_pays_the_reward_of_the_level_left_and_keeps_the_items()
    {
        using var host = DomainHost.Configured();
        host.Write(d =>
        {
            d.Minerals.Get("stone").Level.Value = 3;
            d.Minerals.Get("stone").TotalPerfectItems.Value = 30;
        });

        // The updates before the command clear out events published during setup; the one after it
        // moves the new event into BatchedChanges, where it can be read.
        var upgraded = Korvane.Platform.Ecs.World.Default.GetEvent<Events.MineralUpgradedEventData>();
        Korvane.Platform.Ecs.World.Default.CleanupUpdate();
        Korvane.Platform.Ecs.World.Default.CleanupUpdate();

        host.Execute(new MineralUpgradeCommand("stone"));

        Korvane.Platform.Ecs.World.Default.CleanupUpdate();
        Assert.Equal([new Events.MineralUpgradedEventData("stone")], upgraded.BatchedChanges);
        var stone = host.Get<MineralsModel>().Get("stone");
        Assert.Equal(4, stone.Level);
        Assert.Equal(30, stone.TotalPerfectItems);
        // The reward of 3 belongs to level 3, read before the level rises to 4. The 30 items are a
        // running total that is compared and not spent, and they fall short of what level 4 asks.
        Assert.Equal(3, host.Amount("mining_power"));
        Assert.Equal(1, host.Saves);
        Assert.False(stone.HasEnoughPerfectItemsToUpgrade);
        host.Tick(2);
        var report = Assert.Single(host.Analytics.EventsNamed("upgrade_mineral"));
        var key = report.Args.First(a => a.Key == "key");
        Assert.Equal("stone", key.StringValue);
        // The report carries the new level, unlike the reward.
        Assert.Equal(4, Assert.Single(key.InnerArgs!).IntValue);
    }

    /// <summary>
    /// Level 1 fails for want of items, one short at 9. Level 50 gets the other message even with
    /// 1000 items, so the two refusals stay distinguishable.
    /// </summary>
    [Theory]
    [InlineData(1, 9, "No enough perfect items to upgrade")]
    [InlineData(50, 1000, "Mineral cannot be upgraded")]
    public void An_upgrade_the_mineral_does_not_allow_fails(int level, int items, string message)
    {
        using var host = DomainHost.Configured();
        host.Write(d =>
        {
            d.Minerals.Get("stone").Level.Value = level;
            d.Minerals.Get("stone").TotalPerfectItems.Value = items;
        });

        var error = Assert.Throws<InvalidOperationException>(() => host.Execute(new MineralUpgradeCommand("stone")));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_power_upgrade_pays_a_star_then_takes_both_costs_of_the_old_level()
    {
        using var host = DomainHost.Configured();
        host.Write(d => d.Minerals.Get("stone").Revealed.Value = true);
        host.SetAmount("mining_power", 5);
        host.SetAmount("coins", 100);

        host.Execute(new UpgradePowerCommand("mining"));

        Assert.Equal(2, host.Get<PowersModel>().Get("mining").Level);
        Assert.Equal(1, host.Amount("stars"));
        // Level 1 costs 1 mining_power (5 to 4) and 20 coins (100 to 80). All of it is committed
        // with a single save.
        Assert.Equal(4, host.Amount("mining_power"));
        Assert.Equal(80, host.Amount("coins"));
        Assert.Equal(1, host.Saves);
    }

    [Fact]
    public void A_power_upgrade_without_the_costs_is_refused_and_changes_nothing()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        host.SetAmount("mining_power", 5);

        host.Execute(new UpgradePowerCommand("mining"));

        // The refusal is visible only in the log, so the sink must be attached before the command
        // runs. The star is not paid either.
        Assert.Contains("cannot upgrade power", logs.Errors);
        Assert.Equal((1, 0, 5), (host.Get<PowersModel>().Get("mining").Level, host.Amount("stars"), host.Amount("mining_power")));
        Assert.Equal(0, host.Saves);
    }
}
