/*
 * Checks the blacksmith, which trades copies of a card for broken cards, from recipe rules through
 * the saved offer to the trade itself. Each test builds its own DomainHost, sets card counts,
 * executes commands and then reads models, saved data, queued drops or logs. Regenerating the
 * offer uses weighted draws, so those tests run the command inside a DomainHost.Picks scope that
 * fixes where each draw lands. Activating a blacksmith event regenerates the offer too, while a
 * trade leaves it alone.
 */
using Game.Domain.Tests.Models.LocationCardBattles;
using Game.Domain.Tests.Models.LocationChests;
using Game.Domain.Tests.Models.LocationEvents;
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationBlacksmiths;
using Game.Domain.Models.LocationEvents;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Models.LocationBlacksmiths;

/// <summary>
/// Default recipes: "common" (rarity 1, 3 copies for 1), "rare" (rarity 2, 3 for 1) and "epic" behind the
/// shop's star lock. In collection order white_knight comes before white_peasant and white_thief; yellow cards are rarity 2.
/// </summary>
public sealed class BlacksmithTests
{
    /// <summary>
    /// Both recipes take 2 copies of a rarity 1 card, so one card can be ready for both. They
    /// differ in what they give, 2 against 1, which shows which recipe was applied.
    /// </summary>
    private const string TwoRecipesOfOneRarity = """
        ---
        key: "a"
        rarity_from: 1
        card_amount_from: 2
        card_amount_to: 2

        ---
        key: "b"
        rarity_from: 1
        card_amount_from: 2
        card_amount_to: 1
        """;

    /// <summary>
    /// Returns the saved offer in its stored order, as a copied list, so a result kept from before
    /// a command can be compared with one taken after it.
    /// </summary>
    private static List<(string Recipe, string Card)> Offer(DomainHost host) =>
        host.Data.Current.BlacksmithCards.Select(e => (e.RecipeKey.Value, e.CardKey.Value)).ToList();

    /// <summary>
    /// A recipe is ready when a card of its rarity has at least 3 copies. Common has two such cards
    /// and rare has one, yet the count is 2 because it counts recipes and not cards.
    /// </summary>
    [Fact]
    public void A_recipe_takes_enough_copies_of_its_rarity_and_the_count_is_of_recipes()
    {
        using var host = DomainHost.Configured();
        var recipes = host.Get<LocationBlacksmithRecipesModel>();
        var common = recipes.Get("common");
        host.SetCards(("white_knight", 3), ("white_thief", 2), ("white_peasant", 4), ("yellow_knight", 3));

        Assert.Equal(["common", "rare"], recipes.AvailableRecipes.Select(r => r.Key));
        Assert.True(common.CanExchange("white_knight"));
        Assert.False(common.CanExchange("white_thief"));
        Assert.False(common.CanExchange("yellow_knight"));
        Assert.Equal(["white_knight", "white_peasant"], common.CardsReadyForExchange.Select(c => c.Key));
        Assert.Equal(2, recipes.AvailableFromExchangeCount);

        // SetCards changes just the cards it names, so the white cards keep common ready while
        // rare drops out.
        host.SetCards(("yellow_knight", 2));
        Assert.Equal(1, recipes.AvailableFromExchangeCount);
        host.SetCards(("white_knight", 0), ("white_peasant", 0));
        Assert.Equal(0, recipes.AvailableFromExchangeCount);
        Assert.False(common.HasAnyCardReadyForExchange);
    }

    /// <summary>
    /// The event kind is available only while the blacksmith variable in its expression is at least
    /// 1. Three yellow_knight copies make the rare recipe ready, and the same model object then
    /// reports the new answer.
    /// </summary>
    [Fact]
    public void Formulas_read_whether_a_trade_is_possible()
    {
        const string Kinds = """
            ---
            key: "blacksmith"
            availability_expression: "BLACKSMITH_can_exchange>=1"
            type: "Blacksmith"
            template: "location_events/blacksmith"
            """;
        using var host = DomainHost.ConfiguredWith("location_events", Kinds);
        var kind = host.Get<LocationEventsModel>().Get("blacksmith");
        Assert.False(kind.IsAvailable);

        host.SetCards(("yellow_knight", 3));

        Assert.True(kind.IsAvailable);
    }

    /// <summary>
    /// No card reaches 3 copies, so the offer falls back to cards the player owns, each under the
    /// recipe of its rarity. white_peasant has no copies and is left out.
    /// </summary>
    [Fact]
    public void With_no_card_ready_the_offer_shows_collected_cards_of_the_recipes_rarities()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 1), ("white_thief", 2), ("yellow_knight", 1));

        using (DomainHost.Picks(0f))
        {
            host.Execute(new ReGenerateBlacksmithRecipesCommand());
        }

        Assert.Equal([("common", "white_knight"), ("common", "white_thief"), ("rare", "yellow_knight")], Offer(host));
    }

    /// <summary>
    /// Only white_knight can be traded, so it leads. The rest follow in collection order because a
    /// fraction of 0 lands on the first candidate.
    /// </summary>
    [Fact]
    public void A_single_ready_card_comes_first_then_other_cards_of_its_rarity()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 3), ("white_thief", 1), ("white_peasant", 1));

        using (DomainHost.Picks(0f))
        {
            host.Execute(new ReGenerateBlacksmithRecipesCommand());
        }

        Assert.Equal([("common", "white_knight"), ("common", "white_peasant"), ("common", "white_thief")], Offer(host));
    }

    /// <summary>
    /// Copies are the weights: 3 + 6 = 9, and half of that, 4.5, lies past white_knight's 3 and so
    /// falls on white_thief. The drawn card then leaves the pool, which brings the total down to 3.
    /// Each total is expected twice in a row.
    /// </summary>
    [Fact]
    public void Ready_cards_are_drawn_by_their_copies_and_never_twice()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 3), ("white_thief", 6));
        var totals = new List<float>();

        using (DomainHost.Picks(0.5f, totals))
        {
            host.Execute(new ReGenerateBlacksmithRecipesCommand());
        }

        Assert.Equal([("common", "white_thief"), ("common", "white_knight")], Offer(host));
        Assert.Equal([9f, 9f, 3f, 3f], totals);
    }

    /// <summary>
    /// white_knight satisfies both recipes with its 2 copies, but once it is offered under "a" it
    /// is not offered again under "b".
    /// </summary>
    [Fact]
    public void A_card_ready_for_two_recipes_is_offered_once()
    {
        using var host = DomainHost.ConfiguredWith("blacksmith_recipes", TwoRecipesOfOneRarity);
        host.SetCards(("white_knight", 2));

        using (DomainHost.Picks(0f))
        {
            host.Execute(new ReGenerateBlacksmithRecipesCommand());
        }

        Assert.Equal([("a", "white_knight")], Offer(host));
    }

    [Fact]
    public void Activation_replaces_the_offer_and_names_the_blacksmith()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 1));
        // Plants a leftover entry, so that the checks below can tell replacing the offer from
        // adding to it.
        host.Write(d =>
        {
            var old = d.Current.BlacksmithCards.Create("old");
            old.RecipeKey.Value = "rare";
            old.CardKey.Value = "yellow_knight";
        });
        var guid = host.Spawn("blacksmith");

        using (DomainHost.Picks(0f))
        {
            host.Execute(new ActivateLocationEventCommand(guid));
        }

        Assert.Equal("basic", host.Get<AliveLocationEventsModel>().GetByGuid(guid).TypedModelKey);
        Assert.Equal([("common", "white_knight")], Offer(host));
        Assert.DoesNotContain("old", host.Data.Current.BlacksmithCards.Select(e => e.Guid));
        // A generated entry is keyed by a GUID in its 36-character hyphenated form.
        Assert.Equal(36, host.Data.Current.BlacksmithCards.Single().Guid.Length);

        // Finishing the event does not clear the offer.
        host.Execute(new FinishLocationEventCommand(guid));
        Assert.Equal([("common", "white_knight")], Offer(host));
    }

    /// <summary>
    /// Recipe "a" takes 2 of the 3 copies and queues a box with 2 broken cards. The offer still
    /// lists the card although the 1 copy left is too few for another trade.
    /// </summary>
    [Fact]
    public void A_trade_takes_the_copies_and_queues_broken_cards_of_the_blacksmith_card()
    {
        using var host = DomainHost.ConfiguredWith("blacksmith_recipes", TwoRecipesOfOneRarity);
        host.SetCards(("white_knight", 3));
        using (DomainHost.Picks(0f))
        {
            host.Execute(new ReGenerateBlacksmithRecipesCommand());
        }

        var offer = Offer(host);
        // Taken just before the trade, so the check below counts only the save made by the trade.
        var saves = host.Saves;

        host.Execute(new BlacksmithExchangeCommand("a", "white_knight"));

        Assert.Equal(1, host.CardCount("white_knight"));
        var queued = Assert.Single(host.QueuedDrops());
        Assert.Equal(Drop.LootBox("congratulations", "blacksmith_exchange", [Drop.Int("broken_card", "yellow_knight", 2)]), queued.Drop);
        Assert.Equal((DropSourceType.InGame, "blacksmith", "a"), (queued.SourceType, queued.SourceName, queued.SourceKey));
        Assert.Equal(saves + 1, host.Saves);
        Assert.Equal(offer, Offer(host));
        // The analytics event is read after ticking the host. It nests its arguments: the card
        // sits inside the recipe argument.
        host.Tick(2);
        var report = Assert.Single(host.Analytics.EventsNamed("exchange_blacksmith"));
        var recipe = Assert.Single(report.Args);
        Assert.Equal(("recipe", "a"), (recipe.Key, recipe.StringValue));
        var card = Assert.Single(recipe.InnerArgs!);
        Assert.Equal(("card", "white_knight"), (card.Key, card.StringValue));
    }

    /// <summary>
    /// One case has the right rarity but 2 copies where 3 are needed; the other has plenty of
    /// copies but a rarity 2 card. Both are refused with a logged error, before any copy is taken.
    /// </summary>
    [Theory]
    [InlineData("common", "white_knight", 2)]
    [InlineData("common", "yellow_knight", 5)]
    public void A_trade_the_recipe_does_not_allow_changes_nothing(string recipe, string card, int copies)
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        host.SetCards((card, copies));

        host.Execute(new BlacksmithExchangeCommand(recipe, card));

        Assert.Equal(copies, host.CardCount(card));
        Assert.Empty(host.QueuedDrops());
        Assert.Contains("Cannot exchange card in blacksmith", logs.Errors);
    }

    /// <summary>
    /// Records are made for locked recipes too: "epic" gets one here although it is missing from
    /// AvailableRecipes in the first test.
    /// </summary>
    [Fact]
    public void The_start_up_configuration_gives_every_blacksmith_and_recipe_a_record()
    {
        using var host = DomainHost.Configured();
        host.Execute(new InitialConfigureLocationBlacksmithsCommand());
        host.Execute(new InitialConfigureLocationBlacksmithRecipesCommand());

        Assert.Equal(["basic"], host.Data.LocationBlacksmiths.Lookup.Select(r => r.MyKey));
        Assert.Equal(["common", "rare", "epic"], host.Data.BlacksmithRecipes.Lookup.Select(r => r.MyKey));
        Assert.Equal("basic", host.Get<LocationBlacksmithsModel>().Current.Key);
    }
}
