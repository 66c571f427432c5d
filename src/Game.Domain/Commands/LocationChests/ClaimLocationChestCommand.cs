/*
 * Settles an active chest. The handler finds it by key, refuses one that is inactive or already
 * settled, then takes the unlock cost and queues the reward rolled at activation, or on a decline
 * goes straight to marking it settled. Each refusal logs and returns before anything is written,
 * so a player short of keys can still claim or decline later.
 */
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationChests;

/// <summary>Opens the active chest by paying its keys (<paramref name="claimReward"/>) or declines it.</summary>
public readonly record struct ClaimLocationChestCommand(string locationChestKey, bool claimReward) : ICommand;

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

        // Stops a second claim from paying and queuing the same stored drop again; activation sets
        // the flag back to false.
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
