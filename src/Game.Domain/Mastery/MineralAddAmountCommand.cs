/*
 * Adds an amount to a mineral's item record of one rank, creating the record when that rank has
 * none yet. Searching by rank before creating is what keeps a second record of the same rank from
 * appearing.
 */
using Game.Domain.Events;
using Game.Domain.Minerals;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Mastery;

/// <summary>Adds items of one rank to a mineral; each mineral holds at most one item record per rank.</summary>
public readonly record struct MineralAddAmountCommand(string mineralModelKey, int rank, int amount) : ICommand;

public sealed class MineralAddAmountCommandHandler(MineralsModel minerals) : ICommandHandler<MineralAddAmountCommand>
{
    public void Execute(CommandContext context, MineralAddAmountCommand command)
    {
        var data = minerals.Get(command.mineralModelKey).Data;
        if (data.TryGetItemByRank(command.rank, out var item))
        {
            item.Count.Value = global::Game.Domain.Currencies.Saturation.Add(item.Count.Value, command.amount);
            return;
        }

        // The record's key is a fresh GUID and says nothing of the rank, so later calls find it
        // only through the rank stored here.
        var created = data.Items.Create(Guid.NewGuid().ToString("D"));
        created.Rank.Value = command.rank;
        created.Count.Value = command.amount;
    }
}
