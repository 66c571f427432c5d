using Korvane;

namespace Game.UI.Flows;

/// <summary>Opens the mastery tab: switches the open mastery and inventory screen to it, or pushes the mastery menu.</summary>
public readonly record struct OpenMasteryMenuFlow : IFlow;

/// <summary>Opens the inventory tab behind the star lock "inventory".</summary>
public readonly record struct OpenInventoryMenuFlow : IFlow;

/// <summary>Opens the shop behind the star lock "shop", or says it is coming soon.</summary>
public readonly record struct OpenShopFlow : IFlow;

/// <summary>Pushes the star road screen.</summary>
public readonly record struct OpenStarRoadMenuFlow : IFlow;

/// <summary>Pushes the daily rewards screen behind the star lock "daily_rewards".</summary>
public readonly record struct OpenDailyRewardsMenuFlow : IFlow;

/// <summary>Pushes the submenu.</summary>
public readonly record struct OpenSubmenuFlow : IFlow;
