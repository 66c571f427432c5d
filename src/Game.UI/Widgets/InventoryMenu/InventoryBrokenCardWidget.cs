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

public sealed class InventoryBrokenCardWidget(string brokenCardGuid) : Widget
{
    /// <summary>The guid of the broken card's saved record.</summary>
    public string BrokenCardGuid { get; } = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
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
