/*
 * Moves cards from deck to table for both sides and then advances the round number. Dealt cards
 * leave the deck, so decks shrink from round to round and a side with an empty deck gets an empty
 * table. The new round number is what lets the next attack through, as an attack is refused when
 * its round was already resolved.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Deals the next round: up to three cards from each deck to its table.</summary>
public readonly record struct LocationBattlePickNextCardsCommand : ICommand;

public sealed class LocationBattlePickNextCardsCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattlePickNextCardsCommand>, INonLoggedCommandHandler
{
    public void Execute(CommandContext context, LocationBattlePickNextCardsCommand command)
    {
        var data = battle.Data;
        Deal(data.Me);
        Deal(data.Enemy);
        data.RoundNum.Value = global::Game.Domain.Currencies.Saturation.Add(data.RoundNum.Value, 1);
    }

    // Cards still on the table from the last round are discarded.
    private static void Deal(LocationCardBattleBattlePlayerData side)
    {
        side.CardsOnTable.Clear();
        // With 2 cards left in the deck, 2 are dealt and the table stays one short.
        for (var i = 0; i < LocationCardBattleRules.TableSize && side.CardsInDeck.Count > 0; i++)
        {
            var index = EngineRandom.Range(0, side.CardsInDeck.Count);
            side.CardsOnTable.Add(side.CardsInDeck[index]);
            side.CardsInDeck.RemoveAt(index);
        }
    }
}
