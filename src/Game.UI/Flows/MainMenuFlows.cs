using Korvane;

namespace Game.UI.Flows;

/// <summary>Steps the power multiplier to the next available value behind the star lock "power_multiplier".</summary>
public readonly record struct IncrementCurrentPowerMultiplierFlow : IFlow;
