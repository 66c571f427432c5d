/*
 * Takes the recipe's price in card copies from the player, queues a loot box with the broken cards
 * given in return, and then reports the trade to analytics.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.LocationBlacksmiths;
using Korvane;
using Korvane.Analytics;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

/// <summary>Trades copies of <paramref name="cardKey"/> by <paramref name="recipeKey"/> for broken cards.</summary>
public readonly record struct BlacksmithExchangeCommand(string recipeKey, string cardKey) : ICommand;

public sealed class BlacksmithExchangeCommandHandler(LocationBlacksmithRecipesModel recipes, CollectibleCardsModel cards, IAnalytics analytics)
    : ICommandHandler<BlacksmithExchangeCommand>
{
    public const string SourceName = "blacksmith";

    public void Execute(CommandContext context, BlacksmithExchangeCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = cards.Get(command.cardKey);
        var recipe = recipes.Get(command.recipeKey);
        // A refused trade ends here, before copies are taken, a drop is queued or an event is
        // sent.
        if (!recipe.CanExchange(card))
        {
            Log.Error("Cannot exchange card in blacksmith");
            return;
        }

        card.Data.CardsCount.Value -= recipe.CardAmountFrom;
        // The box holds broken cards of the kind named by the traded card's BlacksmithCard, in the
        // recipe's CardAmountTo. They go through the drop queue instead of being added here.
        var box = Drop.LootBox(
            CoreConstants.LootBoxTypes.CONGRATULATIONS,
            CoreConstants.LootBoxKey.BLACKSMITH_EXCHANGE,
            [Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, card.BlacksmithCard, recipe.CardAmountTo)]);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, SourceName, recipe.Key));

        // The card is nested under the recipe argument, so the event groups trades by recipe
        // first.
        var arg = new AnalyticsArg("recipe", recipe.Key);
        arg.Add(new AnalyticsArg("card", card.Key));
        analytics.Send("exchange_blacksmith", arg);
    }
}
