/*
 * Shows one blacksmith offer with a preview of the card given and of the card received, and starts
 * the exchange on request. The widget holds only two keys; InitState sets up lookups that turn
 * them into the recipe, the source card and, through the source card's BlacksmithCard key, the
 * received card. CreateChildren builds both previews from those cards, and the view's amounts are
 * read through the same lookups, so InitState has to come first.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.LocationBlacksmiths;
using Game.UI.Flows;
using Game.UI.Views.LocationBlacksmith;
using Game.UI.Widgets.CollectibleCards;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationBlacksmith;

/// <summary>One offer: copies of the source card traded by a recipe for broken copies of that card's blacksmith card.</summary>
public sealed class LocationBlacksmithRecipeWidget : Widget
{
    public LocationBlacksmithRecipeWidget(string recipeKey, string cardKey)
    {
        RecipeKey = recipeKey ?? throw new ArgumentNullException(nameof(recipeKey));
        CardKey = cardKey ?? throw new ArgumentNullException(nameof(cardKey));
    }

    public string RecipeKey { get; }

    /// <summary>The source card's definition key.</summary>
    public string CardKey { get; }
}

public sealed class LocationBlacksmithRecipeState : ViewStateWithChildren<LocationBlacksmithRecipeWidget>, ILocationBlacksmithRecipeState
{
    [Inject] private LocationBlacksmithRecipesModel recipes = null!;
    [Inject] private CollectibleCardsModel cards = null!;
    [Inject] private World world = null!;
    private Computed<LocationBlacksmithRecipeModel>? recipe;
    private Computed<CollectibleCardModel>? cardFrom;
    private Computed<CollectibleCardModel>? cardTo;
    private ChildState? cardFromPreview;
    private ChildState? cardToPreview;

    public override string View => UiConstants.Views.LocationBlacksmith.Recipe;

    public LocationBlacksmithRecipeModel Recipe => recipe!.Value;

    /// <summary>The card given.</summary>
    public CollectibleCardModel SourceCard => cardFrom!.Value;

    /// <summary>The card received, as broken copies.</summary>
    public CollectibleCardModel ReceivedCard => cardTo!.Value;

    /// <summary>
    /// Usable only once CreateChildren has assigned the preview; the null-forgiving operators
    /// silence the compiler but do not prevent a failure on an earlier read.
    /// </summary>
    public State CardFrom => cardFromPreview!.State!;

    public State CardTo => cardToPreview!.State!;

    /// <summary>
    /// The recipe decides from the source card's key. This only informs the view, as Exchange does
    /// not consult it.
    /// </summary>
    public bool CanExchange => Recipe.CanExchange(SourceCard.Key);

    public int CurrentCardAmountFrom => SourceCard.CardCount;

    public int RequiredCardAmountFrom => Recipe.CardAmountFrom;

    public int RequiredCardAmountTo => Recipe.CardAmountTo;

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override void InitState()
    {
        recipe = new Computed<LocationBlacksmithRecipeModel>(Lifetime, () => recipes.Get(Widget.RecipeKey));
        cardFrom = new Computed<CollectibleCardModel>(Lifetime, () => cards.Get(Widget.CardKey));
        // Goes through SourceCard, so cardFrom must be assigned before this is evaluated. The
        // received card follows from the source card and is never passed to the widget.
        cardTo = new Computed<CollectibleCardModel>(Lifetime, () => cards.Get(SourceCard.BlacksmithCard));
    }

    // Always starts the flow: the exchange command refuses a trade the recipe does not allow.
    public void Exchange() => world.InitiateFlow(new BlacksmithExchangeFlow(Recipe.Key, SourceCard.Key));

    protected override void CreateChildren()
    {
        // The card key is read inside the delegate, not captured beforehand, so a preview uses the
        // card that is current when its delegate runs.
        cardFromPreview = new ChildState(this, () => new CollectibleCardPreviewWidget(SourceCard.Key));
        cardToPreview = new ChildState(this, () => new CollectibleCardPreviewWidget(ReceivedCard.Key));
    }
}
