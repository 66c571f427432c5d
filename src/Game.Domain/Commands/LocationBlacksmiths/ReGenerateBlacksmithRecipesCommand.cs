/*
 * Replaces the saved blacksmith offer with freshly drawn pairs of recipe and card keys. The pairs
 * are first collected in a local list: a weighted draw among trades that can be made now, then
 * cards of the rarity the recipes take, to fill what is left. Only after both steps are the old
 * entries removed and the new ones written, each under a fresh GUID key. Where too few cards are
 * free, the offer ends up shorter than `OfferSize`.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.LocationBlacksmiths;
using Game.Domain.UserData.Current;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

/// <summary>Draws up to three recipe-and-card pairs, no card twice, into the saved offer.</summary>
public readonly record struct ReGenerateBlacksmithRecipesCommand : ICommand;

public sealed class ReGenerateBlacksmithRecipesCommandHandler(LocationBlacksmithRecipesModel recipes, CollectibleCardsModel cards, CurrentData current)
    : ICommandHandler<ReGenerateBlacksmithRecipesCommand>
{
    public const int OfferSize = 3;

    public void Execute(CommandContext context, ReGenerateBlacksmithRecipesCommand command)
    {
        var available = recipes.AvailableRecipes;
        var pairs = new List<(string Recipe, string Card)>(OfferSize);
        bool IsFree(CollectibleCardModel card) => !pairs.Exists(p => p.Card == card.Key);

        // First the trades the player can make now, weighted by the copies they would take from.
        var candidates = available.Where(static r => r.HasAnyCardReadyForExchange).ToList();
        while (candidates.Count > 0 && pairs.Count < OfferSize)
        {
            var recipe = RandomUtils.GetRandomElementWithIntervals(candidates, r => r.CardsReadyForExchange.Where(IsFree).Sum(static c => c.CardCount));
            var free = recipe.CardsReadyForExchange.Where(IsFree).ToList();
            // Zero is possible for a recipe still among the candidates, since other recipes may
            // have taken its cards; this ends the first step early.
            if (free.Count == 0)
            {
                break;
            }

            // Its last free card is drawn just below, so the recipe could add nothing more.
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
            // A pass adds one pair at most: with one pair from the first step, `missing` starts at
            // 2 and two passes run.
            foreach (var recipe in available)
            {
                var ofRarity = cards.CollectedCards.Where(c => c.Rarity == recipe.RarityFrom && IsFree(c)).ToList();
                if (ofRarity.Count > 0)
                {
                    var card = RandomUtils.GetRandomElementWithIntervals(ofRarity, static c => c.Rarity);
                    pairs.Add((recipe.Key, card.Key));
                    break;
                }
            }
        }

        var offer = current.BlacksmithCards;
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
