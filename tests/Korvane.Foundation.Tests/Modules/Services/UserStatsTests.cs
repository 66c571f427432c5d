/*
 * Checks the counters and dates that UserStatsModule writes when the application starts.
 * Installing a new module on the same ServicesHost stands for another start, because host.Stats
 * keeps its values between installs. The tests set host.Clock before an install to choose the
 * moment of that start, so the order of clock change and install matters.
 */
using Korvane.Modules.Services;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Services;

public sealed class UserStatsTests
{
    [Fact]
    public void The_first_start_fills_every_counter_and_later_starts_count_sessions_days_and_keep_the_first_version()
    {
        using var host = new ServicesHost();
        var stats = host.Stats;
        // Taken before the install, since both the play-day stamp and the first open time must
        // equal the moment of the start.
        var first = host.Clock.Now;

        host.Install(new UserStatsModule(() => "1.0.0"));
        Assert.Equal((1, "1.0.0", 1, first, first), (stats.SessionsCount.Value, stats.InstallGameVersion.Value, stats.PlayedDaysCount.Value, stats.LastPlayedDaysCountUpdateDate.Value, stats.FirstOpenTime.Value));
        Assert.True(stats.IsFirstSession());

        // Later the same UTC day, after an update of the application: only the session counts.
        host.Clock.Now = ServicesHost.At("2026-03-01 23:59");
        host.Install(new UserStatsModule(() => "1.1.0"));
        Assert.Equal((2, "1.0.0", 1, first), (stats.SessionsCount.Value, stats.InstallGameVersion.Value, stats.PlayedDaysCount.Value, stats.LastPlayedDaysCountUpdateDate.Value));
        Assert.False(stats.IsFirstSession());

        // Ten days later (a debug offset shows the same way): one more play day, stamped with the whole moment.
        var later = ServicesHost.At("2026-03-11 00:01");
        host.Clock.Now = later;
        host.Install(new UserStatsModule(() => "1.1.0"));
        // Ten days without a start add one play day, not ten: the count goes from 1 to 2. The
        // stamp keeps 00:01 and is not cut to midnight.
        Assert.Equal((3, 2, later), (stats.SessionsCount.Value, stats.PlayedDaysCount.Value, stats.LastPlayedDaysCountUpdateDate.Value));
        Assert.False(host.UserData.Root.TryGetActiveTransaction(out _));
    }

    [Fact]
    public void Sessions_and_play_days_stay_at_the_largest_int_instead_of_wrapping()
    {
        using var host = new ServicesHost();
        var stats = host.Stats;
        host.Install(new UserStatsModule(() => "1"));
        // Puts both counters at the limit, where a plain increment would wrap to int.MinValue.
        using (host.UserData.Root.BeginTransactionScope("test"))
        {
            (stats.SessionsCount.Value, stats.PlayedDaysCount.Value) = (int.MaxValue, int.MaxValue);
        }

        // The day has to change, or the play-day counter would not be due for an increment and its
        // limit would go untested.
        host.Clock.Now = ServicesHost.At("2026-03-05 08:00");
        host.Install(new UserStatsModule(() => "1"));

        Assert.Equal((int.MaxValue, int.MaxValue), (stats.SessionsCount.Value, stats.PlayedDaysCount.Value));
        Assert.False(stats.IsFirstSession());
    }

    [Fact]
    public void The_first_open_follows_each_start_until_one_second_of_play_was_counted()
    {
        using var host = new ServicesHost();
        var stats = host.Stats;
        host.Install(new UserStatsModule(() => "1"));

        var second = ServicesHost.At("2026-03-02 08:00");
        host.Clock.Now = second;
        host.Install(new UserStatsModule(() => "1"));
        // Playtime is still 0, so the second start replaces the first open time.
        Assert.Equal(second, stats.FirstOpenTime.Value);

        // One counted second is enough to freeze the first open time: the start on 3 March keeps
        // the value of 2 March.
        stats.PlaytimeSeconds.Value = 1;
        host.Clock.Now = ServicesHost.At("2026-03-03 08:00");
        host.Install(new UserStatsModule(() => "1"));
        Assert.Equal(second, stats.FirstOpenTime.Value);
    }

    [Fact]
    public void A_failing_install_leaves_no_transaction_open()
    {
        using var host = new ServicesHost();
        var module = new UserStatsModule(() => throw new InvalidOperationException("no version"));
        // Any exception type is accepted, because the install may wrap the one thrown by the
        // version delegate.
        Assert.ThrowsAny<Exception>(() => host.Install(module));
        Assert.False(host.UserData.Root.TryGetActiveTransaction(out _));
        // The session count is back at, or still at, zero, so a failed start does not count as a
        // session.
        Assert.Equal(0, host.Stats.SessionsCount.Value);
    }
}
