/*
 * Replaces the runners of six menu and upgrade flows with ones that append the flow to the static
 * RecordedFlows.Started list and finish at once, so a test can check what a screen started without
 * the flow doing any work.
 */
using Game.UI.Flows;
using Korvane;

namespace Game.UI.Tests.Support;

/// <summary>Records the flows the mastery and inventory screens start, beside the screen host's own record.</summary>
public sealed class MasteryMenuFlows :
    IFlowRunner<OpenMasteryMenuFlow>,
    IFlowRunner<OpenInventoryMenuFlow>,
    IFlowRunner<ShowMasteryMenuInfoFlow>,
    IFlowRunner<PowerUpgradeFlow>,
    IFlowRunner<MineralUpgradeFlow>,
    IFlowRunner<ShowMineralNotEnoughPerfectItemsAlertFlow>
{
    /// <summary>
    /// The host is given the type, not an instance, so a test reads the results from the static
    /// list.
    /// </summary>
    public static GameScreenHost Host() => new(new DomainHost.Options { HandlerTypes = [typeof(MasteryMenuFlows)] });

    public Task Execute(FlowContext context, OpenMasteryMenuFlow flow) => Record(flow);

    public Task Execute(FlowContext context, OpenInventoryMenuFlow flow) => Record(flow);

    public Task Execute(FlowContext context, ShowMasteryMenuInfoFlow flow) => Record(flow);

    public Task Execute(FlowContext context, PowerUpgradeFlow flow) => Record(flow);

    public Task Execute(FlowContext context, MineralUpgradeFlow flow) => Record(flow);

    public Task Execute(FlowContext context, ShowMineralNotEnoughPerfectItemsAlertFlow flow) => Record(flow);

    /// <summary>
    /// Stores the flow object itself, so its type and values can both be checked, in starting
    /// order.
    /// </summary>
    private static Task Record(object flow)
    {
        RecordedFlows.Started.Add(flow);
        return Task.CompletedTask;
    }
}
