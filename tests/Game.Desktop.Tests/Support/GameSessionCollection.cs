using Xunit;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// Game sessions run one at a time: each keeps its hub and world in a scope of its own, but the screen
/// layer's registries (the currency-fly destinations, the sequencers) are still the process's. They run
/// beside the window tests, which start the program in processes of their own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameSessionCollection
{
    public const string Name = "Game sessions";
}
