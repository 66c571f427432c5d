using Game.Domain.Defs;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Models;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Boosts;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.GlobalVars;

/// <summary>
/// A named tuning value: its definition's formula, raised by boosts, and published to every formula of
/// the game as "VAR_" followed by its key.
/// </summary>
public sealed class GlobalVarModel : Model<GlobalVarDef, GlobalVarData>
{
    public const string VariablePrefix = "VAR_";

    private readonly FormulaContext<BigDouble> ctx;
    private readonly BoostCollection<GlobalVarParameter> boosts;

    public GlobalVarModel(Lifetime lifetime, GlobalVarDef def, GlobalVarData data, AppSharedNumberFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        ctx = new FormulaContext<BigDouble>(lifetime, sharedContext);
        boosts = new BoostCollection<GlobalVarParameter>(lifetime, GlobalVarParameterExtensions.GetBoostOutputType);
        var name = VariablePrefix + def.key;
        if (!sharedContext.IsRegistered(name))
        {
            sharedContext.RegisterVariable(name, () => Value);
        }
    }

    public string Key => Def.key;

    /// <summary>The definition's value combined with every boost registered on it.</summary>
    public BigDouble Value => boosts.GetValue(GlobalVarParameter.Value);

    public override void Initialize()
    {
        base.Initialize();

        // The formula is evaluated at each evaluation of the boost, so variables it reads are followed.
        boosts.RegisterBoost(Lifetime, GlobalVarParameter.Value, BoostType.Additive, () => Def.value.Calc(ctx), BoostInfos.Initial);
    }

    public void RegisterBoost(Lifetime lifetime, GlobalVarParameter parameter, BigDoubleBoostDef? boostDef, FormulaContext<BigDouble>? context, BoostInfo info) =>
        boosts.RegisterBoost(lifetime, parameter, boostDef, context, info);
}

public sealed class GlobalVarsModel : KeyedSingleInstanceModel<GlobalVarDef, GlobalVarData, GlobalVarModel>
{
    public GlobalVarsModel(Lifetime lifetime, LookupCollection<GlobalVarDef> defs, UdRepo<GlobalVarData> data)
        : base(lifetime, defs, data.Lookup)
    {
    }

    public IReadOnlyList<GlobalVarModel> AllValues => Values;

    /// <summary>Registers every boost that <paramref name="globalVarBoostDef"/> lists on the variable of <paramref name="key"/>.</summary>
    public void RegisterBoosts(Lifetime lifetime, string key, GlobalVarBoostDef globalVarBoostDef, FormulaContext<BigDouble>? context, BoostInfo info)
    {
        ArgumentNullException.ThrowIfNull(globalVarBoostDef);
        var model = Get(key);
        foreach (var pair in globalVarBoostDef.GetAllBoosts())
        {
            model.RegisterBoost(lifetime, pair.parameter, pair.boost, context, info);
        }
    }
}
