/*
 * Checks that changes to the energy currency keep a single local notice in step with the time when
 * energy will be full. Tests send currency commands to a host, then read two records of its
 * notification fake: Pending, the notices now scheduled, and Journal, the cancel and schedule
 * calls in order. Clearing the fake partway through limits the journal to the command under test.
 */
using Game.Domain.Currencies;
using Game.Domain.Tests.Support;
using Xunit;

namespace Game.Domain.Tests.Notifications;

public sealed class EnergyNotificationTests
{
    private const string EnergyRestored = "energy_restored";

    /// <summary>
    /// Energy starts at its maximum of 10 and gains 2 every 300 seconds; the expected times below
    /// are worked out from these numbers.
    /// </summary>
    private const string Currencies = """
        [{key: "coins"}, {key: "gems"}, {key: "stars"}, {key: "chest_key"},
         {key: "energy", initial_amount: 10, min_amount: 0, max_amount: 10, auto_refill_amount: 2, auto_refill_seconds: 300}]
        """;

    private static Task<DomainHost> Start() => DomainHost.Economy(new EconomyContent().With("currencies", Currencies).Build());

    [Fact]
    public async Task Taking_energy_schedules_the_notice_for_the_periods_still_missing_on_the_device_clock()
    {
        using var host = await Start();

        host.Execute(new CurrencyTakeAmountCommand("energy", 3));

        // Taking 3 leaves 7. The missing 3 need two periods of 2, rounded up, so 2 * 300 = 600
        // seconds.
        Assert.Equal(host.Clock.LocalNow.AddSeconds(600), Assert.Single(host.Notifications.Pending).Value);
        Assert.Equal(EnergyRestored, host.Notifications.Pending.Keys.Single());
    }

    [Fact]
    public async Task Every_change_reschedules_from_scratch_so_one_notice_is_pending()
    {
        using var host = await Start();
        host.Execute(new CurrencyTakeAmountCommand("energy", 3));
        host.Execute(new CurrenciesRefillCommand());
        host.Notifications.Clear();
        // Moves only the local clock, the one the notice time is counted from.
        host.Clock.LocalNow = host.Clock.LocalNow.AddMinutes(1);

        host.Execute(new CurrencyTakeAmountCommand("energy", 4));

        // Energy is now 10 - 3 - 4 = 3, so 7 are missing: four periods, or 20 minutes after the
        // moved clock. The cancel has to come before the schedule.
        Assert.Equal(["cancel " + EnergyRestored, "schedule " + EnergyRestored + " at 2025-06-01 14:21:00"], host.Notifications.Journal);
        Assert.Single(host.Notifications.Pending);
    }

    [Fact]
    public async Task A_refill_reschedules_twice_and_a_full_energy_leaves_nothing_pending()
    {
        using var host = await Start();
        host.Execute(new CurrencyTakeAmountCommand("energy", 6));
        host.Execute(new CurrenciesRefillCommand());
        // A day holds 288 periods, far more than the 3 needed to bring 4 back to 10, so the refill
        // must stop at the maximum.
        host.Clock.Advance(3600 * 24);
        host.Notifications.Clear();

        host.Execute(new CurrenciesRefillCommand());

        // Once by the add that fills the energy, once more by the refill itself; full energy schedules nothing.
        Assert.Equal(["cancel " + EnergyRestored, "cancel " + EnergyRestored], host.Notifications.Journal);
        Assert.Empty(host.Notifications.Pending);
        Assert.Equal(10, host.Get<CurrenciesModel>().Energy.Amount);
    }

    [Fact]
    public async Task Energy_filled_above_the_cap_cancels_the_notice_for_good()
    {
        using var host = await Start();
        host.Execute(new CurrencyTakeAmountCommand("energy", 3));

        host.Execute(new CurrencyAddAmountCommand("energy", 50, true));

        Assert.Empty(host.Notifications.Pending);
        // The last call is a cancel with no schedule after it, because no energy is missing.
        Assert.Equal("cancel " + EnergyRestored, host.Notifications.Journal[^1]);
    }

    /// <summary>
    /// About 2147483647 periods of 2147483647 seconds overflow a 32-bit product and lie far beyond
    /// what DateTime can hold, where a plain AddSeconds would throw. The due time is therefore
    /// capped at DateTime.MaxValue.
    /// </summary>
    [Fact]
    public async Task A_refill_too_slow_for_the_calendar_is_due_at_the_end_of_time_instead_of_failing()
    {
        using var host = await DomainHost.Economy(new EconomyContent().With("currencies", """
            [{key: "coins"}, {key: "gems"}, {key: "stars"}, {key: "chest_key"},
             {key: "energy", initial_amount: 0, max_amount: 2147483647, auto_refill_amount: 1, auto_refill_seconds: 2147483647}]
            """).Build());

        host.Execute(new CurrencyTakeAmountCommand("energy", 1));

        Assert.Equal(DateTime.MaxValue, host.Notifications.Pending["energy_restored"]);
    }

    [Fact]
    public async Task A_disabled_notice_is_never_scheduled()
    {
        var content = new EconomyContent().With("game_notifications", "[{key: \"energy_restored\", enabled: false, channel: \"energy\", id: 1}]");
        using var host = await DomainHost.Economy(content.With("currencies", Currencies).Build());

        host.Execute(new CurrencyTakeAmountCommand("energy", 3));

        Assert.Empty(host.Notifications.Pending);
        // Disabling stops the scheduling but keeps the notice listed for callers that ask for
        // disabled ones too.
        Assert.Equal(["energy_restored"], host.Notifications.EnumerateAllNotifications(includeDisabled: true));
        Assert.Empty(host.Notifications.EnumerateAllNotifications(includeDisabled: false));
    }

    [Fact]
    public async Task Other_currencies_leave_the_notice_alone()
    {
        using var host = await Start();

        host.Execute(new CurrencyAddAmountCommand("coins", 5, false));
        host.Execute(new CurrencyTakeAmountCommand("coins", 1));

        // An empty journal is stricter than an empty Pending: changes to coins must not even cause
        // a cancel.
        Assert.Empty(host.Notifications.Journal);
    }
}
