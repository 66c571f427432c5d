using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Views.Inventory;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>
/// The inventory tab: one scrolling list of what the player holds, in four categories under their
/// headers: broken cards (with their sort button), collectible cards, mineral items by rank and
/// the currencies marked for the inventory.
/// </summary>
public sealed class InventoryMenuWidget : Widget
{
}

public sealed class InventoryMenuState : ViewStateWithChildren<InventoryMenuWidget>, IInventoryMenuState
{
    /// <summary>The widest a line of cells may be; the list is centred in whatever room is left.</summary>
    public const float MaxLineExtent = 750f;
    public const float CellSpacing = 15f;

    [Inject] private MineralsModel minerals = null!;
    [Inject] private BrokenCardsModel brokenCards = null!;
    [Inject] private CollectibleCardsModel collectibleCards = null!;
    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private CurrentModel current = null!;
    private ChildState? content;

    public override string View => UiConstants.Views.InventoryMenu.Screen;

    public bool IsBrokenCardsCategoryEmpty => brokenCards.AllBrokenCards.Count == 0;

    public bool IsCollectiblesCategoryEmpty => collectibleCards.CollectedCards.Count == 0;

    public bool IsMineralsCategoryEmpty => minerals.NotZeroMinerals.Count == 0;

    public bool IsResourcesCategoryEmpty => currencies.IsResourcesCategoryEmpty;

    public State Content => content!.State!;

    protected override void CreateChildren() => content = new ChildState(this, BuildContent);

    private GridFlow BuildContent()
    {
        var cells = new List<Widget>();
        if (!IsBrokenCardsCategoryEmpty)
        {
            cells.Add(new InventoryMenuHeaderWidget(InventoryCategories.BrokenCards));
            cells.Add(new InventoryCardsFilterWidget());
            foreach (var card in SortBrokenCards(brokenCards.AllBrokenCards, current.InventoryCardsSorting))
            {
                cells.Add(new InventoryBrokenCardWidget(card.Guid) { Key = new ValueKey<string>(card.Guid) });
            }
        }

        cells.Add(new InventoryMenuHeaderWidget(InventoryCategories.Collectibles));
        if (IsCollectiblesCategoryEmpty)
        {
            cells.Add(new InventoryEmptyCategoryWidget(InventoryCategories.Collectibles));
        }

        // The collection keeps its rarity order whatever the broken cards are sorted by.
        foreach (var card in collectibleCards.CollectedCards.OrderBy(static c => c.Rarity))
        {
            cells.Add(new InventoryCollectibleCardWidget(card.Key) { Key = new ValueKey<string>(card.Key) });
        }

        cells.Add(new InventoryMenuHeaderWidget(InventoryCategories.Minerals));
        foreach (var mineral in minerals.NotZeroMinerals)
        {
            for (var rank = 1; rank <= mineral.UnlockedRanks; rank++)
            {
                cells.Add(new InventoryMineralWidget(mineral.Key, rank));
            }
        }

        if (IsMineralsCategoryEmpty)
        {
            cells.Add(new InventoryEmptyCategoryWidget(InventoryCategories.Minerals));
        }

        if (!IsResourcesCategoryEmpty)
        {
            cells.Add(new InventoryMenuHeaderWidget(InventoryCategories.Currencies));
            foreach (var currency in currencies.InventoryCurrencies)
            {
                cells.Add(new InventoryCurrencyWidget(currency.Key) { Key = new ValueKey<string>(currency.Key) });
            }
        }

        return new GridFlow
        {
            Scrolling = true,
            CrossAxisAlignment = CrossAxisAlignment.Center,
            MaxCrossAxisExtent = MaxLineExtent,
            CrossSpacing = CellSpacing,
            MainSpacing = CellSpacing,
            Children = cells,
        };
    }

    /// <summary>
    /// The broken cards in the order the player chose. Every order is stable (LINQ's ordering is),
    /// so cards that compare equal keep the collection's order.
    /// </summary>
    public static IEnumerable<BrokenCardModel> SortBrokenCards(IReadOnlyList<BrokenCardModel> cards, InventoryCardsSorting sorting)
    {
        ArgumentNullException.ThrowIfNull(cards);
        return sorting switch
        {
            InventoryCardsSorting.AscentRarity => cards.OrderBy(static c => c.CollectibleCard.Rarity),
            InventoryCardsSorting.DescentRarity => cards.OrderByDescending(static c => c.CollectibleCard.Rarity),
            InventoryCardsSorting.Filling => cards.OrderByDescending(static c => c.IngredientsFilling).ThenBy(static c => c.CollectibleCard.Rarity),
            _ => cards,
        };
    }
}
