using Game.Domain.Currencies;
using Game.Domain.Defs.PowerMultipliers;
using Game.Domain.UserData.Current;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Powers;

/// <summary>
/// A power multiplier: multiplies the energy a first hit costs and what a destroyed deposit pays.
/// Which ones may be chosen depends on the energy held.
/// </summary>
public sealed class PowerMultModel : Model<PowerMultDef, PowerMultData>
{
    private readonly CurrenciesModel currencies;
    private readonly Computed<bool> isAvailable;

    public PowerMultModel(Lifetime lifetime, PowerMultDef def, PowerMultData data, CurrenciesModel currencies)
        : base(lifetime, def, data)
    {
        this.currencies = currencies;
        isAvailable = new Computed<bool>(lifetime, () => IsAvailableForEnergy(this.currencies.Energy.Amount, MinEnergy, MaxEnergy));
    }

    public string Key => Def.key;

    public int MultiplierValue => Def.multiplier;

    public int? MinEnergy => Def.minEnergy;

    public int? MaxEnergy => Def.maxEnergy;

    public bool IsAvailable => isAvailable.Value;

    /// <summary>The lower bound is inclusive, the upper one exclusive; an absent bound does not limit.</summary>
    public static bool IsAvailableForEnergy(int currentEnergy, int? min, int? max) =>
        !(min is { } lower && currentEnergy < lower) && !(max is { } upper && currentEnergy >= upper);
}

public sealed class PowerMultsModel : KeyedSingleInstanceModel<PowerMultDef, PowerMultData, PowerMultModel>
{
    private readonly CurrentData current;
    private readonly Computed<PowerMultModel> currentMultiplier;
    private readonly Computed<IReadOnlyList<PowerMultModel>> availablesMults;
    private readonly Computed<PowerMultModel?> maxAvailableMultiplier;

    public PowerMultsModel(Lifetime lifetime, LookupCollection<PowerMultDef> defs, GameData gameData)
        : base(lifetime, defs, (gameData ?? throw new ArgumentNullException(nameof(gameData))).PowerMultiplier.Lookup)
    {
        current = gameData.Current;
        currentMultiplier = new Computed<PowerMultModel>(lifetime, () => Get(current.PowerMultiplierKey.Value!));
        availablesMults = new Computed<IReadOnlyList<PowerMultModel>>(lifetime, ComputeAvailablesMults);
        maxAvailableMultiplier = new Computed<PowerMultModel?>(lifetime, () => AvailablesMults is { Count: > 0 } list ? list[^1] : null);
    }

    public IReadOnlyList<PowerMultModel> AllValues => Values;

    /// <summary>The multiplier of the saved current key; throws when that key has no model.</summary>
    public PowerMultModel CurrentMultiplier => currentMultiplier.Value;

    /// <summary>The multipliers the energy allows, by multiplier value ascending (ties keep saved order).</summary>
    public IReadOnlyList<PowerMultModel> AvailablesMults => availablesMults.Value;

    /// <summary>The highest available multiplier (the last of equal highest values); null when none is available.</summary>
    public PowerMultModel? MaxAvailableMultiplier => maxAvailableMultiplier.Value;

    /// <summary>The highest available multiplier value last seen by the higher-multiplier check.</summary>
    public Atom<int?> LastHigherMultiplier { get; } = new(null);

    public Atom<bool> NeedToShowHigherMultiplierAvailable { get; } = new(false);

    public Atom<int> HigherMultiplierAvailableRemindersLeft { get; } = new(0);

    public Atom<GameTime> NextHigherMultiplierShowTime { get; } = new(default);

    // Sorted before filtering; the sort is stable, so equal values keep the saved order.
    private List<PowerMultModel> ComputeAvailablesMults() =>
        Values.OrderBy(static m => m.MultiplierValue).Where(static m => m.IsAvailable).ToList();
}
