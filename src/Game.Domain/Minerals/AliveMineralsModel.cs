using System.Diagnostics.CodeAnalysis;
using Game.Domain.Defs;
using Game.Domain.Defs.Minerals;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Minerals;

/// <summary>One deposit standing in the current location.</summary>
public sealed class AliveMineralModel : Model<MineralDef, AliveMineralData>
{
    private readonly MineralsModel minerals;
    private readonly MineralExtrasModel extras;
    private readonly Computed<MineralModel> family;
    private readonly Computed<MineralExtraModel> extra;
    private readonly Atom<bool> inAttackPending = new(false);

    public AliveMineralModel(Lifetime lifetime, MineralDef def, AliveMineralData data, MineralsModel minerals, MineralExtrasModel extras)
        : base(lifetime, def, data)
    {
        this.minerals = minerals;
        this.extras = extras;
        family = new Computed<MineralModel>(lifetime, () => this.minerals.Get(Key));
        extra = new Computed<MineralExtraModel>(lifetime, ComputeExtra);
    }

    public string Key => Def.key;

    /// <summary>The saved record's key.</summary>
    public string Guid => Data.MyKey!;

    /// <summary>The spawn point's index in the location's mineral list.</summary>
    public int Index => Data.Index.Value;

    public int Health => Data.Health.Value;

    public bool Destroyed => Data.Destroyed.Value;

    public int Hits => Data.Hits.Value;

    public bool WasAttacked => Hits > 0;

    /// <summary>The power multiplier fixed at the first hit; 0 before it.</summary>
    public int AttackPowerMultiplier => Data.PowerMultiplier.Value;

    public MineralModel Family => family.Value;

    public MineralExtraModel Extra => extra.Value;

    /// <summary>Set by the world when a hit lands; the update pass runs the attack for it. Not saved.</summary>
    public bool InAttackPending => inAttackPending.Value;

    public void SetIsAttackPending(bool value) => inAttackPending.Value = value;

    // An extra removed by a content update would otherwise break every attack on this deposit.
    private MineralExtraModel ComputeExtra()
    {
        var key = SavedKeyFallback.Resolve(Data.MineralExtraKey.Value, k => extras.TryGet(k, out _), CoreConstants.Game.MineralExtras.NOTHING, "mineral extra of deposit " + Guid);
        return extras.Get(key!);
    }
}

public sealed class AliveMineralsModel : KeyedMultiInstanceModel<MineralDef, AliveMineralData, AliveMineralModel>
{
    public AliveMineralsModel(Lifetime lifetime, LookupCollection<MineralDef> defs, UdRepo<AliveMineralData> data)
        : base(lifetime, defs, data.Lookup, static record => record.MineralKey.Value)
    {
    }

    public IReadOnlyList<AliveMineralModel> AllValues => Values;

    /// <summary>The first deposit standing on spawn point <paramref name="spIndex"/>.</summary>
    public bool TryFindBySpIndex(int spIndex, [NotNullWhen(true)] out AliveMineralModel? model) =>
        TryFind(spIndex, static (index, m) => m.Index == index, out model);
}
