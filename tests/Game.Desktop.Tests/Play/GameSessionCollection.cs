using Xunit;

namespace Game.Desktop.Tests.Play;

/// <summary>Game sessions share the process's world and hub: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSessionCollection
{
    public const string Name = "Game sessions";
}
