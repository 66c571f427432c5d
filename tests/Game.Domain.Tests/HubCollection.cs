using Xunit;

namespace Game.Domain.Tests;

/// <summary>Tests that publish a hub as the current one run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HubCollection
{
    public const string Name = "Hub";
}
