/*
 * Looks the biome up by its key and shows an OK alert filled with its required stars and localized
 * name.
 */
using Game.Domain.Locations;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Tells how many stars unlocking a biome takes.</summary>
public readonly record struct ShowBiomeUnlockAlertFlow(string biomeKey) : IFlow;

public sealed class ShowBiomeUnlockAlertFlowRunner(BiomesModel biomes) : IFlowRunner<ShowBiomeUnlockAlertFlow>
{
    public const string Suffix = "BIOME_EARN_STARS_TO_UNLOCK";

    public async Task Execute(FlowContext context, ShowBiomeUnlockAlertFlow flow)
    {
        var biome = biomes.Get(flow.biomeKey);
        // The star count is the first argument and the biome name the second, so the alert's text
        // has to use them in that order.
        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(biome.RequiredStars), GameLocalization.LocalizeBiomeName(biome)));
    }
}
