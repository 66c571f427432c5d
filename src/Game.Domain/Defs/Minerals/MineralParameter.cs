using Korvane.Boosts;

namespace Game.Domain.Defs.Minerals;

/// <summary>The boosted parameters of a mineral.</summary>
public enum MineralParameter
{
    Coins = 0,
}

public static class MineralParameterExtensions
{
    /// <summary>The parameters whose boosted value is a percent; none so far.</summary>
    public static readonly IReadOnlyList<MineralParameter> Percents = [];

    public static BoostOutputType GetBoostOutputType(this MineralParameter parameter) =>
        Percents.Contains(parameter) ? BoostOutputType.Percent : BoostOutputType.Value;
}
