using Game.Domain;
using Game.UI.Widgets;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the inventory tab behind the star lock "inventory".</summary>
public readonly record struct OpenInventoryMenuFlow : IFlow;

// The menu buttons' flows. Each ends as soon as its screen is shown; none waits for it to close.
// The mastery and inventory screen is one screen with two tabs: while it is open, its tab is
// switched rather than a second copy pushed.

public sealed class OpenInventoryMenuFlowRunner : IFlowRunner<OpenInventoryMenuFlow>
{
    public async Task Execute(FlowContext context, OpenInventoryMenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (await context.TryShowStarLock(CoreConstants.Game.StarLocks.INVENTORY))
        {
            return;
        }

        if (MasteryInventoryTabsState.InstanceKey.CurrentState is { } tabs)
        {
            tabs.OpenInventoryTab();
            return;
        }

        await NavigatorRoutes.PushInventoryMenu(context.Root());
    }
}
