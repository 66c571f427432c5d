using Xunit;

namespace Korvane.Foundation.Tests.Boot;

/// <summary>
/// Tests that read what the real stopwatch measured (the boot's "boot_time" in whole seconds) run
/// alone, after the tests that run side by side, so that a busy machine does not stretch what they time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "Timed by the wall clock";
}
