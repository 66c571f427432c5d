using Game.Domain.BiomeVariants;
using Game.Domain.Locations;
using Korvane;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Utilities;

namespace Game.UI.Flows;

/// <summary>Queues the unlock reward of every biome whose stars have been collected.</summary>
public readonly record struct BiomesUnlockingFlow : IFlow;

public sealed class BiomesUnlockingFlowRunner(BiomesModel biomesModel) : IFlowRunner<BiomesUnlockingFlow>
{
    public Task Execute(FlowContext context, BiomesUnlockingFlow flow)
    {
        // The ordered list is built at each read; most passes have no biome to reward and skip it.
        if (!AnyToReward())
        {
            return Task.CompletedTask;
        }

        foreach (var biome in biomesModel.AllBiomesOrdered)
        {
            if (!biome.IsUnlocked && biome.HasEnoughStarsToReward && !biome.IsRewardGranted)
            {
                context.Execute(new BiomeGrantRewardCommand(biome.Key));
            }
        }

        return Task.CompletedTask;
    }

    private bool AnyToReward()
    {
        var biomes = biomesModel.AllValues;
        for (var i = 0; i < biomes.Count; i++)
        {
            var biome = biomes[i];
            if (biome.Available && !biome.IsUnlocked && biome.HasEnoughStarsToReward && !biome.IsRewardGranted)
            {
                return true;
            }
        }

        return false;
    }
}
