/*
 * Pays for a card battle only while it is marked active, then clears that mark, so finishing the
 * same battle again grants nothing. A win raises the win count and queues coins; running out of
 * cards queues the kind's configured rewards. Both go through `Grant`, which wraps the drops in a
 * loot box. The closing flags are set and a save is requested whatever the result.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationCardBattles;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Random;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>Settles the battle's outcome and its reward.</summary>
public readonly record struct FinishLocationCardBattleCommand(string locationCardBattleKey) : ICommand;

public sealed class FinishLocationCardBattleCommandHandler(LocationCardBattlesModel battles, LocationCardBattleBattleModel battle)
    : ICommandHandler<FinishLocationCardBattleCommand>
{
    public void Execute(CommandContext context, FinishLocationCardBattleCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var kind = battles.Get(command.locationCardBattleKey);
        if (kind.Data.Active.Value)
        {
            // A result without a case here pays nothing, and the battle is still closed below.
            switch (battle.BattleResult)
            {
                case LocationCardBattleResult.MeIsOutOfCards:
                    Grant(context, kind, CoreConstants.LootBoxKey.LOCATION_BATTLE_OUT_OF_CARDS, RewardDrops.BuildAll(context, kind.OutOfCardsRewards));
                    break;
                case LocationCardBattleResult.MeIsWin:
                    kind.Data.WinsCount.Value = global::Game.Domain.Currencies.Saturation.Add(kind.Data.WinsCount.Value, 1);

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
        // Matters for the out-of-cards rewards, which may come out empty; the win passes one drop,
        // so its box is queued even at 0 coins.
        if (drops.Length == 0)
        {
            return;
        }

        var box = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, lootBoxKey, drops);
        context.Execute(new QueueDropCommand(box, DropSourceType.InGame, lootBoxKey, kind.Key));
    }
}
