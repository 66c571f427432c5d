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

/// <summary>The shop: the currency packs on sale, grouped under their categories.</summary>
public sealed class ShopMenuWidget : Widget
{
    /// <summary>Set by the route to pop the screen.</summary>
    public Action? OnClose { get; init; }
}

/// <summary>The title over one category of packs.</summary>
public sealed class ShopMenuHeaderWidget : Widget
{
    public ShopMenuHeaderWidget(string header)
    {
        Header = header ?? throw new ArgumentNullException(nameof(header));
    }

    public string Header { get; }
}

/// <summary>One currency pack sold for real money.</summary>
public sealed class ShopIapCurrencyItemWidget : Widget
{
    public ShopIapCurrencyItemWidget(string shopCurrencyItemKey)
    {
        ShopCurrencyItemKey = shopCurrencyItemKey ?? throw new ArgumentNullException(nameof(shopCurrencyItemKey));
    }

    public string ShopCurrencyItemKey { get; }
}

public sealed class ShopMenuState : ViewStateWithChildren<ShopMenuWidget>, IShopMenuState
{
    public const float MaxCrossAxisExtent = 750f;
    public const float ItemSpacing = 16f;

    [Inject] private ShopCurrencyItemsModel shopItems = null!;

    // One key for every rebuild keeps one grid state, and with it the scroll position.
    private readonly GlobalKey<GridFlowState> scrollState = new("shop_scroll");
    private ChildState? content;

    public override string View => UiConstants.Views.Shop.Screen;

    public State Content => content!.State!;

    /// <summary>The grid of the list while it is shown.</summary>
    public GridFlowState? Scroll => scrollState.CurrentState;

    public void Close() => Widget.OnClose?.Invoke();

    protected override void CreateChildren() => content = new ChildState(this, BuildContent);

    /// <summary>
    /// The available packs in shop order, one group per category where the category first occurs:
    /// a category whose packs are all unavailable shows no header either.
    /// </summary>
    public static IReadOnlyList<(string Category, IReadOnlyList<ShopCurrencyItemModel> Items)> Groups(IReadOnlyList<ShopCurrencyItemModel> ordered)
    {
        ArgumentNullException.ThrowIfNull(ordered);
        var groups = new List<(string Category, List<ShopCurrencyItemModel> Items)>();
        foreach (var item in ordered)
        {
            if (!item.IsAvailable)
            {
                continue;
            }

            var index = groups.FindIndex(g => string.Equals(g.Category, item.CategoryInShop, StringComparison.Ordinal));
            if (index < 0)
            {
                groups.Add((item.CategoryInShop, [item]));
            }
            else
            {
                groups[index].Items.Add(item);
            }
        }

        return [.. groups.Select(static g => (g.Category, (IReadOnlyList<ShopCurrencyItemModel>)g.Items))];
    }

    private GridFlow BuildContent()
    {
        var children = new List<Widget> { new Container { Width = MaxCrossAxisExtent, Height = MenuTexts.TopInsetInCanvasUnits() } };
        foreach (var (category, items) in Groups(shopItems.AllItemsOrdered))
        {
            children.Add(new ShopMenuHeaderWidget(category));
            foreach (var item in items)
            {
                children.Add(new ShopIapCurrencyItemWidget(item.Key));
            }
        }

        return new GridFlow
        {
            Key = scrollState,
            Scrolling = true,
            MaxCrossAxisExtent = MaxCrossAxisExtent,
            CrossAxisAlignment = CrossAxisAlignment.Center,
            MainSpacing = ItemSpacing,
            Children = children,
        };
    }
}

public sealed class ShopMenuHeaderWidgetState : ViewState<ShopMenuHeaderWidget>, IShopMenuHeaderState
{
    public override string View => UiConstants.Views.Shop.Header;

    public string HeaderStatus => Widget.Header;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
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
