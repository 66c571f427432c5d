using System.Diagnostics;

namespace Korvane.Platform.Net;

/// <summary>A clock that only moves forward, for measuring how long something takes.</summary>
public interface IMonotonicClock
{
    /// <summary>Time since an arbitrary fixed origin.</summary>
    TimeSpan Elapsed { get; }
}

/// <summary>The machine's high-resolution stopwatch clock.</summary>
public sealed class SystemMonotonicClock : IMonotonicClock
{
    public static SystemMonotonicClock Instance { get; } = new();

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0);
}

/// <summary>A clock that moves only when told to; for tests.</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(by), "A monotonic clock cannot go back");
        }

        Elapsed += by;
    }
}
