using Game.Domain.CollectibleCards;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.DropSystem;

public readonly record struct BuildBrokenCardOfRarityDropCommand(BrokenCardOfRarityDropDef def) : ICommand<Drop>;

/// <summary>A uniform pick among the cards of the rarity whose reveal biome is open.</summary>
public sealed class BuildBrokenCardOfRarityDropCommandHandler(CollectibleCardsModel cards, BiomesModel biomes) : ICommandHandler<BuildBrokenCardOfRarityDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildBrokenCardOfRarityDropCommand command)
    {
        var def = command.def;
        var ofRarity = cards.AllValues.Where(c => c.Rarity == def.rarity).ToList();
        var candidates = ofRarity.Where(c => biomes.TryGet(c.RevealBiome, out var biome) && biome.IsUnlocked).ToList();

        // With no open biome for the rarity the pick would fail inside the transaction; any card of
        // the rarity serves, and a rarity without cards is a definition fault.
        if (candidates.Count == 0)
        {
            if (ofRarity.Count == 0)
            {
                throw new NoDropException(def);
            }

            Log.Warning("No card of rarity " + def.rarity + " is revealed yet; any card of it is picked");
            candidates = ofRarity;
        }

        var picked = RandomUtils.GetRandomElementWithIntervals(candidates, static _ => 1f);
        return Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, picked.Key, def.amount);
    }
}
