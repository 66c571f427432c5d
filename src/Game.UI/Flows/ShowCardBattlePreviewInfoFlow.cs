/*
 * Shows an OK alert with a fixed suffix and no arguments; the flow keeps no record of it, so each
 * request shows the explanation again.
 */
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the card battle of the main menu's preview.</summary>
public readonly record struct ShowCardBattlePreviewInfoFlow : IFlow;

public sealed class ShowCardBattlePreviewInfoFlowRunner : IFlowRunner<ShowCardBattlePreviewInfoFlow>
{
    public const string Suffix = "CARD_BATTLE_PREVIEW";

    public Task Execute(FlowContext context, ShowCardBattlePreviewInfoFlow flow) => Alerts.Show(context, AlertDialogWidget.Ok(Suffix));
}
