using Game.Domain.Defs.MineralExtras;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Minerals;

/// <summary>A bonus a deposit may carry: extra currencies paid when it is destroyed.</summary>
public sealed class MineralExtraModel : Model<MineralExtraDef, MineralExtraData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> available;

    public MineralExtraModel(Lifetime lifetime, MineralExtraDef def, MineralExtraData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        available = new Computed<bool>(lifetime, () => Def.condition.Calc(ctx));
    }

    public string Key => Def.key;

    /// <summary>The weight of this extra when a deposit's extra is drawn.</summary>
    public float Probability => Def.probability;

    public int RewardsCount => Def.rewards.Count;

    public bool Available => available.Value;

    /// <summary>The currency and amount of reward <paramref name="index"/>; false with no key and 0 outside the list.</summary>
    public bool TryGetRewardCurrencyByIndex(int index, out string? currencyKey, out int amount) =>
        Def.TryGetRewardCurrencyByIndex(index, out currencyKey, out amount);
}

public sealed class MineralExtrasModel : KeyedSingleInstanceModel<MineralExtraDef, MineralExtraData, MineralExtraModel>
{
    public MineralExtrasModel(Lifetime lifetime, LookupCollection<MineralExtraDef> defs, UdRepo<MineralExtraData> data)
        : base(lifetime, defs, data.Lookup)
    {
    }

    public IReadOnlyList<MineralExtraModel> AllValues => Values;

    /// <summary>The extras whose condition holds now, in saved order; worked out at each read (only regeneration reads it).</summary>
    public IReadOnlyList<MineralExtraModel> AvailableValues => ModelLists.Where(Values, static e => e.Available);
}
