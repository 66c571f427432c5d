using Xunit;

namespace Korvane.Foundation.Tests.Modules.UserData;

/// <summary>The tests that publish a hub (App.Current) or capture the process-wide log run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "User-data module: hub and log";
}
