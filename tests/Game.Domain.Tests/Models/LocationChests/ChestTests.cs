/*
 * Exercises how a location chest is drawn, opened, claimed and finished, by sending commands to a
 * domain host and reading back the models, the user data, the queued drops and the logged errors.
 * Each test builds its own host, so no state passes between them. Most go through Activate, which
 * forces the random pick and returns the drawn chest's model. The order matters: a chest must be
 * activated before it can be claimed, and finishing it ends the active state. The last test takes
 * the longer path, through a spawned location event that wraps the chest.
 */
using Game.Domain.Tests.Models.LocationBlacksmiths;
using Game.Domain.Tests.Models.LocationCardBattles;
using Game.Domain.Tests.Models.LocationEvents;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Events;
using Game.Domain.Models.LocationChests;
using Game.Domain.Models.LocationEvents;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Models.LocationChests;

/// <summary>Default chests: "wooden" (weight 3, 1 key), "iron" (weight 1, 2 keys) and "mega" behind the shop's star lock.</summary>
public sealed class ChestTests
{
    /// <summary>
    /// Two YAML documents, each opened by its own separator line. The first chest has the higher
    /// weight, 5 against 1, but its condition is the constant 0, so only the second can be drawn.
    /// One test splits this text on the separator, so that string must not occur inside a value.
    /// </summary>
    private const string HiddenAndEmpty = """
        ---
        key: "hidden"
        condition_expression: "0"
        probability: 5
        rewards: [{type: "currency", currency: "coins", amount: 1}]
        unlock_currency: "chest_key"
        unlock_cost: 1

        ---
        key: "empty"
        probability: 1
        rewards: []
        unlock_currency: "chest_key"
        unlock_cost: 1
        """;

    /// <summary>
    /// The forced pick lasts only for the using block, so later commands in a test do not see it.
    /// The default fraction 0 lands on the first available chest, which is "wooden" in the default
    /// content.
    /// </summary>
    private static LocationChestModel Activate(DomainHost host, float fraction = 0f)
    {
        using (DomainHost.Picks(fraction))
        {
            var key = host.Execute<ActivateLocationChestCommand, string>(default);
            return host.Get<LocationChestsModel>().Get(key);
        }
    }

    /// <summary>
    /// The weights 3 and 1 add up to 4, so the border between the chests lies at 3 / 4 = 0.75. A
    /// pick of 0.74 gives 2.96 and stays within "wooden"; 0.76 gives 3.04 and falls to "iron".
    /// </summary>
    [Theory]
    [InlineData(0.74f, "wooden")]
    [InlineData(0.76f, "iron")]
    public void The_draw_weighs_available_chests_by_probability(float fraction, string expected)
    {
        using var host = DomainHost.Configured();
        Assert.Equal(["wooden", "iron"], host.Get<LocationChestsModel>().AvailableValues.Select(c => c.Key));

        Assert.Equal(expected, Activate(host, fraction).Key);
    }

    [Fact]
    public void Activation_fixes_the_reward_box_and_opens_the_chest()
    {
        using var host = DomainHost.Configured();
        // Marks the chest as claimed beforehand, so that the later False check proves activation
        // resets the flag and does not merely find it unset.
        host.Write(d => d.LocationChests.Get("wooden").RewardClaimed.Value = true);

        var chest = Activate(host);

        Assert.True(chest.Active);
        Assert.False(chest.Data.RewardClaimed.Value);
        var reward = chest.Data.Reward.Value;
        Assert.True(reward.ItemTypeIs("congratulations"));
        Assert.Equal("location_event_open", reward.ItemKey);
        // The box keeps a fixed order, coins first and the card second, because these checks go by
        // index.
        Assert.Equal(Drop.Int("currency", "coins", 50), reward.LootBoxDrops[0]);
        Assert.True(reward.LootBoxDrops[1].ItemTypeIs("broken_card"));
        Assert.Equal(2, reward.LootBoxDrops.Length);
        Assert.Equal("chest_key", chest.UnlockCurrency.Key);
        Assert.Equal(1, chest.UnlockCost);
        Assert.False(chest.IsMegaChest);
        Assert.True(host.Get<LocationChestsModel>().Get("mega").IsMegaChest);
    }

    /// <summary>
    /// The rows are a paid claim, a claim without enough keys and a declined reward. Declining
    /// still sets RewardClaimed but takes no keys: 5 stay 5. A refused claim leaves the flag unset.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0, true, null)]
    [InlineData(0, true, 0, false, "not enough keys")]
    [InlineData(5, false, 5, true, null)]
    public void A_claim_pays_and_queues_or_declines_or_is_refused(int keys, bool claimReward, int keysAfter, bool claimed, string? error)
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        var chest = Activate(host);
        host.SetAmount("chest_key", keys);
        // Read after the activation and the key change, so the difference below counts only saves
        // caused by the claim.
        var saves = host.Saves;

        host.Execute(new ClaimLocationChestCommand("wooden", claimReward));

        Assert.Equal(keysAfter, host.Amount("chest_key"));
        Assert.Equal(claimed, chest.Data.RewardClaimed.Value);
        // Only a claim that is both accepted and wanted queues one drop and saves once; declining
        // or being refused adds neither.
        var paid = claimed && claimReward;
        Assert.Equal(paid ? 1 : 0, host.QueuedDrops().Count);
        Assert.Equal(paid ? saves + 1 : saves, host.Saves);
        if (paid)
        {
            var queued = host.QueuedDrops()[0];
            Assert.Equal(chest.Data.Reward.Value, queued.Drop);
            Assert.Equal((DropSourceType.InGame, "location_chest", "wooden"), (queued.SourceType, queued.SourceName, queued.SourceKey));
        }

        if (error != null)
        {
            Assert.Contains(error, logs.Errors);
        }
    }

    [Fact]
    public void A_chest_is_claimed_once_only_while_active_and_closed_by_its_finish()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        host.SetAmount("chest_key", 10);

        // No chest has been activated yet, so this is refused and takes no keys, which the count
        // of 9 further down relies on.
        host.Execute(new ClaimLocationChestCommand("iron", true));
        Assert.Contains("chest not active", logs.Errors);

        var chest = Activate(host);
        host.Execute(new ClaimLocationChestCommand("wooden", true));
        // The repeat is refused before payment: 10 keys less one cost of 1 leaves 9, and a single
        // drop is queued.
        host.Execute(new ClaimLocationChestCommand("wooden", true));
        Assert.Contains("reward already claimed", logs.Errors);
        Assert.Equal(9, host.Amount("chest_key"));
        Assert.Single(host.QueuedDrops());

        host.Execute(new FinishLocationChestCommand("wooden"));
        Assert.False(chest.Active);
        // Finishing ends the active state only; the claimed flag stays set until an activation
        // resets it.
        Assert.True(chest.Data.RewardClaimed.Value);
    }

    [Fact]
    public void A_chest_whose_condition_fails_is_never_drawn_and_an_empty_reward_list_gives_an_empty_box()
    {
        using var host = DomainHost.ConfiguredWith("location_chests", HiddenAndEmpty);

        Assert.True(host.Get<LocationChestsModel>().Get("empty").IsAvailable);
        Assert.False(host.Get<LocationChestsModel>().Get("hidden").IsAvailable);
        var chest = Activate(host);

        Assert.Equal("empty", chest.Key);
        Assert.Empty(chest.Data.Reward.Value.LootBoxDrops);
    }

    [Fact]
    public void With_no_chest_available_the_event_plays_as_none_and_its_finish_only_ends()
    {
        // Piece 0 is what precedes the first separator, so piece 1 is the "hidden" chest. Insert
        // puts back the separator that Split removed, leaving content with no chest to draw.
        using var host = DomainHost.ConfiguredWith("location_chests", HiddenAndEmpty.Split("---")[1].Insert(0, "---"));
        using var logs = CaptureLogSink.Attach();
        var guid = host.Spawn("chest");

        host.Execute(new ActivateLocationEventCommand(guid));
        Assert.Equal("undefined", host.Get<AliveLocationEventsModel>().GetByGuid(guid).TypedModelKey);
        Assert.Contains("no available chest", logs.Errors);

        var published = DomainHost.Published<LocationEventDestroyedEventData>(() => host.Execute(new FinishLocationEventCommand(guid)));
        Assert.Single(published);
        Assert.True(host.Get<AliveLocationEventsModel>().GetByGuid(guid).FinishedAndDestroyed);
        Assert.Contains("no location chest 'undefined' to finish", logs.Errors);
        // The finish logs an error for the missing chest, yet it must still close its transaction
        // and publish the destroyed event.
        Assert.False(host.UserData.Root.IsTransactionActive);
    }
}
