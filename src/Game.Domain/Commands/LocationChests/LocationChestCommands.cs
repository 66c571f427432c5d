using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationChests;

/// <summary>Draws a chest among the available ones and rolls its reward; gives the chest's key.</summary>
public readonly record struct ActivateLocationChestCommand : ICommand<string>;

/// <summary>Opens the active chest by paying its keys (<paramref name="claimReward"/>) or declines it.</summary>
public readonly record struct ClaimLocationChestCommand(string locationChestKey, bool claimReward) : ICommand;

/// <summary>Closes the chest once its event has been played.</summary>
public readonly record struct FinishLocationChestCommand(string locationChestKey) : ICommand;

/// <summary>Gives every chest kind its saved record.</summary>
public readonly record struct InitialConfigureLocationChestsCommand : ICommand;

public sealed class ActivateLocationChestCommandHandler(LocationChestsModel chests) : ICommandHandler<ActivateLocationChestCommand, string>
{
    public string Execute(CommandContext context, ActivateLocationChestCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var available = chests.AvailableValues;

        // A draw over nothing would fail inside the world's activation and end the session; the
        // event is played as one without a chest instead.
        if (available.Count == 0)
        {
            Log.Error("no available chest");
            return ActivateLocationEventCommandHandler.Undefined;
        }

        var chest = RandomUtils.GetRandomElementWithIntervals(available, static c => c.Probability);

        // The reward is fixed now: a later claim queues exactly this drop.
        var drops = RewardDrops.BuildAll(context, chest.Rewards);
        chest.Data.Active.Value = true;
        chest.Data.RewardClaimed.Value = false;
        chest.Data.Reward.Value = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.LOCATION_EVENT_UNLOCK, drops);
        return chest.Key;
    }
}

public sealed class ClaimLocationChestCommandHandler(LocationChestsModel chests) : ICommandHandler<ClaimLocationChestCommand>
{
    public const string SourceName = "location_chest";

    public void Execute(CommandContext context, ClaimLocationChestCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var chest = chests.Get(command.locationChestKey);
        if (!chest.Active)
        {
            Log.Error("chest not active");
            return;
        }

        if (chest.Data.RewardClaimed.Value)
        {
            Log.Error("reward already claimed");
            return;
        }

        if (command.claimReward)
        {
            var currency = chest.UnlockCurrency;
            if (!currency.IsEnough(chest.UnlockCost))
            {
                Log.Error("not enough keys");
                return;
            }

            context.Execute(new CurrencyTakeAmountCommand(currency.Key, chest.UnlockCost));
            context.Execute(new QueueDropCommand(chest.Data.Reward.Value, DropSourceType.InGame, SourceName, chest.Key));
        }

        // Declining settles the chest too.
        chest.Data.RewardClaimed.Value = true;
    }
}

public sealed class FinishLocationChestCommandHandler(LocationChestsModel chests) : ICommandHandler<FinishLocationChestCommand>
{
    public void Execute(CommandContext context, FinishLocationChestCommand command)
    {
        // An activation that found no chest leaves "undefined" on the event; there is nothing to close.
        if (!chests.TryGet(command.locationChestKey, out var chest))
        {
            Log.Error("no location chest '" + command.locationChestKey + "' to finish");
            return;
        }

        chest.Data.Active.Value = false;
        chest.Data.RewardClaimed.Value = true;
    }
}

public sealed class InitialConfigureLocationChestsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationChestsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationChestsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.LocationChests.Items, static d => d.key, gameData.LocationChests.Lookup);
}
