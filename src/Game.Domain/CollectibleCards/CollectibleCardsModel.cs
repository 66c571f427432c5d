/*
 * Models the player's card collection and broken cards on top of definitions and saved data, with
 * derived values held in Computed fields. A CollectibleCardModel works out strength, cost and
 * damage from formulas, and CollectibleCardsModel sums the owned copies and offers that sum to
 * formulas through the shared context. A BrokenCardModel compares its definition's repair
 * ingredients with the amounts saved in its record and with the rank 1 minerals in stock.
 * BrokenCardsModel adds up those results for the inventory badge and for the minerals to offer.
 * The models only read saved data; commands write it.
 */
using Game.Domain.Current;
using Game.Domain.Defs.CollectibleCards;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.CollectibleCards;

/// <summary>One card kind of the collection, owned in copies.</summary>
public sealed class CollectibleCardModel : Model<CollectibleCardDef, CollectibleCardData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<int> strength;
    private readonly Computed<int> cost;
    private readonly Computed<int> damage;

    public CollectibleCardModel(Lifetime lifetime, CollectibleCardDef def, CollectibleCardData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        // One context serves all three formulas, and it is assigned before the lambdas that read
        // it are handed over.
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        strength = new Computed<int>(lifetime, () => Def.strength.Calc(ctx));
        cost = new Computed<int>(lifetime, () => Def.cost.Calc(ctx));
        damage = new Computed<int>(lifetime, () => Def.damage.Calc(ctx));
    }

    public string Key => Def.key;

    public string RevealBiome => Def.revealBiome;

    public string BlacksmithCard => Def.blacksmithCard;

    public int Rarity => Def.rarity;

    public int CardCount => Data.CardsCount.Value;

    public int Strength => strength.Value;

    public int Cost => cost.Value;

    public int Damage => damage.Value;
}

/// <summary>The card collection; offers "COLLECTIBLE_CARDS_collected_count", the copies owned, to every formula.</summary>
public sealed class CollectibleCardsModel : KeyedSingleInstanceModel<CollectibleCardDef, CollectibleCardData, CollectibleCardModel>
{
    /// <summary>
    /// Formulas refer to the count by this exact text, so a changed value would break those that
    /// use it.
    /// </summary>
    public const string CollectedCountVariable = "COLLECTIBLE_CARDS_collected_count";

    private readonly Computed<IReadOnlyList<CollectibleCardModel>> collectedCards;
    private readonly Computed<int> collectedCardsCount;

    /// <summary>
    /// The null check sits inside the base call because data.Lookup is read before this
    /// constructor's body starts.
    /// </summary>
    public CollectibleCardsModel(Lifetime lifetime, LookupCollection<CollectibleCardDef> defs, UdRepo<CollectibleCardData> data, AppSharedFormulaContext sharedContext)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        collectedCards = new Computed<IReadOnlyList<CollectibleCardModel>>(lifetime, () => ModelLists.Where(Values, static c => c.CardCount > 0));
        collectedCardsCount = new Computed<int>(lifetime, SumOfCopies);
        // A context that already has the variable keeps the one it has, and no second registration
        // is tried.
        if (!sharedContext.IsRegistered(CollectedCountVariable))
        {
            // The lambda reads the property when it is called, so a formula gets the count of that
            // moment and not the one at construction. The count rests on saved copies and not on
            // formulas, so a strength formula can use it without looping back to itself.
            sharedContext.RegisterVariable(CollectedCountVariable, () => CollectedCardsCount);
        }
    }

    public IReadOnlyList<CollectibleCardModel> AllValues => Values;

    public IReadOnlyList<CollectibleCardModel> CollectedCards => collectedCards.Value;

    /// <summary>Copies owned, not kinds.</summary>
    public int CollectedCardsCount => collectedCardsCount.Value;

    /// <summary>
    /// Adds up copies over the kinds that have at least one: 3 copies of one kind and 2 of another
    /// give 5.
    /// </summary>
    private int SumOfCopies()
    {
        var cards = CollectedCards;
        var sum = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            sum += cards[i].CardCount;
        }

        return sum;
    }
}

/// <summary>One broken card waiting for its repair ingredients.</summary>
public sealed class BrokenCardModel : Model<CollectibleCardDef, BrokenCardData>
{
    private readonly MineralsModel minerals;
    private readonly CollectibleCardsModel cards;
    private readonly CurrentModel current;
    private readonly Computed<int> notifier;

    public BrokenCardModel(Lifetime lifetime, CollectibleCardDef def, BrokenCardData data, MineralsModel minerals, CollectibleCardsModel cards, CurrentModel current)
        : base(lifetime, def, data)
    {
        this.minerals = minerals;
        this.cards = cards;
        this.current = current;
        notifier = new Computed<int>(lifetime, ComputeNotifier);
    }

    public string Key => Def.key;

    /// <summary>
    /// The key of the saved record, which tells apart broken cards of the same kind; the feed and
    /// repair commands find the card by it.
    /// </summary>
    public string Guid => Data.MyKey!;

    public CollectibleCardModel CollectibleCard => cards.Get(Key);

    public IReadOnlyDictionary<string, int> RequiredIngredients => Def.repairIngredients;

    public IReadOnlyDictionary<string, int> SavedIngredients => Data.SavedIngredients.AsDictionary();

    /// <summary>Saved over required amounts; 1 for a kind that needs nothing.</summary>
    public float IngredientsFilling
    {
        get
        {
            var required = RequiredIngredients.Values.Sum();
            if (required == 0)
            {
                return 1f;
            }

            // The cast comes before the division, which would otherwise drop the fraction. With 4
            // and 6 required and 4 and 1 saved, the result is 5 / 10 = 0.5. Minerals are summed
            // together, so a surplus of one can hide a lack of another; HasAllIngredients is the
            // test for a finished card.
            return (float)SavedIngredients.Values.Sum() / required;
        }
    }

    /// <summary>Every required mineral has a saved entry of at least its amount.</summary>
    public bool HasAllIngredients
    {
        get
        {
            var saved = SavedIngredients;
            // Each mineral is checked on its own, and the first one short ends the search. A kind
            // that requires nothing skips the loop and counts as complete.
            foreach (var (mineral, required) in RequiredIngredients)
            {
                if (!saved.TryGetValue(mineral, out var amount) || amount < required)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Required minus saved, for every required mineral in the definition's order; may be 0 or less.</summary>
    public Dictionary<string, int> RemainingIngredients
    {
        get
        {
            var saved = SavedIngredients;
            var remaining = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (mineral, required) in RequiredIngredients)
            {
                // A missing entry counts as 0 saved. With 5 required, 2 saved leaves 3 and 7 saved
                // leaves -2, so callers that need an amount to ask for must clamp it.
                remaining[mineral] = required - (saved.TryGetValue(mineral, out var amount) ? amount : 0);
            }

            return remaining;
        }
    }

    /// <summary>1 when repairable, else the number of wanted minerals the player can feed now.</summary>
    public int Notifier => notifier.Value;

    /// <summary>
    /// Counts a finished card as 1 whatever the adding mode; otherwise counts each unfinished
    /// mineral once if the stock can feed it in the current mode.
    /// </summary>
    private int ComputeNotifier()
    {
        if (HasAllIngredients)
        {
            return 1;
        }

        var mode = current.IngredientsAddingState;
        var saved = SavedIngredients;
        var count = 0;
        foreach (var (mineral, required) in RequiredIngredients)
        {
            var have = saved.TryGetValue(mineral, out var amount) ? amount : 0;
            if (have >= required)
            {
                continue;
            }

            var items = minerals.Get(mineral).GetItemsOfRank(1);
            // With 5 required, 2 saved and 2 items held, MaxIngredient fails because the full gap
            // of 3 is not covered, while OneIngredient passes because a single item is enough.
            // Other modes count nothing. Only rank 1 items are looked at.
            var canFeed = mode switch
            {
                IngredientAddingState.MaxIngredient => items >= Math.Max(0, required - have),
                IngredientAddingState.OneIngredient => items >= 1,
                _ => false,
            };
            if (canFeed)
            {
                count++;
            }
        }

        return count;
    }
}

/// <summary>Every broken card of the player, one model per saved record.</summary>
public sealed class BrokenCardsModel : KeyedMultiInstanceModel<CollectibleCardDef, BrokenCardData, BrokenCardModel>
{
    private readonly MineralsModel minerals;
    private readonly Computed<int> notifier;
    private readonly Computed<Dictionary<string, int>> takeIngredientsForSmartOffer;

    /// <summary>
    /// The last base argument maps a record to its card definition through CardKey, so many records
    /// can share one definition. As in the collection, the null check must come before the base
    /// call reads the lookup.
    /// </summary>
    public BrokenCardsModel(Lifetime lifetime, LookupCollection<CollectibleCardDef> defs, GameData gameData, MineralsModel minerals)
        : base(lifetime, defs, (gameData ?? throw new ArgumentNullException(nameof(gameData))).BrokenCards.Lookup, static record => record.CardKey.Value)
    {
        this.minerals = minerals;
        notifier = new Computed<int>(lifetime, SumOfNotifiers);
        takeIngredientsForSmartOffer = new Computed<Dictionary<string, int>>(lifetime, ComputeWanted);
    }

    public IReadOnlyList<BrokenCardModel> AllBrokenCards => Values;

    /// <summary>The inventory badge.</summary>
    public int Notifier => notifier.Value;

    /// <summary>Mineral to amount still wanted by the broken cards beyond what the player holds (the held items count once per card).</summary>
    public IReadOnlyDictionary<string, int> TakeIngredientsForSmartOffer => takeIngredientsForSmartOffer.Value;

    /// <summary>A wanted mineral, weighted by how much of it is wanted; none without broken cards.</summary>
    public string? GetRandomIngredient()
    {
        var wanted = TakeIngredientsForSmartOffer;
        if (wanted.Count == 0)
        {
            return null;
        }

        var keys = wanted.Keys.ToList();
        float total = wanted.Values.Sum();
        // Entries can exist with all amounts at 0 when the stock covers every need. The weights
        // would then be 0 / 0, which is NaN in float, so the first key is given instead.
        if (total == 0)
        {
            return keys[0];
        }

        // Each weight is the mineral's share of the total: amounts 3 and 1 give 0.75 and 0.25. The
        // total is a float, which keeps the division from being cut to an integer.
        return RandomUtils.GetRandomElementWithIntervals(keys, key => wanted[key] / total);
    }

    private int SumOfNotifiers()
    {
        var cards = Values;
        var sum = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            sum += cards[i].Notifier;
        }

        return sum;
    }

    private Dictionary<string, int> ComputeWanted()
    {
        var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var card in Values)
        {
            foreach (var (mineral, remaining) in card.RemainingIngredients)
            {
                // The running sum is lowered by the stock and clamped at 0 for each card in turn.
                // Two cards lacking 5 each with 3 items held go 0 + 5 - 3 = 2, then 2 + 5 - 3 = 4.
                // A covered mineral stays in the result with 0.
                var value = (wanted.TryGetValue(mineral, out var sum) ? sum : 0) + remaining;
                value -= minerals.Get(mineral).GetItemsOfRank(1);
                wanted[mineral] = Math.Max(0, value);
            }
        }

        return wanted;
    }
}
