/*
 * Shows one collected card in the inventory list, with its count and its face, and opens the
 * card's flow on a click. InitState sets up the computed lookup that Card, the key and the count
 * read from, and CreateChildren sets up the face; each must run before its properties are read.
 */
using Game.Domain.CollectibleCards;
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

namespace Game.UI.Widgets.InventoryMenu;

public sealed class InventoryCollectibleCardWidget(string collectibleCardKey) : Widget
{
    public string CollectibleCardKey { get; } = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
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

    /// <summary>
    /// The lookup reads the key through Widget inside the delegate, so it is not tied to the key
    /// held when InitState ran.
    /// </summary>
    public override void InitState() => card = new Computed<CollectibleCardModel>(Lifetime, () => cards.Get(Widget.CollectibleCardKey));

    public void OnClick() => world.InitiateFlow(new ShowCollectibleCardFlow(Widget.CollectibleCardKey));

    /// <summary>
    /// Builds the face straight from the widget's key, without going through Card.
    /// </summary>
    protected override void CreateChildren() =>
        preview = new ChildState(this, () => new CollectibleCardPreviewWidget(Widget.CollectibleCardKey) { CostVisible = true, StrengthVisible = true, DamageVisible = true });
}
