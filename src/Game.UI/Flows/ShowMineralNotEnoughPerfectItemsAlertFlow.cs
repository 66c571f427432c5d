/*
 * Looks the mineral up by its key and shows an OK alert with the number of perfect items its
 * upgrade takes and its localized name.
 */
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Tells how many perfect items upgrading a mineral takes.</summary>
public readonly record struct ShowMineralNotEnoughPerfectItemsAlertFlow(string mineralKey) : IFlow;

public sealed class ShowMineralNotEnoughPerfectItemsAlertFlowRunner(MineralsModel minerals) : IFlowRunner<ShowMineralNotEnoughPerfectItemsAlertFlow>
{
    public const string Suffix = "MINERAL_UPGRADE_NOT_ENOUGH_PERFECT_ITEMS";

    public async Task Execute(FlowContext context, ShowMineralNotEnoughPerfectItemsAlertFlow flow)
    {
        var mineral = minerals.Get(flow.mineralKey);
        // The number is the upgrade's full requirement, not what is still missing: with 3 needed
        // and 2 owned the alert says 3.
        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(mineral.PerfectItemsToUpgrade), GameLocalization.LocalizeMineralName(mineral)));
    }
}
