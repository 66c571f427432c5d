/*
 * Gives tests a clock that stands still until Now is assigned.
 */
namespace Korvane.Foundation.Tests.Saving;

internal sealed class FixedClock : TimeProvider
{
    public FixedClock(DateTimeOffset now) => Now = now;

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;
}
