using Game.Domain.Currencies;
using Game.Domain.Defs.Biomes;
using Game.Domain.Minerals;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Locations;

/// <summary>
/// A biome: a group of locations unlocked with stars, with the mastery progress over its minerals.
/// Minerals and biomes read each other, so the other models arrive by field injection after both exist.
/// </summary>
public sealed class BiomeModel : Model<BiomeDef, BiomeData>
{
    [Inject]
    private CurrenciesModel currencies = null!;

    [Inject]
    private MineralsModel minerals = null!;

    [Inject]
    private LocationsModel locations = null!;

    private readonly FormulaContext<int> ctx;
    private readonly Atom<bool?> expandedInMasteryMenuByUser = new(null);
    private readonly Computed<bool> available;
    private readonly Computed<int> locationsCount;
    private readonly Computed<bool> hasEnoughStarsToReward;
    private readonly Computed<int> currentMineralUpgrades;
    private readonly Computed<int> totalMineralUpgrades;
    private readonly Computed<bool> isAllMineralMaxed;
    private readonly Computed<bool> hasAnyAvailableUpgrade;
    private readonly Computed<bool> hasAnyUpgradableUpgrade;
    private readonly Computed<bool> expandedInMasteryMenu;

    public BiomeModel(Lifetime lifetime, BiomeDef def, BiomeData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        available = new Computed<bool>(lifetime, () => Def.condition is not { IsValid: true } condition || condition.Calc(ctx));
        locationsCount = new Computed<int>(lifetime, ComputeLocationsCount);
        hasEnoughStarsToReward = new Computed<bool>(lifetime, () => currencies.Stars.IsEnough(RequiredStars));
        currentMineralUpgrades = new Computed<int>(lifetime, () => SumOverMinerals(static m => m.Level));
        totalMineralUpgrades = new Computed<int>(lifetime, () => SumOverMinerals(static m => m.MaxLevel));
        isAllMineralMaxed = new Computed<bool>(lifetime, () => CurrentMineralUpgrades >= TotalMineralUpgrades);
        hasAnyAvailableUpgrade = new Computed<bool>(lifetime, () => IsUnlocked && !IsAllMineralMaxed);
        hasAnyUpgradableUpgrade = new Computed<bool>(lifetime, ComputeHasAnyUpgradableUpgrade);
        expandedInMasteryMenu = new Computed<bool>(lifetime, () => expandedInMasteryMenuByUser.Value ?? HasAnyAvailableUpgrade);
    }

    public string Key => Def.key;

    public int RequiredStars => Def.requiredStars;

    public int UnlockRewardEnergy => Def.unlockRewardEnergy;

    /// <summary>The fixed order of the biome's first locations; may be empty.</summary>
    public IReadOnlyList<string> InitialLocations => Def.initialLocations ?? (IReadOnlyList<string>)Array.Empty<string>();

    public bool IsUnlocked => Data.IsUnlocked.Value;

    public bool IsRewardGranted => Data.IsRewardGranted.Value;

    public int CompletedLocationCount => Data.CompletedLocationsCount.Value;

    public bool Available => available.Value;

    public int LocationsCount => locationsCount.Value;

    public bool HasEnoughStarsToReward => hasEnoughStarsToReward.Value;

    /// <summary>The levels reached over the biome's available minerals.</summary>
    public int CurrentMineralUpgrades => currentMineralUpgrades.Value;

    /// <summary>The levels there are over the biome's available minerals.</summary>
    public int TotalMineralUpgrades => totalMineralUpgrades.Value;

    /// <summary>True also for a biome without available minerals.</summary>
    public bool IsAllMineralMaxed => isAllMineralMaxed.Value;

    public bool HasAnyAvailableUpgrade => hasAnyAvailableUpgrade.Value;

    public bool HasAnyUpgradableUpgrade => hasAnyUpgradableUpgrade.Value;

    /// <summary>The player's own fold choice in the mastery menu, for this run only.</summary>
    public bool? ExpandedInMasteryMenuByUser => expandedInMasteryMenuByUser.Value;

    /// <summary>The player's choice when made, otherwise unfolded while an upgrade is available.</summary>
    public bool ExpandedInMasteryMenu => expandedInMasteryMenu.Value;

    public void SetExpandedInMasteryMenu(bool expanded) => expandedInMasteryMenuByUser.Value = expanded;

    private int ComputeLocationsCount() => ModelLists.Count(locations.AllLocations, l => l.Biome == Key);

    private int SumOverMinerals(Func<MineralModel, int> value)
    {
        var all = minerals.AllMinerals;
        long sum = 0;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Biome == Key)
            {
                sum += value(all[i]);
            }
        }

        return Saturation.ToInt(sum);
    }

    private bool ComputeHasAnyUpgradableUpgrade()
    {
        if (!HasAnyAvailableUpgrade)
        {
            return false;
        }

        var all = minerals.AllMinerals;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Biome == Key && all[i].CanBeUpgraded)
            {
                return true;
            }
        }

        return false;
    }
}

public sealed class BiomesModel : KeyedSingleInstanceModel<BiomeDef, BiomeData, BiomeModel>
{
    private readonly LookupCollection<BiomeDef> defs;
    private readonly Computed<BiomeModel?> closestBiomeToUnlock;

    public BiomesModel(Lifetime lifetime, LookupCollection<BiomeDef> defs, UdRepo<BiomeData> data)
        : base(lifetime, defs, data.Lookup)
    {
        this.defs = defs;
        closestBiomeToUnlock = new Computed<BiomeModel?>(lifetime, ComputeClosestBiomeToUnlock);
    }

    public IReadOnlyList<BiomeModel> AllValues => Values;

    /// <summary>The available biomes in definition order; worked out at each read (biomes are few).</summary>
    public IReadOnlyList<BiomeModel> AllBiomesOrdered =>
        ModelLists.Where(Values, static b => b.Available).OrderBy(b => defs.Items.IndexOf(b.Def)).ToList();

    /// <summary>The first available biome still locked; null when all are unlocked.</summary>
    public BiomeModel? ClosestBiomeToUnlock => closestBiomeToUnlock.Value;

    private BiomeModel? ComputeClosestBiomeToUnlock()
    {
        foreach (var biome in AllBiomesOrdered)
        {
            if (!biome.IsUnlocked)
            {
                return biome;
            }
        }

        return null;
    }
}
