using Korvane;

namespace Game.UI.Flows;

/// <summary>Trades cards at the blacksmith by one recipe, then opens what was received.</summary>
public readonly record struct BlacksmithExchangeFlow(string recipeKey, string cardKey) : IFlow;
