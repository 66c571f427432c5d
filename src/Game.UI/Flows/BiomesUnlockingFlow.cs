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
        foreach (var biome in biomesModel.AllBiomesOrdered)
        {
            if (!biome.IsUnlocked && biome.HasEnoughStarsToReward && !biome.IsRewardGranted)
            {
                context.Execute(new BiomeGrantRewardCommand(biome.Key));
            }
        }

        return Task.CompletedTask;
    }
}
