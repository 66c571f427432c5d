/*
 * Puts models over the blacksmith and trade-recipe definitions and their saved records. A recipe
 * evaluates its condition for availability and filters the collected cards by rarity and copy
 * count. The recipe collection narrows its recipes to the available ones, counts those with a card
 * ready, and registers that count in the shared formula context. These types only answer what can
 * be traded; they neither take nor give cards.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Defs.LocationBlacksmiths;
using Game.Domain.UserData.LocationEvents;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Models.LocationBlacksmiths;

public sealed class LocationBlacksmithModel(Lifetime lifetime, LocationBlacksmithDef def, LocationBlacksmithData data)
    : Model<LocationBlacksmithDef, LocationBlacksmithData>(lifetime, def, data)
{
    public string Key => Def.key;
}

public sealed class LocationBlacksmithsModel : KeyedSingleInstanceModel<LocationBlacksmithDef, LocationBlacksmithData, LocationBlacksmithModel>
{
    private readonly Computed<LocationBlacksmithModel> current;

    public LocationBlacksmithsModel(Lifetime lifetime, LookupCollection<LocationBlacksmithDef> defs, UdRepo<LocationBlacksmithData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        // Indexes without a count check, so at least one blacksmith must exist when this is
        // evaluated.
        current = new Computed<LocationBlacksmithModel>(lifetime, () => Values[0]);
    }

    /// <summary>The game has one blacksmith: the first.</summary>
    public LocationBlacksmithModel Current => current.Value;
}

/// <summary>One trade: copies of a card of one rarity for broken cards of the card's blacksmith card.</summary>
public sealed class LocationBlacksmithRecipeModel : Model<LocationBlacksmithRecipeDef, LocationBlacksmithRecipeData>
{
    private readonly CollectibleCardsModel cards;
    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> isAvailable;
    private readonly Computed<IReadOnlyList<CollectibleCardModel>> cardsReady;

    public LocationBlacksmithRecipeModel(Lifetime lifetime, LocationBlacksmithRecipeDef def, LocationBlacksmithRecipeData data, CollectibleCardsModel cards, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        this.cards = cards;
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        // A missing condition and one that is not valid both fail the pattern and count as
        // available; Calc runs only on a valid condition.
        isAvailable = new Computed<bool>(lifetime, () => Def.condition is not { IsValid: true } condition || condition.Calc(ctx));
        cardsReady = new Computed<IReadOnlyList<CollectibleCardModel>>(lifetime, () => this.cards.CollectedCards.Where(CanExchange).ToList());
    }

    public string Key => Def.key;

    public int RarityFrom => Def.rarityFrom;

    public int CardAmountFrom => Def.cardAmountFrom;

    public int CardAmountTo => Def.cardAmountTo;

    /// <summary>True without a condition.</summary>
    public bool IsAvailable => isAvailable.Value;

    /// <summary>The collected cards this recipe can trade now, in collection order.</summary>
    public IReadOnlyList<CollectibleCardModel> CardsReadyForExchange => cardsReady.Value;

    public bool HasAnyCardReadyForExchange => CardsReadyForExchange.Count > 0;

    public bool CanExchange(string collectibleCardKey) => CanExchange(cards.Get(collectibleCardKey));

    /// <summary>
    /// Looks at the card alone and ignores IsAvailable, so a caller that needs both must test both.
    /// </summary>
    public bool CanExchange(CollectibleCardModel card)
    {
        ArgumentNullException.ThrowIfNull(card);
        // Rarity must match exactly, while copies are a minimum: with RarityFrom 2 and
        // CardAmountFrom 5, a rarity 2 card passes with 5 copies and fails with 4, and a rarity 3
        // card fails with any number.
        return card.Rarity == RarityFrom && card.CardCount >= CardAmountFrom;
    }
}

/// <summary>The recipes; offers "BLACKSMITH_can_exchange", the number of available recipes with a card ready, to every formula.</summary>
public sealed class LocationBlacksmithRecipesModel : KeyedSingleInstanceModel<LocationBlacksmithRecipeDef, LocationBlacksmithRecipeData, LocationBlacksmithRecipeModel>
{
    public const string CanExchangeVariable = "BLACKSMITH_can_exchange";

    private readonly Computed<IReadOnlyList<LocationBlacksmithRecipeModel>> available;
    private readonly Computed<int> availableFromExchangeCount;

    public LocationBlacksmithRecipesModel(Lifetime lifetime, LookupCollection<LocationBlacksmithRecipeDef> defs, UdRepo<LocationBlacksmithRecipeData> data, AppSharedFormulaContext sharedContext)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        available = new Computed<IReadOnlyList<LocationBlacksmithRecipeModel>>(lifetime, () => Values.Where(static r => r.IsAvailable).ToList());
        // Starts from the available recipes, so a locked recipe with cards ready adds nothing, and
        // a recipe with three ready cards adds 1.
        availableFromExchangeCount = new Computed<int>(lifetime, () => AvailableRecipes.Count(static r => r.HasAnyCardReadyForExchange));
        // Registers only while the name is free; a later instance on the same shared context
        // leaves the earlier registration in place.
        if (!sharedContext.IsRegistered(CanExchangeVariable))
        {
            // Passes a function, not a number, so a formula gets the count as it stands when it
            // asks. A recipe's own condition must not use this variable: the count depends on
            // IsAvailable, which would then depend on itself.
            sharedContext.RegisterVariable(CanExchangeVariable, () => AvailableFromExchangeCount);
        }
    }

    public IReadOnlyList<LocationBlacksmithRecipeModel> AvailableRecipes => available.Value;

    /// <summary>Recipes, not cards.</summary>
    public int AvailableFromExchangeCount => availableFromExchangeCount.Value;
}
