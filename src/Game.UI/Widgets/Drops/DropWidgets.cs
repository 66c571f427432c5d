/*
 * Turns a drop into a reward tile and also defines the larger card face with its amount. DropState
 * reads the item type of the drop in a DropWidget and builds the currency, mineral or collectible
 * card widget for it, passing on key, amount and size. The state of that widget then gives the
 * values to its view and picks a template through DropTemplates. DropCollectibleCardPreviewWidget
 * stands apart from this path: it has a single template and hosts the card face as a child state.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

/// <summary>
/// The numeric order matters: DropGridLayout.FittingSize skips each candidate greater than the
/// starting size. Starting from Medium (1), Large (2) is passed over and only Medium and Small are
/// tried.
/// </summary>
public enum DropWidgetSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

/// <summary>One reward tile: a currency, mineral or card tile by the drop's item type.</summary>
public sealed class DropWidget : Widget
{
    public DropWidget(Drop drop, DropWidgetSize size)
    {
        Drop = drop;
        Size = size;
    }

    public Drop Drop { get; }

    public DropWidgetSize Size { get; }
}

public sealed class CurrencyDropWidget(string currencyKey, int amount, DropWidgetSize size) : Widget
{
    public string CurrencyKey { get; } = currencyKey ?? throw new ArgumentNullException(nameof(currencyKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

public sealed class MineralDropWidget(string mineralKey, int amount, DropWidgetSize size) : Widget
{
    /// <summary>
    /// A null key is refused when the widget is built, so MineralDropState can hand it on without a
    /// check.
    /// </summary>
    public string MineralKey { get; } = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

public sealed class CollectibleCardDropWidget(string collectibleCardKey, int amount, DropWidgetSize size) : Widget
{
    public string CollectibleCardKey { get; } = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

/// <summary>A card of the congratulations screen's card page: the card face with the number received.</summary>
public sealed class DropCollectibleCardPreviewWidget(string cardKey, int cardAmount) : Widget
{
    public string CardKey { get; } = cardKey ?? throw new ArgumentNullException(nameof(cardKey));

    public int CardAmount { get; } = cardAmount;
}

internal static class DropTemplates
{
    /// <summary>
    /// The three names are all strings, so a caller that swaps them still compiles but shows the
    /// wrong asset; keep the order small, medium, large. The last arm takes Large and also a value
    /// outside the enum, so the switch does not throw.
    /// </summary>
    public static string BySize(DropWidgetSize size, string small, string medium, string large) => size switch
    {
        DropWidgetSize.Small => small,
        DropWidgetSize.Medium => medium,
        _ => large,
    };
}

/// <summary>Picks the tile of a drop. The tile is keyed by its size, so a new size makes a new tile with its own template.</summary>
public sealed class DropState : BuilderState<DropWidget>
{
    /// <summary>
    /// Wraps the base node so that the tile takes its size from its asset, which lets the grid
    /// place it in a line.
    /// </summary>
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override Widget Build()
    {
        var widget = Widget;
        var drop = widget.Drop;
        var type = drop.GetItemType();
        // The key wraps the size alone, so a changed amount with the same size leaves the key
        // equal.
        var sizeKey = new ValueKey<DropWidgetSize>(widget.Size);
        switch (type)
        {
            case "currency":
                return new CurrencyDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            // Both card types share one tile, and the drop's ItemKey is used as the collectible
            // card key for either.
            case "broken_card":
            case "collectible_card":
                return new CollectibleCardDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            case "mineral":
                return new MineralDropWidget(drop.ItemKey, drop.IntAmount, widget.Size) { Key = sizeKey };
            // An unknown type is logged and takes an empty widget, so one bad drop does not stop
            // the page from being built. DropScreenState keeps "biome" drops out of its reward
            // pages, since they would end up here.
            default:
                Log.Error("Unknown drop item type: " + type);
                return new Empty();
        }
    }
}

public sealed class CurrencyDropState : ViewState<CurrencyDropWidget>, ICurrencyDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.CurrencyDropSmall, UiConstants.Views.Drops.CurrencyDropMedium, UiConstants.Views.Drops.CurrencyDropLarge);

    public string CurrencyKey => Widget.CurrencyKey;

    public int Amount => Widget.Amount;
}

public sealed class MineralDropState : ViewState<MineralDropWidget>, IMineralDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.MineralDropSmall, UiConstants.Views.Drops.MineralDropMedium, UiConstants.Views.Drops.MineralDropLarge);

    public string MineralKey => Widget.MineralKey;

    public int Amount => Widget.Amount;
}

public sealed class CollectibleCardDropState : ViewState<CollectibleCardDropWidget>, ICollectibleCardDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    [Inject] private CollectibleCardsModel cards = null!;

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.CollectibleCardDropSmall, UiConstants.Views.Drops.CollectibleCardDropMedium, UiConstants.Views.Drops.CollectibleCardDropLarge);

    public string CardKey => Widget.CollectibleCardKey;

    /// <summary>
    /// The rarity is not part of the drop; it comes from the model by card key and is turned into
    /// text for the view.
    /// </summary>
    public string Rarity => CardLookup.RarityText(cards.Get(Widget.CollectibleCardKey).Rarity);

    public int Amount => Widget.Amount;
}

public sealed class DropCollectibleCardPreviewState : ViewStateWithChildren<DropCollectibleCardPreviewWidget>, IDropCollectibleCardPreviewState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    /// <summary>
    /// Null until CreateChildren has run; CardPreview dereferences it without a check.
    /// </summary>
    private ChildState? preview;

    public override string View => UiConstants.Views.Drops.CollectibleCardPreview;

    public string CardKey => Widget.CardKey;

    public int Amount => Widget.CardAmount;

    public State CardPreview => preview!.State!;

    protected override void CreateChildren() => preview = new ChildState(this, () => new CollectibleCardPreviewWidget(Widget.CardKey));
}
