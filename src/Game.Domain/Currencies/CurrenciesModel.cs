/*
 * Gathers the per-currency models behind named shortcuts, an inventory list and a refill flag, and
 * passes boost definitions on to the currency they are for. The constructor wraps each derived
 * value in a Computed bound to the model's lifetime, and the properties only read those. The list
 * and the flag are worked out from Values, while the shortcuts go through Get with a fixed key.
 * The refill command handler walks the same models in AllValue order.
 */
using Game.Domain.Defs.Currencies;
using Game.Domain.Defs;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Boosts;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Currencies;

/// <summary>Every currency of the game, one model per definition whose saved record exists.</summary>
public sealed class CurrenciesModel : KeyedSingleInstanceModel<CurrencyDef, CurrencyData, CurrencyModel>
{
    private readonly Computed<CurrencyModel> coins;
    private readonly Computed<CurrencyModel> gems;
    private readonly Computed<CurrencyModel> stars;
    private readonly Computed<CurrencyModel> energy;
    private readonly Computed<CurrencyModel> keys;
    private readonly Computed<IReadOnlyList<CurrencyModel>> inventoryCurrencies;
    private readonly Computed<bool> isResourcesCategoryEmpty;
    private readonly Computed<bool> canRefillAnyNow;

    public CurrenciesModel(Lifetime lifetime, LookupCollection<CurrencyDef> defs, UdRepo<CurrencyData> data)
        : base(lifetime, defs, data.Lookup)
    {
        coins = new Computed<CurrencyModel>(lifetime, () => Get(CoreConstants.Game.Currencies.COINS));
        gems = new Computed<CurrencyModel>(lifetime, () => Get(CoreConstants.Game.Currencies.GEMS));
        stars = new Computed<CurrencyModel>(lifetime, () => Get(CoreConstants.Game.Currencies.STARS));
        energy = new Computed<CurrencyModel>(lifetime, () => Get(CoreConstants.Game.Currencies.ENERGY));
        keys = new Computed<CurrencyModel>(lifetime, () => Get(CoreConstants.Game.Currencies.CHEST_KEY));
        inventoryCurrencies = new Computed<IReadOnlyList<CurrencyModel>>(lifetime, ComputeInventoryCurrencies);
        // Built on InventoryCurrencies, so it follows the same filter: a marked currency with
        // amount 0 still leaves the category empty.
        isResourcesCategoryEmpty = new Computed<bool>(lifetime, () => InventoryCurrencies.Count == 0);
        canRefillAnyNow = new Computed<bool>(lifetime, ComputeCanRefillAnyNow);
    }

    /// <summary>All currency models in definition order (the order the start-up creates their records in).</summary>
    public IReadOnlyList<CurrencyModel> AllValue => Values;

    public CurrencyModel Coins => coins.Value;

    public CurrencyModel Gems => gems.Value;

    public CurrencyModel Stars => stars.Value;

    public CurrencyModel Energy => energy.Value;

    public CurrencyModel Keys => keys.Value;

    /// <summary>The currencies the inventory lists: those so marked with an amount above 0.</summary>
    public IReadOnlyList<CurrencyModel> InventoryCurrencies => inventoryCurrencies.Value;

    public bool IsResourcesCategoryEmpty => isResourcesCategoryEmpty.Value;

    /// <summary>Read every frame by the refill system.</summary>
    public bool CanRefillAnyNow => canRefillAnyNow.Value;

    /// <summary>Registers every boost that <paramref name="currencyBoostDef"/> lists on the currency of <paramref name="key"/>.</summary>
    public void RegisterBoosts(Lifetime lifetime, string key, CurrencyBoostDef currencyBoostDef, FormulaContext<BigDouble>? context, BoostInfo info)
    {
        ArgumentNullException.ThrowIfNull(currencyBoostDef);
        var model = Get(key);
        foreach (var pair in currencyBoostDef.GetAllBoosts())
        {
            // The caller's lifetime is passed on, not this model's, so the caller decides which
            // lifetime the boosts are registered under. The parameter of each pair selects whether
            // the cap or the refill amount is boosted.
            model.RegisterBoost(lifetime, pair.parameter, pair.boost, context, info);
        }
    }

    /// <summary>
    /// Tests the saved Amount, not the one reduced by delayed rewards: with 5 saved and 5 still
    /// flying, the currency is already listed.
    /// </summary>
    private List<CurrencyModel> ComputeInventoryCurrencies() =>
        ModelLists.Where(Values, static c => c.Def.showInInventory && c.Amount > 0);

    /// <summary>
    /// Also true when a refillable currency below its cap has no period running, because its
    /// seconds left are then 0; the refill run uses that to start the period. With a 60 second
    /// period, 45 seconds elapsed leave 15 and give false.
    /// </summary>
    private bool ComputeCanRefillAnyNow() => ModelLists.Any(Values, static c => c.CanRefillNow);
}
