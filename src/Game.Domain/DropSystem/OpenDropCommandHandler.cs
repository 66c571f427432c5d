/*
 * Opens a queued drop by taking its entry out of the saved queue, splitting the drop into leaves
 * and running the command that matches each leaf's item type. The granting itself is done by those
 * per-type commands, which run in the same command context. A save is requested once, after the
 * last leaf.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

/// <summary>Grants one queued drop, leaf by leaf, and takes it out of the queue.</summary>
public sealed class OpenDropCommandHandler : ICommandHandler<OpenDropCommand>
{
    private readonly UdDropRepo drops;
    /// <summary>
    /// Keys are compared ordinally, so an item type must match exactly, case included. A leaf type
    /// without an entry here makes Execute throw.
    /// </summary>
    private readonly Dictionary<string, Action<CommandContext, Drop>> byItemType;

    public OpenDropCommandHandler(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        drops = gameData.Drops;
        byItemType = new Dictionary<string, Action<CommandContext, Drop>>(StringComparer.Ordinal)
        {
            [CoreConstants.DropTypes.CURRENCY] = static (c, d) => c.Execute(new OpenCurrencyDropCommand(d)),
            [CoreConstants.DropTypes.BIOME] = static (c, d) => c.Execute(new OpenBiomeDropCommand(d)),
            [CoreConstants.DropTypes.BROKEN_CARD] = static (c, d) => c.Execute(new OpenBrokenCardDropCommand(d)),
            [CoreConstants.DropTypes.COLLECTIBLE_CARD] = static (c, d) => c.Execute(new OpenCollectibleCardDropCommand(d)),
            [CoreConstants.DropTypes.MINERAL] = static (c, d) => c.Execute(new OpenMineralDropCommand(d)),
        };
    }

    public void Execute(CommandContext context, OpenDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // An unknown GUID is ignored, so a second command for a drop already opened grants nothing
        // and requests no save.
        if (!drops.Contains(command.DropGuid))
        {
            return;
        }

        // Dequeued before the leaves are granted, so the commands they run no longer find this
        // drop waiting.
        var entry = drops.Dequeue(command.DropGuid);
        foreach (var leaf in DropUtils.GetAllDrops(entry.Drop))
        {
            var itemType = leaf.GetItemType();
            if (itemType == null || !byItemType.TryGetValue(itemType, out var open))
            {
                throw new InvalidOperationException("No drop handler for '" + itemType + "' drop");
            }

            open(context, leaf);
        }

        context.RequestUserDataSave();
    }
}
