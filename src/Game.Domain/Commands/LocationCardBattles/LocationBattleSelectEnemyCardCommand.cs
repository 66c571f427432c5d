/*
 * Picks the enemy's card for the round by a weighted draw over its table and saves the card's
 * position there. The position is stored rather than the key, so two copies of one card on the
 * table stay distinct. The draw needs at least one card on the table.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>The enemy chooses one of its table cards.</summary>
public readonly record struct LocationBattleSelectEnemyCardCommand : ICommand;

public sealed class LocationBattleSelectEnemyCardCommandHandler(LocationCardBattleBattleModel battle, CollectibleCardsModel cards)
    : ICommandHandler<LocationBattleSelectEnemyCardCommand>, INonLoggedCommandHandler
{
    public void Execute(CommandContext context, LocationBattleSelectEnemyCardCommand command)
    {
        var enemy = battle.Enemy;
        var table = enemy.CardsOnTable;
        var choices = new List<(CollectibleCardModel Card, int Index)>(table.Count);
        for (var i = 0; i < table.Count; i++)
        {
            choices.Add((cards.Get(table[i]), i));
        }

        // A card the enemy can still pay for is favoured by its rarity.
        var health = enemy.Health;
        // A cost equal to the health counts as too dear: at health 5, a card of cost 4 and rarity
        // 2 weighs 3, one of cost 5 weighs 0.1.
        var chosen = RandomUtils.GetRandomElementWithIntervals(choices, c => c.Card.Cost < health ? c.Card.Rarity * 1.5f : 0.1f);
        enemy.Data.SelectedCardOnTableIndex.Value = chosen.Index;
    }
}
