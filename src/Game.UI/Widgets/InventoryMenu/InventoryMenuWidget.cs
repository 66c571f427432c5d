using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.Inventory;
using Game.UI.Widgets.CollectibleCards;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.InventoryMenu;

/// <summary>
/// The inventory tab: one scrolling list of what the player holds, in four categories under their
/// headers: broken cards (with their sort button), collectible cards, mineral items by rank and
/// the currencies marked for the inventory.
/// </summary>
public sealed class InventoryMenuWidget : Widget
{
}

/// <summary>The title of one category of the list.</summary>
public sealed class InventoryMenuHeaderWidget(string categoryKey) : Widget
{
    public string CategoryKey { get; } = categoryKey ?? throw new ArgumentNullException(nameof(categoryKey));
}

/// <summary>What a category that must stay in the list shows while it holds nothing.</summary>
public sealed class InventoryEmptyCategoryWidget(string categoryKey) : Widget
{
    public string CategoryKey { get; } = categoryKey ?? throw new ArgumentNullException(nameof(categoryKey));
}

/// <summary>The button that steps the broken cards' sort order.</summary>
public sealed class InventoryCardsFilterWidget : Widget
{
}

public sealed class InventoryBrokenCardWidget(string brokenCardGuid) : Widget
{
    /// <summary>The guid of the broken card's saved record.</summary>
    public string BrokenCardGuid { get; } = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
}

public sealed class InventoryCollectibleCardWidget(string collectibleCardKey) : Widget
{
    public string CollectibleCardKey { get; } = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
}

public sealed class InventoryMineralWidget(string mineralKey, int rank) : Widget
{
    public string MineralKey { get; } = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));

    public int Rank { get; } = rank;
}

public sealed class InventoryCurrencyWidget(string currencyKey) : Widget
{
    public string CurrencyKey { get; } = currencyKey ?? throw new ArgumentNullException(nameof(currencyKey));
}

/// <summary>The category keys the list hands to its headers and empty markers.</summary>
public static class InventoryCategories
{
    public const string BrokenCards = "broken cards";
    public const string Collectibles = "collectibles";
    public const string Minerals = "minerals";
    public const string Currencies = "currencies";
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

/// <summary>A state whose node is as large as its asset's root, so that the list can place it in a line.</summary>
public abstract class InventoryCellState<TWidget> : ViewStateWithChildren<TWidget>
    where TWidget : Widget
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    protected override void CreateChildren()
    {
    }
}

public sealed class InventoryMenuHeaderState : InventoryCellState<InventoryMenuHeaderWidget>, IInventoryMenuHeaderState
{
    public override string View => UiConstants.Views.InventoryMenu.Header;

    public string CategoryKey => Widget.CategoryKey;
}

public sealed class InventoryEmptyCategoryState : InventoryCellState<InventoryEmptyCategoryWidget>, IInventoryEmptyCategoryState
{
    public override string View => UiConstants.Views.InventoryMenu.EmptyCategory;

    public string CategoryKey => Widget.CategoryKey;
}

public sealed class InventoryCardsFilterWidgetState : InventoryCellState<InventoryCardsFilterWidget>, IInventoryCardsFilterState
{
    [Inject] private World world = null!;
    [Inject] private CurrentModel current = null!;

    public override string View => UiConstants.Views.InventoryMenu.Filter;

    public string Sorting => current.InventoryCardsSorting switch
    {
        InventoryCardsSorting.Default => nameof(InventoryCardsSorting.Default),
        InventoryCardsSorting.AscentRarity => nameof(InventoryCardsSorting.AscentRarity),
        InventoryCardsSorting.DescentRarity => nameof(InventoryCardsSorting.DescentRarity),
        InventoryCardsSorting.Filling => nameof(InventoryCardsSorting.Filling),
        var other => ((int)other).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void ChangeSorting() => world.Execute(new UseNextCardsSortingCommand());
}

public sealed class InventoryBrokenCardWidgetState : InventoryCellState<InventoryBrokenCardWidget>, IInventoryBrokenCardViewState
{
    [Inject] private BrokenCardsModel brokenCards = null!;
    [Inject] private World world = null!;
    private Computed<BrokenCardModel>? card;
    private ChildState? preview;

    public override string View => UiConstants.Views.InventoryMenu.BrokenCard;

    public BrokenCardModel BrokenCard => card!.Value;

    public string BrokenCardKey => BrokenCard.Key;

    public float IngredientsCount => BrokenCard.IngredientsFilling;

    // A repaired card's model has ended: its badge counts nothing any more.
    public int Notifier => brokenCards.TryGetByGuid(Widget.BrokenCardGuid, out var live) ? live.Notifier : 0;

    public State CardPreview => preview!.State!;

    public override void InitState() => card = BrokenCardLookup.Follow(Lifetime, brokenCards, () => Widget.BrokenCardGuid);

    public void OnClick() => world.InitiateFlow(new ShowBrokenCardFlow(Widget.BrokenCardGuid));

    // A guid names one card kind for good, so the face is built once per guid.
    protected override void CreateChildren() =>
        preview = new ChildState(this, () => new CollectibleCardPreviewWidget(BrokenCard.Key) { CostVisible = true, StrengthVisible = true, DamageVisible = true });
}

public sealed class InventoryCollectibleCardWidgetState : InventoryCellState<InventoryCollectibleCardWidget>, IInventoryCollectibleCardState
{
    [Inject] private CollectibleCardsModel cards = null!;
    [Inject] private World world = null!;
    private Computed<CollectibleCardModel>? card;
    private ChildState? preview;

    public override string View => UiConstants.Views.InventoryMenu.CollectibleCard;

    public CollectibleCardModel Card => card!.Value;

    public string CollectibleCardKey => Card.Key;

    public int ItemsCount => Card.CardCount;

    public State CardPreview => preview!.State!;

    public override void InitState() => card = new Computed<CollectibleCardModel>(Lifetime, () => cards.Get(Widget.CollectibleCardKey));

    public void OnClick() => world.InitiateFlow(new ShowCollectibleCardFlow(Widget.CollectibleCardKey));

    protected override void CreateChildren() =>
        preview = new ChildState(this, () => new CollectibleCardPreviewWidget(Widget.CollectibleCardKey) { CostVisible = true, StrengthVisible = true, DamageVisible = true });
}

public sealed class InventoryMineralState : InventoryCellState<InventoryMineralWidget>, IInventoryMineralState
{
    [Inject] private MineralsModel minerals = null!;
    private Computed<MineralModel>? mineral;

    public override string View => UiConstants.Views.InventoryMenu.Mineral;

    public MineralModel Mineral => mineral!.Value;

    public string MineralKey => Mineral.Key;

    public int Rank => Widget.Rank;

    public int ItemsCount => Mineral.GetItemsOfRank(Widget.Rank);

    public override void InitState() => mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.MineralKey));
}

public sealed class InventoryCurrencyWidgetState : InventoryCellState<InventoryCurrencyWidget>, IInventoryCurrencyState
{
    [Inject] private CurrenciesModel currencies = null!;

    public override string View => UiConstants.Views.InventoryMenu.Currency;

    public string CurrencyKey => Widget.CurrencyKey;

    // The saved amount: the inventory is no counter that particles fly to.
    public int Amount => currencies.Get(Widget.CurrencyKey).Amount;
}
