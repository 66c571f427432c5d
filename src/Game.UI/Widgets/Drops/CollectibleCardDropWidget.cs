/*
 * Shows a collectible card reward as a tile in one of three sizes. The widget carries the card
 * key, the amount and the size; its state passes key and amount to the view, picks the template by
 * size and asks the injected cards model for the rarity.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

public sealed class CollectibleCardDropWidget(string collectibleCardKey, int amount, DropWidgetSize size) : Widget
{
    public string CollectibleCardKey { get; } = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));

    public int Amount { get; } = amount;

    public DropWidgetSize Size { get; } = size;
}

public sealed class CollectibleCardDropState : ViewState<CollectibleCardDropWidget>, ICollectibleCardDropState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    [Inject] private CollectibleCardsModel cards = null!;

    public override string View => DropTemplates.BySize(Widget.Size, UiConstants.Views.Drops.CollectibleCardDropSmall, UiConstants.Views.Drops.CollectibleCardDropMedium, UiConstants.Views.Drops.CollectibleCardDropLarge);

    public string CardKey => Widget.CollectibleCardKey;

    /// <summary>
    /// Looked up by the widget's key on each read, so the state keeps no copy of the card.
    /// </summary>
    public string Rarity => CardLookup.RarityText(cards.Get(Widget.CollectibleCardKey).Rarity);

    public int Amount => Widget.Amount;
}
