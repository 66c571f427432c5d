using System.Globalization;
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Current;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.CollectibleCard;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

// The page widgets of the card screens: what their routes hand them. Their states are registered
// with the state provider by the screens themselves, as for every game widget.

/// <summary>The detail popup of one broken card, with its repair.</summary>
public sealed class BrokenCardWidget : StatefulWidget
{
    public BrokenCardWidget(string brokenCardGuid)
    {
        BrokenCardGuid = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
    }

    public string BrokenCardGuid { get; }

    public Action? OnClose { get; init; }
}

/// <summary>
/// The repair popup of one broken card. Everything it shows is live: an add commits at once and the
/// rows, the repair button and the mode follow. The repair itself belongs to its flow.
/// </summary>
public sealed class BrokenCardWidgetState : ViewStateWithChildren<BrokenCardWidget>, IBrokenCardViewState
{
    public const float RowSpacing = 12f;

    /// <summary>What <see cref="AmountToAdd"/> reads in each adding mode.</summary>
    public const string AddOne = "+1";
    public const string AddMax = "max";

    [Inject] private World world = null!;
    [Inject] private BrokenCardsModel brokenCards = null!;
    [Inject] private CurrentModel current = null!;
    private Computed<BrokenCardModel>? card;
    private ChildState? rows;

    public override string View => UiConstants.Views.CollectibleCards.BrokenCard;

    public BrokenCardModel BrokenCard => card!.Value;

    public string CardKey => BrokenCard.Key;

    public string Guid => Widget.BrokenCardGuid;

    public string Rarity => BrokenCard.CollectibleCard.Rarity.ToString(CultureInfo.InvariantCulture);

    public bool IsUnlocked => BrokenCard.HasAllIngredients;

    public string AmountToAdd => current.IngredientsAddingState == IngredientAddingState.OneIngredient ? AddOne : AddMax;

    public State Content => rows!.State!;

    public override void InitState() => card = BrokenCardLookup.Follow(Lifetime, brokenCards, () => Widget.BrokenCardGuid);

    public void Close() => Widget.OnClose?.Invoke();

    // Closed first: the reveal the flow pushes replaces this popup, and a refused start leaves it closed too.
    public void Repair()
    {
        Close();
        world.InitiateFlow(new RepairBrokenCardFlow(Widget.BrokenCardGuid));
    }

    public void SwitchAmount() => world.Execute(new ChangeIngredientsAmountStateCommand(
        current.IngredientsAddingState == IngredientAddingState.MaxIngredient ? IngredientAddingState.OneIngredient : IngredientAddingState.MaxIngredient));

    protected override void CreateChildren() => rows = new ChildState(this, BuildRows);

    private Column BuildRows()
    {
        var brokenCard = BrokenCard;
        var entries = new List<Widget>();
        foreach (var ingredient in brokenCard.RequiredIngredients.Keys)
        {
            entries.Add(new BrokenCardIngredientWidget(brokenCard.Guid, ingredient) { Key = new ValueKey<string>(ingredient) });
        }

        return CentredGrid.Of(new GridFlow
        {
            Scrolling = true,
            CrossAxisAlignment = CrossAxisAlignment.Center,
            MaxItemsPerLine = 1,
            MaxCrossAxisExtent = InventoryMenu.InventoryMenuState.MaxLineExtent,
            MainSpacing = RowSpacing,
            Children = entries,
        });
    }
}
