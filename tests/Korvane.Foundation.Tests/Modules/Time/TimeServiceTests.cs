/*
 * Checks that TimeService gives the device's UTC time plus the day and hour offsets stored as game
 * properties. The constructor connects the service to a fake clock, the model of a
 * GamePropertiesFixture and a lifetime that the tests can end. Tests move the clock or send offset
 * commands and then read Now, running a frame first where a reactive value has to catch up.
 * Dispose takes the parts down in reverse, with the process scope last.
 */
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Modules.Time;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Time;

public sealed class TimeServiceTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly GamePropertiesFixture game = new();
    private readonly FakeClock clock = new(new DateTimeOffset(2024, 3, 10, 12, 0, 0, TimeSpan.Zero));
    private readonly LifetimeController serviceLifetime = new();
    private readonly Ticker ticker;
    private readonly TimeService time;

    public TimeServiceTests()
    {
        ticker = Ticker.CreateTicker(game.Loop);
        time = new TimeService(serviceLifetime.Lifetime, game.Model, clock);
    }

    public void Dispose()
    {
        // The ticker and the service are built on the fixture, so they go before it. The process
        // scope was opened first and has to outlast them all.
        ticker.Destroy();
        serviceLifetime.Dispose();
        game.Dispose();
        processScope.Dispose();
    }

    /// <summary>
    /// UtcDateTime gives a value of kind Utc, the same kind that Now must return.
    /// </summary>
    private static GameTime At(DateTimeOffset instant) => new() { time = instant.UtcDateTime };

    /// <summary>
    /// Both offsets are written on each call, so passing 0 clears an earlier value. They go through
    /// commands, as game properties are changed by executing them.
    /// </summary>
    private void SetOffsets(float days, float hours)
    {
        game.Execute(new Korvane.GameProperties.SetFloatGamePropertyCommand(TimeGameProperties.DaysOffset, days));
        game.Execute(new Korvane.GameProperties.SetFloatGamePropertyCommand(TimeGameProperties.HoursOffset, hours));
    }

    [Fact]
    public void Without_offsets_Now_is_the_device_UTC_time()
    {
        Assert.Equal(At(clock.UtcNow), time.Now);
        Assert.Equal(DateTimeKind.Utc, time.Now.time.Kind);

        clock.UtcNow = clock.UtcNow.AddMinutes(3);
        Assert.Equal(At(clock.UtcNow), time.Now);
    }

    /// <summary>
    /// Days and hours are summed with their signs: 1.5 days are 36 hours, and minus 12 leaves 24.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -12f, 24.0)]
    [InlineData(0f, 2.5f, 2.5)]
    [InlineData(-1f, 0f, -24.0)]
    public void The_offsets_add_days_and_hours(float days, float hours, double expectedHours)
    {
        SetOffsets(days, hours);

        Assert.Equal(At(clock.UtcNow.AddHours(expectedHours)), time.Now);
        Assert.Equal(TimeSpan.FromHours(expectedHours), time.CheatOffset);
    }

    [Fact]
    public void InPast_and_InFuture_are_strict_and_see_the_offset()
    {
        var now = At(clock.UtcNow);
        // The present moment is neither past nor future; a single tick, 100 nanoseconds, to either
        // side decides it.
        Assert.False(time.InPast(now));
        Assert.False(time.InFuture(now));
        Assert.True(time.InPast(now.Add(TimeSpan.FromTicks(-1))));
        Assert.True(time.InFuture(now.Add(TimeSpan.FromTicks(1))));

        // With Now a day ahead, the moment 23 hours after the device time is already past, while
        // 25 hours after it is still to come.
        SetOffsets(1, 0);
        Assert.True(time.InPast(now.Add(TimeSpan.FromHours(23))));
        Assert.True(time.InFuture(now.Add(TimeSpan.FromHours(25))));
    }

    [Fact]
    public void A_reactive_value_of_Now_refreshes_every_frame_and_follows_an_offset_change_by_the_next_frame()
    {
        var computed = new Computed<GameTime>(serviceLifetime.Lifetime, () => time.Now);
        var seen = new List<GameTime>();
        // The reaction observes the computed value and collects what it sees, so the test can
        // check that changes are pushed and not just found on reading.
        Reactive.Reaction(serviceLifetime.Lifetime, () => computed.Value, seen.Add, fireImmediately: true);

        clock.UtcNow = clock.UtcNow.AddSeconds(1);
        // Moving the fake clock notifies nobody; it is the frame that makes the computed value
        // read the time again.
        game.Tick();
        Assert.Equal(At(clock.UtcNow), computed.Value);

        SetOffsets(0, 1);
        game.Tick();
        Assert.Equal(At(clock.UtcNow.AddHours(1)), computed.Value);
        Assert.Equal(At(clock.UtcNow.AddHours(1)), seen[^1]);
    }

    /// <summary>
    /// Besides NaN and the infinities there are finite values too large for a TimeSpan, whose range
    /// ends near 10.7 million days: 1e9 hours are about 41.7 million days.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, "time_days_offset")]
    [InlineData(float.PositiveInfinity, 0f, "time_days_offset")]
    [InlineData(0f, float.NegativeInfinity, "time_hours_offset")]
    [InlineData(1e30f, 0f, "time_days_offset")]
    [InlineData(0f, -1e9f, "time_hours_offset")]
    public void A_broken_saved_offset_counts_as_zero_and_is_reported(float days, float hours, string reported)
    {
        SetOffsets(days, 0.5f);
        // For the rows with broken hours, this replaces the first setting, so that the healthy
        // offset is then half a day.
        if (hours != 0)
        {
            SetOffsets(0.5f, hours);
        }

        using var log = CaptureLogSink.Attach();
        var now = time.Now;

        // The healthy offset still counts when the other is broken: 12 hours in the hour rows, 30
        // minutes in the day rows.
        var good = hours != 0 ? TimeSpan.FromDays(0.5) : TimeSpan.FromHours(0.5);
        Assert.Equal(At(clock.UtcNow + good), now);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Game property '" + reported + "' holds the clock offset", error, StringComparison.Ordinal);

        // Reported once per change, not at every read.
        _ = time.Now;
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Reading_the_time_after_the_service_lifetime_ended_fails()
    {
        // Reads once while the service is alive, so that a value kept from this read would be
        // caught if it were still served afterwards.
        _ = time.Now;
        // Dispose ends the same lifetime again after the test, so ending it twice has to be
        // harmless.
        serviceLifetime.Dispose();

        Assert.Throws<ObjectDisposedException>(() => time.Now);
        Assert.Throws<ObjectDisposedException>(() => time.InPast(default));
        Assert.Throws<ObjectDisposedException>(() => time.InFuture(default));
    }
}
