/*
 * Starts the current card battle from a clean state. Both sides are reset first, then the decks
 * are filled, the player's from the collected cards and the enemy's from the battle kind. Last, a
 * nested command deals the opening tables, which needs both decks complete. Cards, selections and
 * round numbers left in the battle data are overwritten, so they don't carry over.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Sets the current card battle up and deals its first round; gives the battle's key.</summary>
public readonly record struct ActivateLocationCardBattleCommand : ICommand<string>;

public sealed class ActivateLocationCardBattleCommandHandler(LocationCardBattlesModel battles, LocationCardBattleBattleModel battle, CollectibleCardsModel cards)
    : ICommandHandler<ActivateLocationCardBattleCommand, string>
{
    public string Execute(CommandContext context, ActivateLocationCardBattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var kind = battles.Current;
        kind.Data.Active.Value = true;
        kind.Data.RewardClaimed.Value = false;

        var data = battle.Data;
        data.RoundNum.Value = 0;
        // Matches no round: the deal below raises `RoundNum` from 0 to 1, and an attack is refused
        // only when the two numbers are equal.
        data.LastAttackRoundNum.Value = -1;
        Reset(data.Me, LocationCardBattleRules.PlayerHealth);
        Reset(data.Enemy, kind.EnemyHealth);

        foreach (var card in cards.CollectedCards)
        {
            // One deck entry per copy: a card with 3 copies adds its key three times.
            for (var i = 0; i < card.CardCount; i++)
            {
                data.Me.CardsInDeck.Add(card.Key);
            }
        }

        data.Enemy.CardsInDeck.AddRange(kind.EnemyDeck);
        context.Execute(new LocationBattlePickNextCardsCommand());
        return kind.Key;
    }

    private static void Reset(LocationCardBattleBattlePlayerData side, int health)
    {
        side.SelectedCardOnTableIndex.Value = LocationCardBattleRules.NoSelection;
        side.Health.Value = health;
        side.MaxHealth.Value = health;
        side.CardsInDeck.Clear();
        side.CardsOnTable.Clear();
    }
}
