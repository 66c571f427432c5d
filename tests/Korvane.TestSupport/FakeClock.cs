using Korvane;
using Korvane.Notifications;
using Korvane.Numerics;

namespace Korvane.TestSupport;

/// <summary>
/// The one clock of the tests: it stands still until the test moves it. It serves as the device's
/// clock (a <see cref="TimeProvider"/>, under the real time service), as the game clock itself
/// (<see cref="ITimeService"/>, for hosts that install no time service) and as the device-local clock
/// of notifications (<see cref="ILocalClock"/>, kept apart in <see cref="LocalNow"/>). As the game clock
/// of a hub without a time service it can act as the real one does for reactive readers
/// (<see cref="FollowsFrames"/>): a reader reads it again every frame, and moving it makes them stale.
/// </summary>
public sealed class FakeClock : TimeProvider, ITimeService, ILocalClock
{
    /// <summary>Where a clock starts unless a test says otherwise: 2026-01-05 10:00 UTC.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 5, 10, 0, 0, TimeSpan.Zero);

    private DateTime utc;

    public FakeClock()
        : this(DefaultStart)
    {
    }

    public FakeClock(DateTimeOffset start)
    {
        utc = start.UtcDateTime;
        LocalNow = DateTime.SpecifyKind(utc, DateTimeKind.Local);
    }

    /// <summary>A clock whose game time starts at <paramref name="start"/> (a default game time is the earliest one).</summary>
    public FakeClock(GameTime start)
    {
        utc = start.time;
        LocalNow = DateTime.SpecifyKind(utc, DateTimeKind.Local);
    }

    /// <summary>The device's time in UTC.</summary>
    public DateTimeOffset UtcNow
    {
        get => new(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeSpan.Zero);
        set => Set(value);
    }

    /// <summary>The game time, without marking the reader as depending on the frame.</summary>
    public GameTime Current => new() { time = utc };

    /// <summary>Whether reactive readers of <see cref="Now"/> read it again every frame and go stale when it moves, as with the real game clock.</summary>
    public bool FollowsFrames { get; init; }

    /// <summary>The game time.</summary>
    public GameTime Now
    {
        get
        {
            if (FollowsFrames)
            {
                Ticker.TickEveryFrame();
            }

            return Current;
        }

        set => Set(value);
    }

    /// <summary>The device-local time notifications are scheduled by; moved only by setting it.</summary>
    public DateTime LocalNow { get; set; }

    DateTime ILocalClock.Now => LocalNow;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public bool InPast(GameTime time) => time < Now;

    public bool InFuture(GameTime time) => time > Now;

    public void Advance(TimeSpan span) => SetUtc(utc + span);

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void Set(DateTimeOffset time) => SetUtc(time.UtcDateTime);

    public void Set(GameTime time) => SetUtc(time.time);

    private void SetUtc(DateTime time)
    {
        utc = time;
        if (FollowsFrames)
        {
            Ticker.FrameTicker.Invalidate();
        }
    }
}
