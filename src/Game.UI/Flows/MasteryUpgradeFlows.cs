using Korvane;

namespace Game.UI.Flows;

/// <summary>Upgrades one power when both its costs are covered, then plays its upgrade and reward animations.</summary>
public readonly record struct PowerUpgradeFlow(string powerKey) : IFlow;

/// <summary>
/// Upgrades one mineral's mastery level. <paramref name="upgradeAllowedByUi"/> is false for a tap on
/// the disabled button: the flow then changes nothing.
/// </summary>
public readonly record struct MineralUpgradeFlow(string mineralKey, bool upgradeAllowedByUi) : IFlow;
