using Game.Domain;
using Game.Domain.Shop;
using Game.UI.Flows;
using Game.UI.Views.Shop;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Purchasing;
using Korvane.UI;

namespace Game.UI.Widgets.Shop;

/// <summary>One currency pack sold for real money.</summary>
public sealed class ShopIapCurrencyItemWidget : Widget
{
    public ShopIapCurrencyItemWidget(string shopCurrencyItemKey)
    {
        ShopCurrencyItemKey = shopCurrencyItemKey ?? throw new ArgumentNullException(nameof(shopCurrencyItemKey));
    }

    public string ShopCurrencyItemKey { get; }
}

// Like the purchase flow, a pack's cell exists only where a store is installed.
[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class ShopIapCurrencyItemState : ViewState<ShopIapCurrencyItemWidget>, IShopIapCurrencyItemState
{
    public const string NoViewMessage = "No view exist for currency ";

    [Inject] private ShopCurrencyItemsModel shopItems = null!;
    [Inject] private IPurchasing purchasing = null!;
    [Inject] private World world = null!;
    private Computed<ShopCurrencyItemModel>? item;
    private Computed<string>? price;

    /// <summary>Only energy and chest keys have a cell; any other currency is a content fault.</summary>
    public override string View => Item.CurrencyKey switch
    {
        CoreConstants.Game.Currencies.ENERGY => UiConstants.Views.Shop.Items.IapCurrencyEnergy,
        CoreConstants.Game.Currencies.CHEST_KEY => UiConstants.Views.Shop.Items.IapCurrencyChestKey,
        var other => throw new InvalidOperationException(NoViewMessage + other),
    };

    public ShopCurrencyItemModel Item => item!.Value;

    public string CurrencyKey => Item.CurrencyKey;

    public int CurrencyAmount => Item.RewardAmount;

    public string PriceString => price!.Value;

    public override void InitState()
    {
        item = new Computed<ShopCurrencyItemModel>(Lifetime, () => shopItems.Get(Widget.ShopCurrencyItemKey));

        // The store's own text, whatever it answers before it is ready.
        price = new Computed<string>(Lifetime, () => purchasing.GetLocalizedPriceString(Item.PurchaseKey) ?? string.Empty);
    }

    public void Buy() => world.InitiateFlow(new ShopCurrencyItemPurchaseFlow(Item.Key));

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
