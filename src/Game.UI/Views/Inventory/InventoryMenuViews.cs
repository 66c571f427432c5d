/*
 * Gathers the inventory's states and views and registers them by name. InventoryMenuView draws the
 * whole list from one Content state; the other views are its kinds of entry, such as headers,
 * empty categories, the card filter, cards, minerals and currencies. Entries read their state
 * through variable getters, and the filter and both card views send events back to it. The card
 * views also draw a nested card face in a panel. InventoryViewTypes.Register supplies the
 * factories that build these views from asset nodes and slots.
 */
using Game.Domain.Models.Current;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryMenuState
{
    /// <summary>
    /// The entire list is one state; when it is rebuilt its widget is replaced, which is why the
    /// menu view links to it.
    /// </summary>
    State Content { get; }
}

public interface IInventoryMenuHeaderState
{
    string CategoryKey { get; }
}

public interface IInventoryEmptyCategoryState
{
    string CategoryKey { get; }
}

public interface IInventoryCardsFilterState
{
    string Sorting { get; }

    /// <summary>
    /// Passes no sorting along, so the state chooses the next one and publishes it through Sorting.
    /// </summary>
    void ChangeSorting();
}

public interface IInventoryBrokenCardViewState
{
    string BrokenCardKey { get; }

    /// <summary>
    /// Goes to card_filling without conversion, so it must already be the fill level the asset
    /// expects, such as 0.65, and not a raw number of ingredients.
    /// </summary>
    float IngredientsCount { get; }

    int Notifier { get; }

    State CardPreview { get; }

    void OnClick();
}

public interface IInventoryCollectibleCardState
{
    string CollectibleCardKey { get; }

    int ItemsCount { get; }

    /// <summary>
    /// The face is a state of its own, which lets the same card preview be reused inside different
    /// entries.
    /// </summary>
    State CardPreview { get; }

    void OnClick();
}

public interface IInventoryMineralState
{
    string MineralKey { get; }

    int Rank { get; }

    int ItemsCount { get; }
}

public interface IInventoryCurrencyState
{
    string CurrencyKey { get; }

    int Amount { get; }
}

/// <summary>Declared for the assets; the inventory lists minerals by rank and never builds this one.</summary>
public interface IInventoryUnCraftedMineralState
{
    string MineralKey { get; }

    int Mastery { get; }
}

public sealed class InventoryMenuView(ViewNode node, ViewPanel content) : AutoView<IInventoryMenuState>(node)
{
    protected override void Render()
    {
        // The base call handles the view's own rendering; this view has no variables or events, so
        // its visible content comes from the panel.
        base.Render();

        // Linked: this view follows every rebuild of the list, which replaces the list's widget.
        content.Render(State.Content, link: true);
    }
}

public sealed class InventoryMenuHeaderView(ViewNode node) : AutoView<IInventoryMenuHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("category_key", () => State.CategoryKey, "minerals"),
    ];
}

public sealed class InventoryEmptyCategoryView(ViewNode node) : AutoView<IInventoryEmptyCategoryState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("category_key", () => State.CategoryKey, "minerals"),
    ];
}

public sealed class InventoryCardsFilterView(ViewNode node) : AutoView<IInventoryCardsFilterState>(node)
{
    /// <summary>
    /// The value beside the getter comes from the domain's InventoryCardsSorting, which keeps the
    /// view free of a sorting name of its own.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("sorting", () => State.Sorting, InventoryCardsSorting.Default),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("change_sorting", () => State.ChangeSorting())];
}

public sealed class InventoryBrokenCardView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IInventoryBrokenCardViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("broken_card_key", () => State.BrokenCardKey, "white_knight"),
        this.Variable("card_filling", () => State.IngredientsCount, 0.65f),
        this.Variable("notifier", () => State.Notifier, 1),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.OnClick())];

    protected override void Render()
    {
        base.Render();
        // Not linked, unlike the menu's list above: this entry does not follow rebuilds of the
        // card face.
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}

public sealed class InventoryCollectibleCardView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IInventoryCollectibleCardState>(node)
{
    /// <summary>
    /// Here items_count is a string, while the mineral and currency views bind the same name as an
    /// int. The invariant culture keeps the text independent of the locale, so 99 gives "99".
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("collectible_card_key", () => State.CollectibleCardKey, "white_knight"),
        this.Variable("items_count", () => State.ItemsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "99"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.OnClick())];

    protected override void Render()
    {
        base.Render();
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}

public sealed class InventoryMineralView(ViewNode node) : AutoView<IInventoryMineralState>(node)
{
    /// <summary>
    /// Rank and ItemsCount are separate numbers: the rank says which level of the mineral is
    /// listed, the count how many there are.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("rank", () => State.Rank, 1),
        this.Variable("items_count", () => State.ItemsCount, 99),
    ];
}

public sealed class InventoryCurrencyView(ViewNode node) : AutoView<IInventoryCurrencyState>(node)
{
    /// <summary>
    /// Amount is bound as items_count, so an asset asking for amount would not find it here.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.CurrencyKey, "chest_key"),
        this.Variable("items_count", () => State.Amount, 99),
    ];
}

public sealed class InventoryUnCraftedMineralView(ViewNode node) : AutoView<IInventoryUnCraftedMineralState>(node)
{
    /// <summary>
    /// Binds mastery where the listed mineral view has rank and items_count, so the two assets are
    /// not interchangeable.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("mastery", () => State.Mastery, 30),
    ];
}

/// <summary>The view types of the inventory and the broken-card repair, by the names their assets give them.</summary>
public static class InventoryViewTypes
{
    /// <summary>
    /// Only registers factories; no view is built until one of them is called with an asset's
    /// instance.
    /// </summary>
    public static void Register()
    {
        // Using nameof makes the class name the asset name too: renaming the class changes what is
        // registered, and assets with the old name no longer match.
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMenuView), ["content"], static i => new InventoryMenuView(i.Root, new ViewPanel(i.Slot("content")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMenuHeaderView), [], static i => new InventoryMenuHeaderView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryEmptyCategoryView), [], static i => new InventoryEmptyCategoryView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCardsFilterView), [], static i => new InventoryCardsFilterView(i.Root)));
        // The slot name appears in the list, in the Slot call and in the asset, and all three must
        // agree for the card face to get its panel.
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryBrokenCardView), ["cardPreviewView"], static i =>
            new InventoryBrokenCardView(i.Root, new ViewPanel(i.Slot("cardPreviewView")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCollectibleCardView), ["cardPreviewView"], static i =>
            new InventoryCollectibleCardView(i.Root, new ViewPanel(i.Slot("cardPreviewView")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryMineralView), [], static i => new InventoryMineralView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryCurrencyView), [], static i => new InventoryCurrencyView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo(nameof(InventoryUnCraftedMineralView), [], static i => new InventoryUnCraftedMineralView(i.Root)));
        // The repair views live in the CollectibleCard namespace, but nameof yields only the last
        // part, so this one registers as BrokenCardView.
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCard.BrokenCardView), ["content"], static i => new CollectibleCard.BrokenCardView(i.Root, new ViewPanel(i.Slot("content")))));
        ViewTypes.Register(new ViewTypeInfo(nameof(CollectibleCard.BrokenCardIngredientView), [], static i => new CollectibleCard.BrokenCardIngredientView(i.Root)));
    }
}
