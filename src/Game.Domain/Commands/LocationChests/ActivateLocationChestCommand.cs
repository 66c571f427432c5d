using Game.Domain.Commands.LocationEvents;
using Game.Domain.Currencies;
using Game.Domain.Models.LocationChests;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationChests;

/// <summary>Draws a chest among the available ones and rolls its reward; gives the chest's key.</summary>
public readonly record struct ActivateLocationChestCommand : ICommand<string>;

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
