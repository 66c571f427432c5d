/*
 * Drives one ingredient row of a broken card's repair. The widget carries only two keys; the state
 * resolves them into live mineral and card models, derives the saved, required and held counts
 * from these, and works out how many items a press moves. A press sends that amount to the world
 * as a command, and the row changes only when the models do. InitState must run before any of the
 * models or the amount is read.
 */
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

/// <summary>One repair ingredient of a broken card: its progress and the button that feeds it.</summary>
public sealed class BrokenCardIngredientWidget : Widget
{
    /// <summary>
    /// Null keys fail here, at construction; an empty or unknown key passes and matters only once
    /// the models are looked up.
    /// </summary>
    public BrokenCardIngredientWidget(string brokenCardGuid, string repairIngredientKey)
    {
        BrokenCardGuid = brokenCardGuid ?? throw new ArgumentNullException(nameof(brokenCardGuid));
        RepairIngredientKey = repairIngredientKey ?? throw new ArgumentNullException(nameof(repairIngredientKey));
    }

    public string BrokenCardGuid { get; }

    /// <summary>A mineral definition key.</summary>
    public string RepairIngredientKey { get; }
}

public sealed class BrokenCardIngredientWidgetState : ViewState<BrokenCardIngredientWidget>, IBrokenCardIngredientState
{
    /// <summary>Repairs take plain items only.</summary>
    public const int RepairIngredientRank = 1;

    [Inject] private World world = null!;
    [Inject] private MineralsModel minerals = null!;
    [Inject] private BrokenCardsModel brokenCards = null!;
    [Inject] private CurrentModel current = null!;
    /// <summary>
    /// These three stay null until InitState, and the properties that read them would throw before
    /// it.
    /// </summary>
    private Computed<MineralModel>? mineral;
    private Computed<BrokenCardModel>? card;
    private Computed<int>? amount;

    public override string View => UiConstants.Views.CollectibleCards.BrokenCardIngredient;

    public MineralModel Mineral => mineral!.Value;

    public BrokenCardModel BrokenCard => card!.Value;

    public string RepairIngredientKey => Widget.RepairIngredientKey;

    /// <summary>
    /// Read by indexer with no fallback, so the ingredient must be one the card requires.
    /// </summary>
    public int RequiredIngredients => BrokenCard.RequiredIngredients[RepairIngredientKey];

    /// <summary>
    /// An ingredient with no entry yet counts as 0 saved.
    /// </summary>
    public int SavedIngredients => BrokenCard.SavedIngredients.TryGetValue(RepairIngredientKey, out var saved) ? saved : 0;

    public bool IsEnoughOneIngr => Mineral.GetItemsOfRank(RepairIngredientRank) > 0;

    /// <summary>
    /// Uses at least rather than equal, so a surplus still counts as full.
    /// </summary>
    public bool IsFull => SavedIngredients >= RequiredIngredients;

    public int HeldIngredients => Mineral.GetItemsOfRank(RepairIngredientRank);

    /// <summary>How many items one press moves: one, or as many as are missing and held; never below one.</summary>
    public int Amount => amount!.Value;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override void InitState()
    {
        // The lambdas read the key and guid from Widget at each evaluation instead of holding a
        // copy, so a later evaluation follows the widget the state then has.
        mineral = new Computed<MineralModel>(Lifetime, () => minerals.Get(Widget.RepairIngredientKey));
        card = BrokenCardLookup.Follow(Lifetime, brokenCards, () => Widget.BrokenCardGuid);
        amount = new Computed<int>(Lifetime, ComputeAmount);
    }

    // The handler checks what the player holds; the asset offers the button only while an item can go in.
    public void AddResources() => world.Execute(new AddResourceToBrokenCardCommand(Widget.BrokenCardGuid, RepairIngredientKey, Amount, RepairIngredientRank));

    /// <summary>
    /// In the one-ingredient mode the result is 1. Otherwise it is the smaller of missing and held:
    /// with 10 required, 4 saved and 3 held, 6 are missing and 3 go in; with 8 held, 6 go in.
    /// </summary>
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

        // Nothing held or nothing missing gives 0 before this step, and a surplus gives less; each
        // becomes 1. An amount of 1 is therefore no sign that an item can go in; IsEnoughOneIngr
        // and IsFull tell that.
        return Math.Max(1, result);
    }
}
