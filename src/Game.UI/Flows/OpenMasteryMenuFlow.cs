using Game.UI.Widgets;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the mastery tab: switches the open mastery and inventory screen to it, or pushes the mastery menu.</summary>
public readonly record struct OpenMasteryMenuFlow : IFlow;

/// <summary>
/// The mastery menu has no star lock. Its tutorial is offered by the update pass; the pass that the
/// route change asks for comes while this flow still runs and is dropped, so the flow asks for one
/// more once the screen is up.
/// </summary>
public sealed class OpenMasteryMenuFlowRunner : IFlowRunner<OpenMasteryMenuFlow>
{
    public async Task Execute(FlowContext context, OpenMasteryMenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (MasteryInventoryTabsState.InstanceKey.CurrentState is { } tabs)
        {
            tabs.OpenMasteryTab();
            return;
        }

        await NavigatorRoutes.PushMasteryMenu(context.Root());
        context.RequestAppUpdateFlow();
    }
}
