using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationChests;

/// <summary>Closes the chest once its event has been played.</summary>
public readonly record struct FinishLocationChestCommand(string locationChestKey) : ICommand;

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
