/*
 * Shows an OK alert about the timed event without reading the event's state, so the same text
 * appears whether or not one is running.
 */
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the timed event.</summary>
public readonly record struct ShowMainTimedEventAlertFlow : IFlow;

public sealed class ShowMainTimedEventAlertFlowRunner : IFlowRunner<ShowMainTimedEventAlertFlow>
{
    public const string Suffix = "TIMED_EVENT";

    public Task Execute(FlowContext context, ShowMainTimedEventAlertFlow flow) => Alerts.Show(context, AlertDialogWidget.Ok(Suffix));
}
