using System.Globalization;
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.CollectibleCard;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>
/// The broken-card model of a widget's guid. A repair removes the card while the screens that show
/// it are still on their way out (the popup's closing slide, the inventory cell before its list
/// rebuilds); they keep showing the card as it was instead of failing. A guid that never named a
/// card still fails with the collection's error.
/// </summary>
internal static class BrokenCardLookup
{
    public static Computed<BrokenCardModel> Follow(Lifetime lifetime, BrokenCardsModel brokenCards, Func<string> guid)
    {
        BrokenCardModel? last = null;
        return new Computed<BrokenCardModel>(lifetime, () =>
        {
            var key = guid();
            if (brokenCards.TryGetByGuid(key, out var model))
            {
                return last = model;
            }

            return last is not null && last.Guid == key ? last : brokenCards.GetByGuid(key);
        });
    }
}

/// <summary>One repair ingredient of a broken card: its progress and the button that feeds it.</summary>
public sealed class BrokenCardIngredientWidget : Widget
{
    public BrokenCardIngredientWidget(string brokenCardGuid, string repairIngredientKey)
    {
        BrokenCardGuid = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
        RepairIngredientKey = repairIngredientKey ?? throw new ArgumentNullException(nameof(repairIngredientKey));
    }

    public string BrokenCardGuid { get; }

    /// <summary>A mineral definition key.</summary>
    public string RepairIngredientKey { get; }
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

public sealed class BrokenCardIngredientWidgetState : ViewState<BrokenCardIngredientWidget>, IBrokenCardIngredientState
{
    /// <summary>Repairs take plain items only.</summary>
    public const int RepairIngredientRank = 1;

    [Inject] private World world = null!;
    [Inject] private MineralsModel minerals = null!;
    [Inject] private BrokenCardsModel brokenCards = null!;
    [Inject] private CurrentModel current = null!;
    private Computed<MineralModel>? mineral;
    private Computed<BrokenCardModel>? card;
    private Computed<int>? amount;

    public override string View => UiConstants.Views.CollectibleCards.BrokenCardIngredient;

    public MineralModel Mineral => mineral!.Value;

    public BrokenCardModel BrokenCard => card!.Value;

    public string RepairIngredientKey => Widget.RepairIngredientKey;

    public int RequiredIngredients => BrokenCard.RequiredIngredients[RepairIngredientKey];

    public int SavedIngredients => BrokenCard.SavedIngredients.TryGetValue(RepairIngredientKey, out var saved) ? saved : 0;

    public bool IsEnoughOneIngr => Mineral.GetItemsOfRank(RepairIngredientRank) > 0;

    public bool IsFull => SavedIngredients >= RequiredIngredients;

    public int HeldIngredients => Mineral.GetItemsOfRank(RepairIngredientRank);

    /// <summary>How many items one press moves: one, or as many as are missing and held; never below one.</summary>
    public int Amount => amount!.Value;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override void InitState()
    {
        mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.RepairIngredientKey));
        card = BrokenCardLookup.Follow(Lifetime, brokenCards, () => Widget.BrokenCardGuid);
        amount = new Computed<int>(Lifetime, ComputeAmount);
    }

    // The handler checks what the player holds; the asset offers the button only while an item can go in.
    public void AddResources() => world.Execute(new AddResourceToBrokenCardCommand(Widget.BrokenCardGuid, RepairIngredientKey, Amount, RepairIngredientRank));

    private int ComputeAmount()
    {
        var result = 1;
        if (current.IngredientsAddingState != IngredientAddingState.OneIngredient)
        {
            result = RequiredIngredients - SavedIngredients;
            var held = Mineral.GetItemsOfRank(RepairIngredientRank);
            if (held < result)
            {
                result = held;
            }
        }

        return Math.Max(1, result);
    }
}
