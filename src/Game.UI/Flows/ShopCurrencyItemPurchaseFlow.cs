using Game.Domain.Shop;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Purchasing;

namespace Game.UI.Flows;

/// <summary>Buys one shop currency item for real money, under the fade curtain.</summary>
public readonly record struct ShopCurrencyItemPurchaseFlow(string shopCurrencyItemKey) : IFlow;

/// <summary>
/// Closes the curtain, runs the store purchase and opens what it queued (the pack's congratulations
/// above the curtain), then lifts the curtain. The curtain leaves the navigator however the run ends:
/// a curtain left behind by an unknown item or purchase key would keep the player off the location.
/// </summary>
public sealed class ShopCurrencyItemPurchaseFlowRunner(Lifetime appLifetime, ShopCurrencyItemsModel shopItems) : IFlowRunner<ShopCurrencyItemPurchaseFlow>
{
    public const float CurtainDuration = 0.5f;

    public async Task Execute(FlowContext context, ShopCurrencyItemPurchaseFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.Root();
        using var run = appLifetime.CreateNested();
        var curtain = new AnimationController(CurtainDuration, ticker: root.Context.Tree?.Ticker);
        run.Lifetime.Register(curtain.Stop);
        var route = NavigatorRoutes.PushAnimatedFadeScreen(root, curtain);
        try
        {
            await route.PushTask;
            await curtain.Forward();

            var item = shopItems.Get(flow.shopCurrencyItemKey);
            await context.InitiateFlow(new PurchaseFlow(item.PurchaseKey, item.Key, [item.BuildRewardDrop()]));
            await LinkedFlows.Run(context, LinkedFlows.DropOpening);

            await curtain.Reverse();
        }
        finally
        {
            PopCurtain(root, route);
        }

        await route.PopTask;
    }

    /// <summary>Pops the curtain while it is the top screen: after a lifted curtain, and after a step that failed under it.</summary>
    private static void PopCurtain(NavigatorState root, Route route)
    {
        if (!route.IsPopped && ReferenceEquals(root.TopmostRoute, route))
        {
            root.Pop();
        }
    }
}
