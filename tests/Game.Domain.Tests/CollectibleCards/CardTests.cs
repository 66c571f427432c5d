/*
 * Follows a card from broken record to repaired copy, and checks the inventory sorting and the
 * ingredient wishes built on those records. Each test starts its own configured host, changes
 * state through commands or direct writes, and reads the result from the models and the saved
 * data. A broken card is a record with its own Guid and saved ingredients; feeding moves minerals
 * into it, and repairing removes it and adds a copy to the collection.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.Current;
using Korvane;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.CollectibleCards;

/// <summary>"white_knight" needs {wood 3, stone 2} in the default content.</summary>
public sealed class CardTests
{
    /// <summary>
    /// Returns the last broken card, which relies on new records being appended at the end of
    /// AllBrokenCards.
    /// </summary>
    private static BrokenCardModel AddBroken(DomainHost host, string card = "white_knight")
    {
        host.Execute(new BrokenCardAddAmountCommand(card, 1));
        return host.Get<BrokenCardsModel>().AllBrokenCards[^1];
    }

    [Fact]
    public void Adding_broken_cards_makes_one_record_each_and_refuses_negatives()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();

        // An amount of 3 creates three separate records, not one record with a count of 3.
        host.Execute(new BrokenCardAddAmountCommand("white_knight", 3));
        // Negative amounts are reported through the log and do not throw, so the calls run bare
        // and the errors are checked afterwards.
        host.Execute(new BrokenCardAddAmountCommand("white_knight", -1));
        host.Execute(new CollectibleCardAddAmountCommand("white_knight", -2));

        // Counts distinct Guids, because feeding and repair address a card by its Guid and two
        // cards sharing one could not be told apart.
        Assert.Equal(3, host.Get<BrokenCardsModel>().AllBrokenCards.Select(c => c.Guid).Distinct().Count());
        Assert.Contains("BrokenCardAddAmountCommand.amountToAdd must be non negative", logs.Errors);
        Assert.Contains("CollectibleCardAddAmountCommand.amountToAdd must be non negative", logs.Errors);
        Assert.Equal(0, host.Data.CollectibleCards.Get("white_knight").CardsCount.Value);
    }

    [Fact]
    public void A_partly_fed_card_reports_its_filling_remainder_and_badge()
    {
        using var host = DomainHost.Configured();
        var card = AddBroken(host);
        // Writes the ingredients straight into the saved record, so no minerals have to be held or
        // spent to reach the partly fed state.
        host.Write(d =>
        {
            var saved = d.BrokenCards.Get(card.Guid).SavedIngredients;
            saved.Add("wood", 3);
            saved.Add("stone", 1);
        });

        Assert.False(card.HasAllIngredients);
        // Three wood and one stone are in, out of three and two needed: (3 + 1) / (3 + 2) = 4/5.
        Assert.Equal(4f / 5, card.IngredientsFilling);
        // A fully fed ingredient stays in the list with 0 remaining; code that walks the list must
        // expect zeros.
        Assert.Equal([("wood", 0), ("stone", 1)], card.RemainingIngredients.Select(p => (p.Key, p.Value)));
        // One stone is missing and none is held, so there is nothing to feed and the badge is off.
        Assert.Equal(0, card.Notifier);

        // One stone of rank 1 covers the missing one and lights the badge.
        host.AddItems("stone", 1, 1);
        Assert.Equal(1, card.Notifier);
        // The mode is stored as a number, hence the cast. The badge must stay lit when a single
        // ingredient is added at a time.
        host.Write(d => d.Current.IngredientsAddingState.Value = (int)IngredientAddingState.OneIngredient);
        Assert.Equal(1, card.Notifier);
        Assert.Equal(1, host.Get<BrokenCardsModel>().Notifier);
    }

    [Fact]
    public void Feeding_moves_items_into_the_repair_and_bad_amounts_change_nothing()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        var card = AddBroken(host);
        host.AddItems("wood", 1, 4);
        var saves = host.Saves;

        // Three refusals with four wood of rank 1 held: a negative amount, five pieces where four
        // exist, and a piece of rank 2, of which there is none.
        host.Execute(new AddResourceToBrokenCardCommand(card.Guid, "wood", -3, 1));
        host.Execute(new AddResourceToBrokenCardCommand(card.Guid, "wood", 5, 1));
        host.Execute(new AddResourceToBrokenCardCommand(card.Guid, "wood", 1, 2));
        // A refused command must not cause a save, nor leave a partial entry in the repair.
        Assert.Equal(saves, host.Saves);
        Assert.Empty(card.SavedIngredients);
        Assert.Contains("repairIngrAmount must be positive", logs.Errors);
        Assert.Contains("not enough mineral to add to broken card", logs.Errors);

        host.Execute(new AddResourceToBrokenCardCommand(card.Guid, "wood", 3, 1));
        Assert.Equal(3, card.SavedIngredients["wood"]);
        // Four held minus three fed leaves one, so the items are moved and not duplicated.
        Assert.Equal(1, host.Get<Domain.Minerals.MineralsModel>().Get("wood").GetItemsOfRank(1));
        Assert.Equal(saves + 1, host.Saves);
    }

    [Fact]
    public void A_repair_turns_the_broken_card_into_a_copy()
    {
        using var host = DomainHost.Configured();
        var card = AddBroken(host);

        // Nothing is fed beforehand and the repair still goes through: the command does not depend
        // on the saved ingredients.
        host.Execute(new RepairCardCommand(card.Guid));

        Assert.Empty(host.Get<BrokenCardsModel>().AllBrokenCards);
        Assert.Equal(1, host.Get<CollectibleCardsModel>().Get("white_knight").CardCount);
    }

    [Fact]
    public void The_collected_count_counts_copies_for_every_formula()
    {
        using var host = DomainHost.Configured();
        host.Execute(new CollectibleCardAddAmountCommand("white_knight", 2));
        host.Execute(new CollectibleCardAddAmountCommand("green_thief", 1));

        var cards = host.Get<CollectibleCardsModel>();
        // Counts copies, 2 + 1 = 3, whereas CollectedCards below lists each of the two cards once.
        Assert.Equal(3, cards.CollectedCardsCount);
        Assert.Equal(["white_knight", "green_thief"], cards.CollectedCards.Select(c => c.Key));
        // Evaluates the count through the shared formula context, as content formulas would see
        // it. The threshold equals the count, so a count of distinct cards, 2, would fail.
        Assert.Equal(1, new Korvane.Formulas.FormulaPredicate("COLLECTIBLE_CARDS_collected_count>=3").Calc(new Korvane.Formulas.FormulaContext<int>(host.Get<Korvane.Platform.Reactive.Lifetime>(), host.Get<AppSharedFormulaContext>())) ? 1 : 0);
        Assert.Equal((6, 8, 4), (cards.Get("white_knight").Strength, cards.Get("white_knight").Damage, cards.Get("white_knight").Cost));
    }

    [Fact]
    public void Sorting_cycles_back_to_the_default_and_mends_a_stray_value()
    {
        using var host = DomainHost.Configured();
        var seen = new List<int>();
        // Starting from 0, four steps visit the other three modes and come back to 0.
        for (var i = 0; i < 4; i++)
        {
            host.Execute(new UseNextCardsSortingCommand());
            seen.Add(host.Data.Current.InventoryCardsSorting.Value);
        }

        Assert.Equal([1, 2, 3, 0], seen);
        // 9 lies outside 0 to 3. The next step goes to 0, not to 10, and not to 2 as a plain
        // remainder of (9 + 1) by 4 would give.
        host.Write(d => d.Current.InventoryCardsSorting.Value = 9);
        host.Execute(new UseNextCardsSortingCommand());
        Assert.Equal(0, host.Data.Current.InventoryCardsSorting.Value);
    }

    [Fact]
    public void The_wanted_ingredients_subtract_the_held_items_once_per_card()
    {
        using var host = DomainHost.Configured();
        AddBroken(host);
        AddBroken(host);
        host.AddItems("wood", 1, 2);

        var wanted = host.Get<BrokenCardsModel>().TakeIngredientsForSmartOffer;

        // The held wood is subtracted for each card separately: two cards each lack 3 - 2 = 1, so
        // 2 are wanted. Subtracting once from the total would give 6 - 2 = 4.
        Assert.Equal(2, wanted["wood"]);
        // No stone is held, so both cards want their full 2.
        Assert.Equal(4, wanted["stone"]);
        // Fixes the random source so that the pick among wood and stone is repeatable.
        using (Korvane.Platform.Random.EngineRandom.Use(new FakeRandom()))
        {
            Assert.Equal("wood", host.Get<BrokenCardsModel>().GetRandomIngredient());
        }
    }

    [Fact]
    public void A_card_without_repair_ingredients_is_fully_filled()
    {
        // The empty repair_ingredients map is the point of this record: the needed total is 0, and
        // a plain 0/0 in float would give NaN instead of the 1 expected below.
        var extra = "---\nkey: \"paper_doll\"\nreveal_biome: \"pine_grove\"\nrarity: 1\nblacksmith_card: \"paper_doll\"\nstrength: \"1\"\ndamage: \"1\"\ncost: \"0\"\nrepair_ingredients: {}\n";
        using var host = DomainHost.Configured(DomainHost.DefaultWith("collectible_cards", extra));

        var card = AddBroken(host, "paper_doll");

        Assert.Equal(1f, card.IngredientsFilling);
        Assert.True(card.HasAllIngredients);
    }
}
