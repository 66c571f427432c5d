/*
 * Opens a biome drop by finding the biome through the drop's item key and setting its unlocked
 * flag to true.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

public readonly record struct OpenBiomeDropCommand(Drop drop) : ICommand;

/// <summary>Unlocks the biome; the amount does not matter.</summary>
public sealed class OpenBiomeDropCommandHandler(BiomesModel biomes) : ICommandHandler<OpenBiomeDropCommand>
{
    public void Execute(CommandContext context, OpenBiomeDropCommand command)
    {
        // An int amount type is required even though the amount itself is not read.
        DropChecks.Check(command.drop, CoreConstants.DropTypes.BIOME, "Not a biome drop", "Biome drop drop must be with int amount");
        biomes.Get(command.drop.ItemKey).Data.IsUnlocked.Value = true;
    }
}
