using Game.Domain.CollectibleCards;
using Game.Domain.DailyRewards;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Reactive;

namespace Game.Domain.Notifiers;

/// <summary>
/// The counts on the menu buttons that lead to something new. Each is worked out at every read from
/// reactive sources, so a bound badge refreshes when any of them changes.
/// </summary>
public sealed class NotifiersModel(
    Lifetime lifetime,
    MineralsModel minerals,
    PowersModel powers,
    BrokenCardsModel brokenCards,
    DailyRewardsModel dailyRewards,
    StarLocksModel starLocks,
    GamePropertiesModel properties) : Model(lifetime)
{
    /// <summary>Minerals and powers that can be upgraded.</summary>
    public int MasteryMenu => minerals.Notifier + powers.Notifier;

    /// <summary>Broken cards that can be repaired.</summary>
    public int InventoryMenu => brokenCards.Notifier;

    /// <summary>1 while the active daily-reward set has a day to claim.</summary>
    public int DailyRewards => dailyRewards.TryGetActiveDaily(out var active) && active.HasAnyAvailableReward ? 1 : 0;

    /// <summary>1 from the shop's unlock until its first visit.</summary>
    public int Shop => UnlockedAndNotVisited(CoreConstants.Game.StarLocks.SHOP, GameProperties.Booleans.ShopVisited);

    /// <summary>1 from the star road's unlock until its first visit; the road opens with the "inventory" lock.</summary>
    public int StarRoad => UnlockedAndNotVisited(CoreConstants.Game.StarLocks.INVENTORY, GameProperties.Booleans.StarRoadVisited);

    public int SubMenu => MasteryMenu + brokenCards.Notifier + DailyRewards + Shop + StarRoad;

    private int UnlockedAndNotVisited(string starLockKey, BoolGamePropertyName visited) =>
        starLocks.TryGet(starLockKey, out var starLock) && starLock.CurrentLevel > 0 && !properties.Get(visited) ? 1 : 0;
}
