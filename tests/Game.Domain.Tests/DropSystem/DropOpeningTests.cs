/*
 * Runs drop definitions and drop commands against a configured domain host and checks what ends up
 * in the player's data. Building goes through BuildDropCommand, which returns the drop without
 * queueing it. Opening is a two-step path: Queue stores a drop and returns its guid, then
 * OpenDropCommand takes that guid and grants the contents. The save counter and the open
 * transaction on the host show whether a command was committed. The last theory skips the queue
 * and hands a drop straight to the single-type openers.
 */
using Game.Domain.Defs.Drops;
using Game.Domain.DropSystem;
using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.DropSystem;

public sealed class DropOpeningTests
{
    /// <summary>
    /// Takes the guid from the last entry of the lookup, which is the new drop because the tests
    /// call this while nothing else is waiting. Queueing costs a save of its own, so read
    /// host.Saves with that in mind.
    /// </summary>
    private static string Queue(DomainHost host, Drop drop)
    {
        host.Execute(new QueueDropCommand(drop, DropSourceType.InGame, "test", "test"));
        return host.Data.Drops.Lookup.Last().Guid;
    }

    private static Drop Build(DomainHost host, DropDef def) => host.Execute<BuildDropCommand, Drop>(new BuildDropCommand(def));

    [Fact]
    public void Definitions_build_their_drops()
    {
        using var host = DomainHost.Configured();

        Assert.Equal(Drop.Int("currency", "gems", 5), Build(host, new CurrencyDropDef { type = "currency", currency = "gems", amount = 5 }));
        Assert.Equal(Drop.Int("broken_card", "white_knight", 2), Build(host, new BrokenCardDropDef { type = "broken_card", card = "white_knight", amount = 2 }));
        // OtherDropDef matches no known definition, and the error names its class rather than its
        // type field.
        var error = Assert.Throws<InvalidOperationException>(() => Build(host, new OtherDropDef()));
        Assert.Equal("Unknown drop type 'OtherDropDef'", error.Message);
    }

    [Theory]
    [InlineData(0f, "white_knight")]
    [InlineData(1f, "green_thief")]
    public void A_card_of_a_rarity_is_picked_among_the_revealed_ones(float draw, string expected)
    {
        using var host = DomainHost.Configured();
        // Maps the draw onto whatever range is asked for: 0 gives min and 1 gives max itself, so
        // the two rows pin the first and last candidates. A draw equal to the upper bound must
        // still land on a card.
        var random = new FakeRandom { NextFloatInRange = (min, max) => min + (draw * (max - min)) };

        Drop drop;
        using (EngineRandom.Use(random))
        {
            drop = Build(host, new BrokenCardOfRarityDropDef { type = "broken_card_of_rarity", rarity = 1, amount = 3 });
        }

        Assert.Equal(Drop.Int("broken_card", expected, 3), drop);
    }

    [Fact]
    public void A_rarity_without_a_revealed_card_falls_back_to_any_card_of_it_and_an_empty_rarity_is_a_definition_fault()
    {
        using var host = DomainHost.Configured();

        // Only the prefix is checked, since the random source is not replaced here and any card of
        // rarity 4 may come out.
        var orange = Build(host, new BrokenCardOfRarityDropDef { type = "broken_card_of_rarity", rarity = 4, amount = 1 });
        Assert.StartsWith("orange_", orange.ItemKey, StringComparison.Ordinal);

        var error = Assert.Throws<NoDropException>(() => Build(host, new BrokenCardOfRarityDropDef { type = "broken_card_of_rarity", rarity = 9, amount = 1 }));
        Assert.Equal("No drop at 'BrokenCardOfRarityDropDef'", error.Message);
    }

    [Fact]
    public void A_box_of_boxes_grants_every_leaf_in_one_save()
    {
        using var host = DomainHost.Configured();
        var box = Drop.LootBox("congratulations", "daily_reward",
        [
            Drop.Int("currency", "coins", 40),
            Drop.LootBox("congratulations", "inner", [Drop.Int("mineral", "stone", 4), Drop.Int("collectible_card", "white_knight", 2)]),
            Drop.Int("broken_card", "green_priest", 2),
            Drop.Int("biome", "desert", 5),
        ]);
        var guid = Queue(host, box);
        // Read after queueing, so the single extra save expected below belongs to the opening
        // alone, however many leaves the box holds.
        var saves = host.Saves;

        host.Execute(new OpenDropCommand(guid));

        Assert.True(host.Data.Drops.IsEmpty);
        Assert.Equal(40, host.Amount("coins"));
        // Amounts mean different things by type: 4 stones land at rank 1, 2 collectible cards
        // raise one record's count to 2, 2 broken cards make two records, and the biome is simply
        // unlocked.
        Assert.Equal(4, host.Get<Domain.Minerals.MineralsModel>().Get("stone").GetItemsOfRank(1));
        Assert.Equal(2, host.Data.CollectibleCards.Get("white_knight").CardsCount.Value);
        Assert.Equal(2, host.Data.BrokenCards.Lookup.Count);
        Assert.True(host.Data.Biomes.Get("desert").IsUnlocked.Value);
        Assert.Equal(saves + 1, host.Saves);
    }

    [Fact]
    public void A_currency_above_its_cap_is_granted_in_full()
    {
        using var host = DomainHost.Configured();
        var guid = Queue(host, Drop.Int("currency", "energy", 50));

        host.Execute(new OpenDropCommand(guid));

        // The 50 granted comes on top of the 30 the player starts with; a grant cut at the cap
        // would end lower.
        Assert.Equal(80, host.Amount("energy"));
    }

    [Fact]
    public void An_unknown_guid_changes_nothing_and_an_empty_box_still_saves()
    {
        using var host = DomainHost.Configured();
        var saves = host.Saves;

        host.Execute(new OpenDropCommand("no-such-drop"));
        Assert.Equal(saves, host.Saves);

        host.Execute(new OpenDropCommand(Queue(host, Drop.None)));
        Assert.True(host.Data.Drops.IsEmpty);
        // One save comes from queueing Drop.None and one from opening it; the unknown guid before
        // them added none.
        Assert.Equal(saves + 2, host.Saves);
    }

    /// <summary>
    /// Pairs a drop with the exact message its opening must raise. The first row has an item type
    /// without a handler, the others carry a BigDouble where an int is required, and the mineral
    /// one sits inside a box. Messages are compared whole, so a change of wording in a handler must
    /// be repeated here.
    /// </summary>
    public static TheoryData<Drop, string> Faulty() => new()
    {
        { Drop.Int("chest", "wooden", 1), "No drop handler for 'chest' drop" },
        { Drop.BigDouble("currency", "coins", new BigDouble(1, 3)), "Currency drop must be with int amount" },
        { Drop.LootBox("mineral", "stone", [Drop.BigDouble("mineral", "stone", 2)]), "Mineral drop must be with int amount" },
        { Drop.BigDouble("biome", "desert", 1), "Biome drop drop must be with int amount" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_drop_the_game_cannot_grant_fails_its_transaction(Drop drop, string message)
    {
        using var host = DomainHost.Configured();
        var guid = Queue(host, drop);

        var error = Assert.Throws<InvalidOperationException>(() => host.Execute(new OpenDropCommand(guid)));

        Assert.Equal(message, error.Message);
        // The exception reaches the caller with the transaction still active, so a failed opening
        // is not committed.
        Assert.True(host.UserData.Root.TryGetActiveTransaction(out _));
    }

    [Theory]
    [InlineData("currency", "Not a currency drop")]
    [InlineData("mineral", "Not a mineral drop")]
    [InlineData("collectible_card", "Not a collectible card drop")]
    [InlineData("broken_card", "Not a broken card drop")]
    [InlineData("biome", "Not a biome drop")]
    public void Each_opener_refuses_another_item_type(string opener, string message)
    {
        using var host = DomainHost.Configured();
        // The amount is an int, so only the item type can be the reason for the refusal.
        var wrong = Drop.Int("something_else", "coins", 1);
        // The lambdas delay the command until Assert.Throws runs it; the default arm serves the
        // biome row.
        Action open = opener switch
        {
            "currency" => () => host.Execute(new OpenCurrencyDropCommand(wrong)),
            "mineral" => () => host.Execute(new OpenMineralDropCommand(wrong)),
            "collectible_card" => () => host.Execute(new OpenCollectibleCardDropCommand(wrong)),
            "broken_card" => () => host.Execute(new OpenBrokenCardDropCommand(wrong)),
            _ => () => host.Execute(new OpenBiomeDropCommand(wrong)),
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(open).Message);
    }

    private sealed class OtherDropDef : DropDef
    {
    }
}
