using Korvane;

namespace Game.UI.Flows.LocationEvents;

/// <summary>The blacksmith visit: under the fade curtain, its screen stays until the player closes it.</summary>
public readonly record struct PlayBlacksmithLocationEventFlow(string locationBlacksmithKey) : IFlow;
