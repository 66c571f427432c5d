using Korvane.Boosts;

namespace Game.Domain.Defs.GlobalVars;

/// <summary>The boosted parameter of a global variable: its value.</summary>
public enum GlobalVarParameter
{
    Value = 0,
}

public static class GlobalVarParameterExtensions
{
    /// <summary>The parameters whose boosted value is a percent; none so far.</summary>
    public static readonly IReadOnlyList<GlobalVarParameter> Percents = [];

    public static BoostOutputType GetBoostOutputType(this GlobalVarParameter parameter) =>
        Percents.Contains(parameter) ? BoostOutputType.Percent : BoostOutputType.Value;
}
