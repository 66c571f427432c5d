using Game.UI.Flows;
using Game.UI.Tests.Flows;
using Game.UI.Tests.Flows.LocationEvents;
using Game.UI.Tests.Text;
using Game.UI.Tests.Views;
using Game.UI.Tests.Widgets;
using Game.UI.Tests.Widgets.CollectibleCards;
using Game.UI.Tests.Widgets.Common;
using Game.UI.Tests.Widgets.DailyRewards;
using Game.UI.Tests.Widgets.Drops;
using Game.UI.Tests.Widgets.InventoryMenu;
using Game.UI.Tests.Widgets.LocationBlacksmith;
using Game.UI.Tests.Widgets.LocationCardBattles;
using Game.UI.Tests.Widgets.LocationEvents;
using Game.UI.Tests.Widgets.Locations;
using Game.UI.Tests.Widgets.MainMenu;
using Game.UI.Tests.Widgets.MasteryMenu;
using Game.UI.Tests.Widgets.Shop;
using Game.UI.Tests.Widgets.StarRoad;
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
    public static GameScreenHost Host() => new(new DomainHost.Options { HandlerTypes = [typeof(MasteryMenuFlows)] });

    public Task Execute(FlowContext context, OpenMasteryMenuFlow flow) => Record(flow);

    public Task Execute(FlowContext context, OpenInventoryMenuFlow flow) => Record(flow);

    public Task Execute(FlowContext context, ShowMasteryMenuInfoFlow flow) => Record(flow);

    public Task Execute(FlowContext context, PowerUpgradeFlow flow) => Record(flow);

    public Task Execute(FlowContext context, MineralUpgradeFlow flow) => Record(flow);

    public Task Execute(FlowContext context, ShowMineralNotEnoughPerfectItemsAlertFlow flow) => Record(flow);

    private static Task Record(object flow)
    {
        RecordedFlows.Started.Add(flow);
        return Task.CompletedTask;
    }
}
