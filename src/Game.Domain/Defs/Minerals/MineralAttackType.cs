namespace Game.Domain.Defs.Minerals;

/// <summary>How a deposit is mined; chooses the power that hits it and the hero's tool.</summary>
public enum MineralAttackType
{
    Mining = 1,
    Gathering = 2,
    Chopping = 3,
    Digging = 4,
    Recycling = 5,
}

public static class MineralAttackTypeExtensions
{
    /// <summary>The power currency of the attack type ("mining_power" ...).</summary>
    public static string GetPowerCurrencyKey(this MineralAttackType type) => type switch
    {
        MineralAttackType.Mining => CoreConstants.Game.Currencies.MINING_POWER,
        MineralAttackType.Gathering => CoreConstants.Game.Currencies.GATHERING_POWER,
        MineralAttackType.Chopping => CoreConstants.Game.Currencies.CHOPPING_POWER,
        MineralAttackType.Digging => CoreConstants.Game.Currencies.DIGGING_POWER,
        MineralAttackType.Recycling => CoreConstants.Game.Currencies.RECYCLING_POWER,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The hero's power parameter of the attack type.</summary>
    public static Heroes.HeroParameter GetHeroParameter(this MineralAttackType type) => type switch
    {
        MineralAttackType.Mining => Heroes.HeroParameter.MiningPower,
        MineralAttackType.Gathering => Heroes.HeroParameter.GatheringPower,
        MineralAttackType.Chopping => Heroes.HeroParameter.ChoppingPower,
        MineralAttackType.Digging => Heroes.HeroParameter.DiggingPower,
        MineralAttackType.Recycling => Heroes.HeroParameter.RecyclingPower,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
