/*
 * Explains the power multipliers through the shared show-once helper, passing the boolean game
 * property that belongs to this alert.
 */
using Game.Domain;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the power multipliers once.</summary>
public readonly record struct ShowPowerMultipliersInfoFlow : IFlow;

public sealed class ShowPowerMultipliersInfoFlowRunner : IFlowRunner<ShowPowerMultipliersInfoFlow>
{
    /// <summary>
    /// The alert's suffix speaks of mastery while its property speaks of power multipliers; the two
    /// are used together here.
    /// </summary>
    public const string Suffix = "MASTERY_MULTIPLIERS_INFO";

    public Task Execute(FlowContext context, ShowPowerMultipliersInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.PowerMultipliersInfoShown);
}
