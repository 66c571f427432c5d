/*
 * Follows play time from frame updates to stored statistics, analytics and game properties.
 * PlayTimeSystem turns elapsed frame time into seconds, and at a full sixty a minute is added,
 * reported and copied to the properties. Tests that need those effects install PlaytimeModule in a
 * ServicesHost and run commands on the default world. The other tests cover the console variable,
 * hours since install and the behaviour at the largest int.
 */
using Korvane.Foundation.Tests.Modules.Services;
using Korvane.GameProperties;
using Korvane.Modules.Services;
using Korvane.Playtime;
using Xunit;

namespace Korvane.Foundation.Tests.Playtime;

public sealed class PlaytimeTests
{
    /// <summary>
    /// Columns are frame lengths, expected whole seconds and the carried remainder. A 3.5 s frame
    /// counts one second and carries 2.5; two empty frames then count two more, and further empty
    /// frames leave the last 0.5 alone.
    /// </summary>
    public static TheoryData<float[], int, float> Frames => new()
    {
        { [0.25f, 0.25f, 0.25f], 0, 0.75f },
        { [0.25f, 0.25f, 0.25f, 0.25f], 1, 0f },
        { [3.5f], 1, 2.5f },
        { [3.5f, 0f, 0f], 3, 0.5f },
        { [3.5f, 0f, 0f, 0f, 0f], 3, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void At_most_one_second_is_counted_per_frame_and_the_rest_is_carried(float[] frames, int seconds, float carried)
    {
        using var host = new ServicesHost();
        var system = new PlayTimeSystem(host.Stats);
        foreach (var frame in frames)
        {
            system.OnUpdate(frame);
        }

        Assert.Equal(seconds, host.Stats.PlaytimeSeconds.Value);
        Assert.Equal(carried, host.Stats.PlaytimeElapsed.Value, 5);
    }

    [Fact]
    public void Every_sixtieth_second_adds_one_minute_reports_the_total_and_syncs_the_properties()
    {
        using var host = new ServicesHost();
        host.Install(new PlaytimeModule());
        // The first theory leaves World unset because it never reaches a full minute; here the
        // minute needs a world to run in.
        var system = new PlayTimeSystem(host.Stats) { World = Platform.Ecs.World.Default };
        // Starting at 58, the first update reaches 59 and reports nothing, the second reaches 60
        // and adds the minute, and the third reaches 61 without another.
        host.Stats.PlaytimeSeconds.Value = 58;

        system.OnUpdate(1f);
        Assert.Empty(host.Analytics.Events);
        system.OnUpdate(1f);
        system.OnUpdate(1f);

        var sent = Assert.Single(host.Analytics.Events);
        Assert.Equal(("playTime", "playTime=1"), (sent.Name, Assert.Single(sent.Args).ToString()));
        Assert.Equal(1, host.Stats.PlaytimeMinutes.Value);
        Assert.Equal(1, host.Properties.Get(AppGameProperties.Ints.Playtime));
        Assert.Equal(61, host.Stats.PlaytimeSeconds.Value);
    }

    [Fact]
    public void The_module_puts_the_system_in_a_group_and_the_console_variable_sets_minutes_without_a_report()
    {
        using var host = new ServicesHost();
        host.Install(new PlaytimeModule());
        Assert.Single(host.World.ActionInstallers);

        var variable = host.Cheats.Variables[PlaytimeModule.ConsoleVariableName];
        Assert.NotNull(variable.Set);
        // Sets the stored minutes directly, so no event is sent and the seconds stay at 0, unlike
        // the command below.
        variable.Set(500);
        Assert.Equal((500, 500), (host.Stats.PlaytimeMinutes.Value, variable.Get()));
        Assert.Empty(host.Analytics.Events);
        Assert.Equal(0, host.Stats.PlaytimeSeconds.Value);

        // The command adds to the 500 set through the variable, and the event carries the new
        // total of 501, not the minute added.
        Platform.Ecs.World.Default.Execute(new AddPlayTimeMinutesCommand(1));
        Assert.Equal("playTime=501", Assert.Single(Assert.Single(host.Analytics.Events).Args).ToString());
        Assert.Equal(501, host.Properties.Get(AppGameProperties.Ints.Playtime));
    }

    /// <summary>
    /// Rounding goes up towards positive infinity: 2 h 1 min gives 3, exactly 2 h gives 2, and a
    /// first open in the future gives 0 for -0.5 h and -1 for -1.5 h.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2026-03-01 09:30", 1)]
    [InlineData("2026-03-01 08:00", 2)]
    [InlineData("2026-03-01 07:59", 3)]
    [InlineData("2026-03-01 10:30", 0)]
    [InlineData("2026-03-01 11:30", -1)]
    public void Hours_since_install_round_up_and_are_zero_without_a_first_open(string? firstOpen, int hours)
    {
        var now = ServicesHost.At("2026-03-01 10:00");
        // A missing first open is the default GameTime, which must give 0 and not the hours since
        // year 1.
        var first = firstOpen is null ? default : ServicesHost.At(firstOpen);
        Assert.Equal(hours, PlaytimeModule.HoursSinceInstall(first, now));
    }

    [Fact]
    public void Hours_since_install_follow_the_game_clock_through_the_synced_property()
    {
        using var host = new ServicesHost();
        host.Install(new PlaytimeModule());
        using (host.UserData.Root.BeginTransactionScope("test"))
        {
            host.Stats.FirstOpenTime.Value = host.Clock.Now.Add(TimeSpan.FromMinutes(-30));
        }

        Platform.Ecs.World.Default.Execute(default(SyncGamePropertiesCommand));
        Assert.Equal(1, host.Properties.Get(AppGameProperties.Ints.HoursSinceInstall));
        // 30 minutes plus 1.5 hours is exactly 2 hours, so rounding up must not push it to 3.
        host.Clock.Now = host.Clock.Now.Add(TimeSpan.FromHours(1.5));
        Platform.Ecs.World.Default.Execute(default(SyncGamePropertiesCommand));
        Assert.Equal(2, host.Properties.Get(AppGameProperties.Ints.HoursSinceInstall));
    }

    [Fact]
    public void The_minute_and_the_property_sync_send_no_command_report()
    {
        using var host = new ServicesHost();
        host.Install(new PlaytimeModule());

        Platform.Ecs.World.Default.Execute(new AddPlayTimeMinutesCommand(1));
        Platform.Ecs.World.Default.Execute(default(SyncGamePropertiesCommand));
        Assert.Empty(host.RawSdk.EventsNamed("command"));
        // The single event is the play time report from the first command, so the property sync
        // adds none.
        Assert.Single(host.Analytics.Events);
    }

    [Fact]
    public void Play_time_stays_at_the_largest_value_instead_of_wrapping()
    {
        using var host = new ServicesHost();
        host.Install(new PlaytimeModule());
        var system = new PlayTimeSystem(host.Stats) { World = Platform.Ecs.World.Default };
        using (host.UserData.Root.BeginTransactionScope("test"))
        {
            // One below the limit, so adding 5 would wrap to a negative number if the sum were not
            // clamped.
            host.Stats.PlaytimeMinutes.Value = int.MaxValue - 1;
        }

        // Already at the limit, so the next counted second must leave it unchanged.
        host.Stats.PlaytimeSeconds.Value = int.MaxValue;
        system.OnUpdate(1f);
        Platform.Ecs.World.Default.Execute(new AddPlayTimeMinutesCommand(5));

        Assert.Equal(int.MaxValue, host.Stats.PlaytimeSeconds.Value);
        Assert.Equal(int.MaxValue, host.Stats.PlaytimeMinutes.Value);
        Assert.Equal(int.MaxValue, host.Properties.Get(AppGameProperties.Ints.Playtime));
    }
}
