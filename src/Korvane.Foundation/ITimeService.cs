using Korvane.Numerics;

namespace Korvane;

/// <summary>
/// The game clock: the current UTC time plus the testers' cheat offset. Every time-dependent rule
/// reads the time here, never from the system clock, and a reactive value that reads
/// <see cref="Now"/> becomes stale every frame.
/// </summary>
public interface ITimeService
{
    GameTime Now { get; }

    /// <summary>True when <paramref name="time"/> is strictly earlier than <see cref="Now"/>.</summary>
    bool InPast(GameTime time);

    /// <summary>True when <paramref name="time"/> is strictly later than <see cref="Now"/>.</summary>
    bool InFuture(GameTime time);
}
