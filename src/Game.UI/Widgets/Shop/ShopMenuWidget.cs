using Game.Domain.Shop;
using Game.UI.Views.Shop;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.Shop;

/// <summary>The shop: the currency packs on sale, grouped under their categories.</summary>
public sealed class ShopMenuWidget : Widget
{
    /// <summary>Set by the route to pop the screen.</summary>
    public Action? OnClose { get; init; }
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
