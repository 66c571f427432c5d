using Korvane;

namespace Game.UI.Flows.LocationEvents;

/// <summary>Shows the chest the activation picked and claims or declines it by the player's answer.</summary>
public readonly record struct PlayChestLocationEventFlow(string locationChestKey) : IFlow;
