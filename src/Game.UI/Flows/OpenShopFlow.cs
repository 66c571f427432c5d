using Game.Domain;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Purchasing;

namespace Game.UI.Flows;

/// <summary>Opens the shop behind the star lock "shop", or says it is coming soon.</summary>
public readonly record struct OpenShopFlow : IFlow;

/// <summary>
/// Opens the shop behind its star lock and its feature toggle; the first visit clears the shop's badge.
/// </summary>
public sealed class OpenShopFlowRunner(Features features, GamePropertiesModel gameProperties) : IFlowRunner<OpenShopFlow>
{
    public const string ComingSoonSuffix = "SHOP_COMING_SOON";

    public async Task Execute(FlowContext context, OpenShopFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (await context.TryShowStarLock(CoreConstants.Game.StarLocks.SHOP))
        {
            return;
        }

        if (!features.IsEnabled(Game.Domain.FeatureToggles.Shop))
        {
            await NavigatorRoutes.Alert(context.Root(), AlertDialogWidget.Ok(ComingSoonSuffix));
            return;
        }

        await NavigatorRoutes.PushShopMenu(context.Root());
        if (!gameProperties.Get(GameProperties.Booleans.ShopVisited))
        {
            context.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.ShopVisited, true));
        }
    }
}
