using Game.Domain;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Explains the mastery menu once; the screen stops offering it after.</summary>
public readonly record struct ShowMasteryMenuInfoFlow : IFlow;

public sealed class ShowMasteryMenuInfoFlowRunner : IFlowRunner<ShowMasteryMenuInfoFlow>
{
    public const string Suffix = "MASTERY_MENU_INFO";

    public Task Execute(FlowContext context, ShowMasteryMenuInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.MasteryMenuInfoShown);
}
