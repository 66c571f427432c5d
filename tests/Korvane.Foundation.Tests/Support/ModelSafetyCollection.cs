using Xunit;

namespace Korvane.Foundation.Tests.Support;

/// <summary>
/// The phase stack of model safety is process-wide: every test that opens phases or builds keyed
/// collections (which open one per element) runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModelSafetyCollection
{
    public const string Name = "Model safety phase stack";
}
