using Korvane.Boosts;

namespace Game.Domain.Defs.Heroes;

/// <summary>The hero's powers, one per attack type and in its order.</summary>
public enum HeroParameter
{
    MiningPower = 1,
    GatheringPower = 2,
    ChoppingPower = 3,
    DiggingPower = 4,
    RecyclingPower = 5,
}

public static class HeroParameterExtensions
{
    /// <summary>The parameters whose boosted value is a percent; none so far.</summary>
    public static readonly IReadOnlyList<HeroParameter> Percents = [];

    public static BoostOutputType GetBoostOutputType(this HeroParameter parameter) =>
        Percents.Contains(parameter) ? BoostOutputType.Percent : BoostOutputType.Value;
}
