/*
 * Puts a model over each chest definition and its saved record, and lists the chests that can
 * currently appear. A chest's availability comes from its definition's condition, evaluated in a
 * formula context built on the shared one, and the collection filters by it. The draw and the
 * opening are not done here; these models supply the weight, rewards and cost for them.
 */
using Game.Domain.Currencies;
using Game.Domain.Defs.LocationChests;
using Game.Domain.UserData.LocationEvents;
using Korvane;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Models.LocationChests;

/// <summary>One kind of chest: its weight in the draw, its rewards and what opening it costs.</summary>
public sealed class LocationChestModel : Model<LocationChestDef, LocationChestData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> isAvailable;
    private readonly Computed<DropDef[]> rewards;
    private readonly Computed<CurrencyModel> unlockCurrency;

    public LocationChestModel(Lifetime lifetime, LocationChestDef def, LocationChestData data, CurrenciesModel currencies, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        // Only a valid condition can make a chest unavailable; a missing or invalid one gives true
        // without calling Calc.
        isAvailable = new Computed<bool>(lifetime, () => Def.condition is not { IsValid: true } condition || condition.Calc(ctx));
        // The spread builds a new array, so replacing an element of it leaves the definition's own
        // collection unchanged.
        rewards = new Computed<DropDef[]>(lifetime, () => [.. Def.rewards]);
        // The definition holds just a key, which must name a currency that CurrenciesModel can
        // look up.
        unlockCurrency = new Computed<CurrencyModel>(lifetime, () => currencies.Get(Def.unlockCurrencyKey));
    }

    public string Key => Def.key;

    /// <summary>True without a condition.</summary>
    public bool IsAvailable => isAvailable.Value;

    /// <summary>The chest's weight in the draw among available chests.</summary>
    public float Probability => Def.probability;

    public DropDef[] Rewards => rewards.Value;

    public CurrencyModel UnlockCurrency => unlockCurrency.Value;

    public int UnlockCost => Def.unlockCost;

    public bool IsMegaChest => Def.isMegaChest;

    public bool Active => Data.Active.Value;
}

public sealed class LocationChestsModel : KeyedSingleInstanceModel<LocationChestDef, LocationChestData, LocationChestModel>
{
    private readonly Computed<IReadOnlyList<LocationChestModel>> available;

    public LocationChestsModel(Lifetime lifetime, LookupCollection<LocationChestDef> defs, UdRepo<LocationChestData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        // Keeps the order of Values, and is empty when every chest's condition is false.
        available = new Computed<IReadOnlyList<LocationChestModel>>(lifetime, () => Values.Where(static c => c.IsAvailable).ToList());
    }

    public IReadOnlyList<LocationChestModel> AllValues => Values;

    public IReadOnlyList<LocationChestModel> AvailableValues => available.Value;
}
