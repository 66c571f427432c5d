using Xunit;

namespace Korvane.Foundation.Tests.Diagnostics;

/// <summary>
/// Tests that take stopwatches out of the timers' pool and hand them back by hand run alone: the pool
/// serves the whole process, so a boot beside them could take the very stopwatch a test hands back
/// twice, and each would then see the other's fault.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StopwatchPoolCollection
{
    public const string Name = "Stopwatch pool";
}
