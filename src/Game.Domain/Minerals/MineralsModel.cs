using Game.Domain.Defs.Minerals;
using Game.Domain.Defs;
using Game.Domain.Locations;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Boosts;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Minerals;

/// <summary>Every mineral the player can meet, with the lists and counts the mastery screens show.</summary>
public sealed class MineralsModel : KeyedSingleInstanceModel<MineralDef, MineralData, MineralModel>
{
    private readonly BiomesModel biomes;
    private readonly Computed<IReadOnlyList<MineralModel>> allMinerals;
    private readonly Computed<IReadOnlyList<MineralModel>> notZeroMinerals;
    private readonly Computed<IReadOnlyList<MineralModel>> craftedMinerals;
    private readonly Computed<int> upgradableMineralsCount;

    public MineralsModel(Lifetime lifetime, LookupCollection<MineralDef> defs, UdRepo<MineralData> data, BiomesModel biomes)
        : base(lifetime, defs, data.Lookup)
    {
        this.biomes = biomes;
        allMinerals = new Computed<IReadOnlyList<MineralModel>>(lifetime, () => ModelLists.Where(Values, static m => m.Available));
        notZeroMinerals = new Computed<IReadOnlyList<MineralModel>>(lifetime, () => ModelLists.Where(AllMinerals, static m => m.GetItemsOfRank(1) > 0));
        craftedMinerals = new Computed<IReadOnlyList<MineralModel>>(lifetime, () => ModelLists.Where(AllMinerals, static m => m.IsCrafted));
        upgradableMineralsCount = new Computed<int>(lifetime, ComputeUpgradableMineralsCount);
    }

    /// <summary>Every mineral with a model, available or not.</summary>
    public IReadOnlyList<MineralModel> AllValues => Values;

    /// <summary>The available minerals, in saved-record order.</summary>
    public IReadOnlyList<MineralModel> AllMinerals => allMinerals.Value;

    /// <summary>The available minerals holding items of the first rank.</summary>
    public IReadOnlyList<MineralModel> NotZeroMinerals => notZeroMinerals.Value;

    public IReadOnlyList<MineralModel> CraftedMinerals => craftedMinerals.Value;

    /// <summary>Available minerals of unlocked biomes that can be upgraded now.</summary>
    public int UpgradableMineralsCount => upgradableMineralsCount.Value;

    /// <summary>The minerals' part of the mastery-menu badge.</summary>
    public int Notifier => UpgradableMineralsCount;

    /// <summary>
    /// Registers the boosts <paramref name="boosts"/> lists on every mineral, and on every mineral
    /// created later, for as long as <paramref name="lifetime"/> lasts.
    /// </summary>
    public void RegisterBoostsForAll(Lifetime lifetime, MineralBoostDef boosts, FormulaContext<BigDouble>? boostParams, BoostInfo info)
    {
        ArgumentNullException.ThrowIfNull(boosts);
        ProcessEach(lifetime, mineral =>
        {
            foreach (var pair in boosts.GetAllBoosts())
            {
                mineral.RegisterBoost(lifetime, pair.parameter, pair.boost, boostParams, info);
            }
        });
    }

    private int ComputeUpgradableMineralsCount() =>
        ModelLists.Count(AllMinerals, m => biomes.Get(m.Biome).IsUnlocked && m.CanBeUpgraded);
}
