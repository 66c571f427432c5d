using Game.Domain.Currencies;
using Game.Domain.Defs.Powers;
using Game.Domain.Minerals;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Powers;

/// <summary>What upgrading a power pays.</summary>
public readonly record struct PowerUpgradeReward(string currencyKey, int currencyAmount);

/// <summary>
/// The hero's strength for one attack type. Its level is the damage per hit; it is upgraded with two
/// currencies and counts as revealed once the player has met a mineral whose upgrade pays its currency.
/// </summary>
public sealed class PowerModel : Model<PowerDef, PowerData>
{
    public const string LevelVariable = "level";
    public const string RevealedVariablePrefix = "POWER_REVEALED_";

    private static readonly PowerUpgradeReward Reward = new(CoreConstants.Game.Currencies.STARS, 1);

    private readonly FormulaContext<int> ctx;
    private readonly CurrenciesModel currencies;
    private readonly MineralsModel minerals;
    private readonly Computed<int> rank;
    private readonly Computed<CurrencyModel> primaryUpgradeCurrency;
    private readonly Computed<CurrencyModel> secondaryUpgradeCurrency;

    public PowerModel(Lifetime lifetime, PowerDef def, PowerData data, AppSharedFormulaContext sharedContext, CurrenciesModel currencies, MineralsModel minerals)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        this.currencies = currencies;
        this.minerals = minerals;
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        ctx.RegisterVariable(LevelVariable, () => Data.Level.Value);
        var revealedName = RevealedVariablePrefix + def.key;
        if (!sharedContext.IsRegistered(revealedName))
        {
            sharedContext.RegisterVariable(revealedName, () => Revealed ? 1 : 0);
        }

        rank = new Computed<int>(lifetime, ComputeRank);
        primaryUpgradeCurrency = new Computed<CurrencyModel>(lifetime, () => this.currencies.Get(Def.primaryUpgradeCurrencyKey));
        secondaryUpgradeCurrency = new Computed<CurrencyModel>(lifetime, () => this.currencies.Get(Def.secondaryUpgradeCurrencyKey));
    }

    public string Key => Def.key;

    public int Level => Data.Level.Value;

    public int InitialLevel => Def.initialLevel;

    /// <summary>Some available, revealed mineral pays this power's primary currency as its upgrade reward.</summary>
    public bool Revealed => ModelLists.Any(minerals.AllMinerals, m => m.Revealed && m.UpgradeReward.currencyKey == Def.primaryUpgradeCurrencyKey);

    /// <summary>The index of the first rank threshold above the level; the last index once every threshold is reached.</summary>
    public int Rank => rank.Value;

    /// <summary>The level at which the next rank begins (the last threshold once it is reached); 0 without thresholds.</summary>
    public int LevelsToRankUp
    {
        get
        {
            var thresholds = Def.levelsToRankUp;
            return thresholds is { Count: > 0 } ? thresholds[Rank] : 0;
        }
    }

    public CurrencyModel PrimaryUpgradeCurrency => primaryUpgradeCurrency.Value;

    public int PrimaryUpgradeCost => Def.primaryUpgradeCost.Calc(ctx);

    public CurrencyModel SecondaryUpgradeCurrency => secondaryUpgradeCurrency.Value;

    public int SecondaryUpgradeCost => Def.secondaryUpgradeCost.Calc(ctx);

    /// <summary>Both costs are covered by what the player sees; amounts still flying to a counter do not count.</summary>
    public bool CanUpgrade =>
        PrimaryUpgradeCurrency.AmountWithDelayedVisualization >= PrimaryUpgradeCost
        && SecondaryUpgradeCurrency.AmountWithDelayedVisualization >= SecondaryUpgradeCost;

    public PowerUpgradeReward UpgradeReward => Reward;

    private int ComputeRank()
    {
        var thresholds = Def.levelsToRankUp;
        if (thresholds is not { Count: > 0 })
        {
            // Without thresholds there is a single rank.
            return 0;
        }

        var level = Level;
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] > level)
            {
                return i;
            }
        }

        return thresholds.Count - 1;
    }
}

public sealed class PowersModel : KeyedSingleInstanceModel<PowerDef, PowerData, PowerModel>
{
    private readonly Computed<IReadOnlyList<PowerModel>> revealedPowers;
    private readonly Computed<PowerModel> mining;
    private readonly Computed<PowerModel> digging;
    private readonly Computed<PowerModel> chopping;
    private readonly Computed<PowerModel> gathering;
    private readonly Computed<PowerModel> recycling;
    private readonly Computed<int> upgradableRevealedPowersCount;

    public PowersModel(Lifetime lifetime, LookupCollection<PowerDef> defs, UdRepo<PowerData> data)
        : base(lifetime, defs, data.Lookup)
    {
        revealedPowers = new Computed<IReadOnlyList<PowerModel>>(lifetime, ComputeRevealedPowers);
        mining = new Computed<PowerModel>(lifetime, () => Get(CoreConstants.Game.Powers.MINING));
        digging = new Computed<PowerModel>(lifetime, () => Get(CoreConstants.Game.Powers.DIGGING));
        chopping = new Computed<PowerModel>(lifetime, () => Get(CoreConstants.Game.Powers.CHOPPING));
        gathering = new Computed<PowerModel>(lifetime, () => Get(CoreConstants.Game.Powers.GATHERING));
        recycling = new Computed<PowerModel>(lifetime, () => Get(CoreConstants.Game.Powers.RECYCLING));
        upgradableRevealedPowersCount = new Computed<int>(lifetime, ComputeUpgradableRevealedPowersCount);
    }

    public IReadOnlyList<PowerModel> AllValues => Values;

    public IReadOnlyList<PowerModel> RevealedPowers => revealedPowers.Value;

    public PowerModel Mining => mining.Value;

    public PowerModel Digging => digging.Value;

    public PowerModel Chopping => chopping.Value;

    public PowerModel Gathering => gathering.Value;

    public PowerModel Recycling => recycling.Value;

    public int UpgradableRevealedPowersCount => upgradableRevealedPowersCount.Value;

    /// <summary>The powers' part of the mastery-menu badge.</summary>
    public int Notifier => UpgradableRevealedPowersCount;

    private List<PowerModel> ComputeRevealedPowers() => ModelLists.Where(Values, static p => p.Revealed);

    private int ComputeUpgradableRevealedPowersCount() => ModelLists.Count(RevealedPowers, static p => p.CanUpgrade);
}
