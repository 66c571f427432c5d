using Game.Domain;
using Game.Domain.Defs.Tutorials;
using Game.UI.Widgets;
using Korvane;
using Korvane.GameProperties;

namespace Game.UI.Flows;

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

/// <summary>Shows the star road, offers its tutorials, and remembers the first visit (the submenu's badge counts on it).</summary>
public sealed class OpenStarRoadMenuFlowRunner(GamePropertiesModel gameProperties) : IFlowRunner<OpenStarRoadMenuFlow>
{
    public async Task Execute(FlowContext context, OpenStarRoadMenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        await NavigatorRoutes.PushStarRoadMenu(context.Root());
        await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.StarRoadMenu));
        if (!gameProperties.Get(GameProperties.Booleans.StarRoadVisited))
        {
            context.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.StarRoadVisited, true));
        }
    }
}

public sealed class OpenSubmenuFlowRunner : IFlowRunner<OpenSubmenuFlow>
{
    public Task Execute(FlowContext context, OpenSubmenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        return NavigatorRoutes.PushSubmenu(context.Root());
    }
}
