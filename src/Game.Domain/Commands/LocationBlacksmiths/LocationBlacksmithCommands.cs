/*
 * Runs a blacksmith visit from its activation to its close, and prepares the saved records behind
 * it. Activation redraws the saved offer through a nested command and returns the blacksmith's
 * key; the offer is a set of recipe and card key pairs in `CurrentData.BlacksmithCards`. An
 * exchange looks up its recipe and card by key, takes copies of the card and queues a drop in
 * return; it neither reads nor changes the saved offer. The two configure commands hand the game
 * definitions and the saved lookups to `SavedRecords`.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationBlacksmiths;
using Game.Domain.UserData.Current;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

/// <summary>The hero reached the blacksmith: its offer is drawn anew; gives the blacksmith's key.</summary>
public readonly record struct ActivateLocationBlacksmithCommand : ICommand<string>;

/// <summary>Draws up to three recipe-and-card pairs, no card twice, into the saved offer.</summary>
public readonly record struct ReGenerateBlacksmithRecipesCommand : ICommand;

/// <summary>Trades copies of <paramref name="cardKey"/> by <paramref name="recipeKey"/> for broken cards.</summary>
public readonly record struct BlacksmithExchangeCommand(string recipeKey, string cardKey) : ICommand;

public readonly record struct FinishLocationBlacksmithCommand(string locationBlacksmithKey) : ICommand;

public readonly record struct InitialConfigureLocationBlacksmithsCommand : ICommand;

public readonly record struct InitialConfigureLocationBlacksmithRecipesCommand : ICommand;

public sealed class ActivateLocationBlacksmithCommandHandler(LocationBlacksmithsModel blacksmiths) : ICommandHandler<ActivateLocationBlacksmithCommand, string>
{
    public string Execute(CommandContext context, ActivateLocationBlacksmithCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var blacksmith = blacksmiths.Current;
        context.Execute(new ReGenerateBlacksmithRecipesCommand());
        return blacksmith.Key;
    }
}

public sealed class ReGenerateBlacksmithRecipesCommandHandler(LocationBlacksmithRecipesModel recipes, CollectibleCardsModel cards, CurrentData current)
    : ICommandHandler<ReGenerateBlacksmithRecipesCommand>
{
    /// <summary>
    /// An upper bound, not a promise: with too few free cards the saved offer holds fewer pairs, or
    /// none.
    /// </summary>
    public const int OfferSize = 3;

    public void Execute(CommandContext context, ReGenerateBlacksmithRecipesCommand command)
    {
        var available = recipes.AvailableRecipes;
        var pairs = new List<(string Recipe, string Card)>(OfferSize);
        // Reads `pairs` at the moment it is called, so each card added below is excluded from
        // later draws, whichever recipe it was paired with.
        bool IsFree(CollectibleCardModel card) => !pairs.Exists(p => p.Card == card.Key);

        // First the trades the player can make now, weighted by the copies they would take from.
        var candidates = available.Where(static r => r.HasAnyCardReadyForExchange).ToList();
        while (candidates.Count > 0 && pairs.Count < OfferSize)
        {
            // A recipe's weight counts only copies of cards still free: with free cards of 4 and 2
            // copies it weighs 6, and once the first is taken it weighs 2.
            var recipe = RandomUtils.GetRandomElementWithIntervals(candidates, r => r.CardsReadyForExchange.Where(IsFree).Sum(static c => c.CardCount));
            var free = recipe.CardsReadyForExchange.Where(IsFree).ToList();
            // Reached when the drawn recipe's ready cards were all paired through other recipes;
            // the remaining places are left to the second step below.
            if (free.Count == 0)
            {
                break;
            }

            // The draw below takes this last free card, so the recipe has nothing left to offer
            // and leaves the candidates; with two or more it may be drawn again.
            if (free.Count == 1)
            {
                candidates.Remove(recipe);
            }

            var card = RandomUtils.GetRandomElementWithIntervals(free, static c => c.CardCount);
            pairs.Add((recipe.Key, card.Key));
        }

        // Then cards of a recipe's rarity that are not ready yet, to show what the recipe takes.
        for (var missing = OfferSize - pairs.Count; missing > 0; missing--)
        {
            // Recipes are tried in list order and the first with a free card of its rarity gets
            // the place, so one recipe can fill several places. A pass that finds none adds
            // nothing.
            foreach (var recipe in available)
            {
                var ofRarity = cards.CollectedCards.Where(c => c.Rarity == recipe.RarityFrom && IsFree(c)).ToList();
                if (ofRarity.Count > 0)
                {
                    // The cards here share one rarity, so their weights are equal.
                    var card = RandomUtils.GetRandomElementWithIntervals(ofRarity, static c => c.Rarity);
                    pairs.Add((recipe.Key, card.Key));
                    break;
                }
            }
        }

        var offer = current.BlacksmithCards;
        // Walks a copy, because the loop removes entries from the collection itself.
        foreach (var old in offer.ToList())
        {
            offer.Remove(old);
        }

        foreach (var (recipe, card) in pairs)
        {
            var entry = offer.Create(Guid.NewGuid().ToString("D"));
            entry.RecipeKey.Value = recipe;
            entry.CardKey.Value = card;
        }
    }
}

public sealed class BlacksmithExchangeCommandHandler(LocationBlacksmithRecipesModel recipes, CollectibleCardsModel cards, IAnalytics analytics)
    : ICommandHandler<BlacksmithExchangeCommand>
{
    public const string SourceName = "blacksmith";

    public void Execute(CommandContext context, BlacksmithExchangeCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = cards.Get(command.cardKey);
        var recipe = recipes.Get(command.recipeKey);
        // Must come before the subtraction: a refused trade leaves the count as it was and queues
        // no drop.
        if (!recipe.CanExchange(card))
        {
            Log.Error("Cannot exchange card in blacksmith");
            return;
        }

        // With `CardAmountFrom` 3 and `CardAmountTo` 1, a card with 5 copies goes down to 2 and
        // one unit of its `BlacksmithCard` is queued.
        card.Data.CardsCount.Value -= recipe.CardAmountFrom;
        var box = Drop.LootBox(
            CoreConstants.LootBoxTypes.CONGRATULATIONS,
            CoreConstants.LootBoxKey.BLACKSMITH_EXCHANGE,
            [Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, card.BlacksmithCard, recipe.CardAmountTo)]);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, SourceName, recipe.Key));

        var arg = new AnalyticsArg("recipe", recipe.Key);
        arg.Add(new AnalyticsArg("card", card.Key));
        analytics.Send("exchange_blacksmith", arg);
    }
}

public sealed class FinishLocationBlacksmithCommandHandler(LocationBlacksmithsModel blacksmiths) : ICommandHandler<FinishLocationBlacksmithCommand>
{
    // The trades are made during the play; closing only checks the blacksmith exists.
    public void Execute(CommandContext context, FinishLocationBlacksmithCommand command) =>
        _ = blacksmiths.Get(command.locationBlacksmithKey);
}

public sealed class InitialConfigureLocationBlacksmithsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationBlacksmithsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationBlacksmithsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationBlacksmiths.Items, static d => d.key, gameData.LocationBlacksmiths.Lookup);
}

public sealed class InitialConfigureLocationBlacksmithRecipesCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationBlacksmithRecipesCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationBlacksmithRecipesCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.BlacksmithRecipes.Items, static d => d.key, gameData.BlacksmithRecipes.Lookup);
}
