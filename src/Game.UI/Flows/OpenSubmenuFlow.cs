/*
 * Puts the submenu on the root navigator; the runner returns the push's own task, so whoever
 * awaits the flow awaits that push.
 */
using Game.UI.Widgets;
using Korvane;

namespace Game.UI.Flows;

/// <summary>Pushes the submenu.</summary>
public readonly record struct OpenSubmenuFlow : IFlow;

public sealed class OpenSubmenuFlowRunner : IFlowRunner<OpenSubmenuFlow>
{
    public Task Execute(FlowContext context, OpenSubmenuFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        return NavigatorRoutes.PushSubmenu(context.Root());
    }
}
