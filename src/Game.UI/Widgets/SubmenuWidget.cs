using Game.Domain.Notifiers;
using Game.UI.Flows;
using Game.UI.Views;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>The side panel of five destinations; its route sets <see cref="OnClose"/> to pop it.</summary>
public sealed class SubmenuWidget : StatefulWidget
{
    public Action? OnClose { get; set; }
}

/// <summary>
/// The submenu's state: a column of five buttons, built again (new button widgets) whenever one of
/// their badge counts changes. Every button first closes the panel and then asks for its flow, so the
/// panel closes even when the flow is refused.
/// </summary>
public sealed class SubmenuState(World world, NotifiersModel notifiers) : ViewState<SubmenuWidget>, ISubmenuState
{
    private ChildState? buttons;

    public override string View => UiConstants.Views.Submenu.Screen;

    public State Buttons => buttons?.State ?? throw new InvalidOperationException("The submenu has no buttons before it is initialised");

    public override void InitState() => buttons = new ChildState(this, BuildButtons);

    public void Close() => Widget.OnClose?.Invoke();

    public void CloseAndInitiateFlow<TFlow>(TFlow flow)
        where TFlow : struct, IFlow
    {
        Widget.OnClose?.Invoke();
        world.InitiateFlow(flow);
    }

    private Column BuildButtons() => new()
    {
        MainAxisSize = MainAxisSize.Max,
        MainAxisAlignment = MainAxisAlignment.Start,
        Children =
        [
            new SubmenuButtonWidget("star_road", () => CloseAndInitiateFlow(new OpenStarRoadMenuFlow()), notifiers.StarRoad),
            new SubmenuButtonWidget("shop", () => CloseAndInitiateFlow(new OpenShopFlow()), notifiers.Shop),
            new SubmenuButtonWidget("daily_rewards", () => CloseAndInitiateFlow(new OpenDailyRewardsMenuFlow()), notifiers.DailyRewards),
            new SubmenuButtonWidget("mastery", () => CloseAndInitiateFlow(new OpenMasteryMenuFlow()), notifiers.MasteryMenu),
            new SubmenuButtonWidget("inventory", () => CloseAndInitiateFlow(new OpenInventoryMenuFlow()), notifiers.InventoryMenu),
        ],
    };
}
