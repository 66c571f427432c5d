/*
 * Plays a card battle in rounds over one shared battle state. Activation resets both sides, fills
 * the decks and deals the first tables; each round then needs a card selected on both sides before
 * the attack, and a new deal before the next attack. `RoundNum` and `LastAttackRoundNum` tie these
 * steps together: a deal raises the first, an attack copies it into the second, and equal numbers
 * mean the round is already resolved. Finishing reads the battle's result, pays the reward if the
 * battle is still active and closes it.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Sets the current card battle up and deals its first round; gives the battle's key.</summary>
public readonly record struct ActivateLocationCardBattleCommand : ICommand<string>;

/// <summary>Settles the battle's outcome and its reward.</summary>
public readonly record struct FinishLocationCardBattleCommand(string locationCardBattleKey) : ICommand;

/// <summary>Gives every card-battle kind its saved record.</summary>
public readonly record struct InitialConfigureLocationCardBattlesCommand : ICommand;

/// <summary>Resolves the round between the two chosen cards.</summary>
public readonly record struct LocationBattleAttackCommand : ICommand<LocationBattleAttackCommandResult>;

/// <summary>Deals the next round: up to three cards from each deck to its table.</summary>
public readonly record struct LocationBattlePickNextCardsCommand : ICommand;

/// <summary>The enemy chooses one of its table cards.</summary>
public readonly record struct LocationBattleSelectEnemyCardCommand : ICommand;

/// <summary>The player chooses a table card by index; -1 clears the choice.</summary>
public readonly record struct LocationBattleSelectMyCardCommand(int index) : ICommand;

/// <summary>What a round did: each side's own cost and the damage its card dealt.</summary>
public readonly record struct LocationBattleAttackCommandResult(int mySelfDamage, int myDamage, int enemySelfDamage, int enemyDamage);

public static class LocationCardBattleRules
{
    /// <summary>
    /// Used as both the starting and the maximum health of the player; the enemy's comes from the
    /// battle kind.
    /// </summary>
    public const int PlayerHealth = 50;
    /// <summary>
    /// An upper limit per side: fewer cards lie on the table once the deck runs short.
    /// </summary>
    public const int TableSize = 3;
    /// <summary>
    /// Lies outside the valid list positions, which start at 0, so it can't be mistaken for a card.
    /// </summary>
    public const int NoSelection = -1;
}

public sealed class ActivateLocationCardBattleCommandHandler(LocationCardBattlesModel battles, LocationCardBattleBattleModel battle, CollectibleCardsModel cards)
    : ICommandHandler<ActivateLocationCardBattleCommand, string>
{
    public string Execute(CommandContext context, ActivateLocationCardBattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var kind = battles.Current;
        // The finish command pays only while this is set, so it is raised anew for each battle.
        kind.Data.Active.Value = true;
        kind.Data.RewardClaimed.Value = false;

        var data = battle.Data;
        data.RoundNum.Value = 0;
        // Round numbers start at 0 and are raised by the deal, so -1 equals none of them and the
        // first attack goes through.
        data.LastAttackRoundNum.Value = -1;
        Reset(data.Me, LocationCardBattleRules.PlayerHealth);
        Reset(data.Enemy, kind.EnemyHealth);

        foreach (var card in cards.CollectedCards)
        {
            // The deck holds one key per copy, so a card with 3 copies can be dealt up to three
            // times in the battle.
            for (var i = 0; i < card.CardCount; i++)
            {
                data.Me.CardsInDeck.Add(card.Key);
            }
        }

        data.Enemy.CardsInDeck.AddRange(kind.EnemyDeck);
        // Runs last because it draws from the decks filled above; it also takes `RoundNum` from 0
        // to 1.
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

public sealed class LocationBattlePickNextCardsCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattlePickNextCardsCommand>, INonLoggedCommandHandler
{
    public void Execute(CommandContext context, LocationBattlePickNextCardsCommand command)
    {
        var data = battle.Data;
        Deal(data.Me);
        Deal(data.Enemy);
        data.RoundNum.Value += 1;
    }

    // Cards still on the table from the last round are discarded.
    private static void Deal(LocationCardBattleBattlePlayerData side)
    {
        side.CardsOnTable.Clear();
        // Stops at whichever comes first, a full table or an empty deck; from a deck of 2, both
        // cards are dealt.
        for (var i = 0; i < LocationCardBattleRules.TableSize && side.CardsInDeck.Count > 0; i++)
        {
            var index = EngineRandom.Range(0, side.CardsInDeck.Count);
            side.CardsOnTable.Add(side.CardsInDeck[index]);
            // Taken out by position, so that only this copy leaves the deck and other copies of
            // the same key remain.
            side.CardsInDeck.RemoveAt(index);
        }
    }
}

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
        // The small fixed weight keeps cards the enemy can't afford in the draw, so a choice
        // exists even when it can pay for none. At health 10, a card of cost 10 weighs 0.1, while
        // one of cost 9 and rarity 4 weighs 6.
        var chosen = RandomUtils.GetRandomElementWithIntervals(choices, c => c.Card.Cost < health ? c.Card.Rarity * 1.5f : 0.1f);
        enemy.Data.SelectedCardOnTableIndex.Value = chosen.Index;
    }
}

public sealed class LocationBattleSelectMyCardCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattleSelectMyCardCommand>, INonLoggedCommandHandler
{
    public void Execute(CommandContext context, LocationBattleSelectMyCardCommand command)
    {
        // An index past the table (a slot left empty when the deck ran out) would make the round's
        // resolution fail inside its transaction.
        var index = command.index;
        // With 2 cards on the table, 0, 1 and -1 are accepted and 2 is refused; a refusal keeps
        // the earlier choice.
        if (index != LocationCardBattleRules.NoSelection && (index < 0 || index >= battle.Me.CardsOnTable.Count))
        {
            Log.Error("invalid card index");
            return;
        }

        battle.Me.Data.SelectedCardOnTableIndex.Value = index;
    }
}

public sealed class LocationBattleAttackCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattleAttackCommand, LocationBattleAttackCommandResult>
{
    public LocationBattleAttackCommandResult Execute(CommandContext context, LocationBattleAttackCommand command)
    {
        var mine = battle.Me.SelectedCard;
        var theirs = battle.Enemy.SelectedCard;

        // Equal strengths: both cards hit.
        var result = new LocationBattleAttackCommandResult(
            mySelfDamage: mine.Cost,
            myDamage: mine.Strength < theirs.Strength ? 0 : mine.Damage,
            enemySelfDamage: theirs.Cost,
            enemyDamage: theirs.Strength < mine.Strength ? 0 : theirs.Damage);

        // A flow resumed after a restart may resolve a round that was already applied.
        var data = battle.Data;
        // The result is worked out before this check, so a repeated call still returns the numbers
        // for the selected cards but does not take the health twice.
        if (data.LastAttackRoundNum.Value == data.RoundNum.Value)
        {
            Log.Error("LocationBattle trying to attack at wrong round");
            return result;
        }

        data.LastAttackRoundNum.Value = data.RoundNum.Value;
        // Each side pays its own card's cost even when that card is the weaker. From health 50, a
        // card of cost 2 that beats the enemy's leaves 48; against an equally strong one with
        // damage 6 it leaves 42.
        data.Me.Health.Value = data.Me.Health.Value - result.enemyDamage - result.mySelfDamage;
        data.Enemy.Health.Value = data.Enemy.Health.Value - result.myDamage - result.enemySelfDamage;
        return result;
    }
}

public sealed class FinishLocationCardBattleCommandHandler(LocationCardBattlesModel battles, LocationCardBattleBattleModel battle)
    : ICommandHandler<FinishLocationCardBattleCommand>
{
    public void Execute(CommandContext context, FinishLocationCardBattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var kind = battles.Get(command.locationCardBattleKey);
        // A battle already finished skips to the closing steps, so a second call pays no second
        // reward.
        if (kind.Data.Active.Value)
        {
            switch (battle.BattleResult)
            {
                case LocationCardBattleResult.MeIsOutOfCards:
                    Grant(context, kind, CoreConstants.LootBoxKey.LOCATION_BATTLE_OUT_OF_CARDS, RewardDrops.BuildAll(context, kind.OutOfCardsRewards));
                    break;
                case LocationCardBattleResult.MeIsWin:
                    kind.Data.WinsCount.Value += 1;

                    // Also a win worth 0 coins is shown.
                    Grant(context, kind, CoreConstants.LootBoxKey.LOCATION_BATTLE_WIN, [Drop.Int(CoreConstants.DropTypes.CURRENCY, CoreConstants.Game.Currencies.COINS, kind.WinCoins)]);
                    break;
            }
        }

        kind.Data.Active.Value = false;
        kind.Data.RewardClaimed.Value = true;
        context.RequestUserDataSave();
    }

    private static void Grant(CommandContext context, LocationCardBattleModel kind, string lootBoxKey, Drop[] drops)
    {
        // An empty reward list queues no box at all.
        if (drops.Length == 0)
        {
            return;
        }

        var box = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, lootBoxKey, drops);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, lootBoxKey, kind.Key));
    }
}

public sealed class InitialConfigureLocationCardBattlesCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationCardBattlesCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationCardBattlesCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationCardBattles.Items, static d => d.key, gameData.LocationCardBattles.Lookup);
}
