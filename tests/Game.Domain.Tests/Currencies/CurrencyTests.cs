/*
 * Checks currency amounts: the timed refill, adding and taking with their limits, and the values
 * derived from amounts. Each test starts a host, sets amounts directly where it needs a certain
 * state, runs a command and reads the model or the saved record. Refill works in two stages: a
 * first run stores a start time, and later runs pay for the whole periods since then, so those
 * tests run the command, advance the host's clock and run it again.
 */
using Game.Domain.Currencies;
using Game.Domain.Tests.Support;
using Korvane.GameProperties;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Currencies;

public sealed class CurrencyTests
{
    private const string Energy = "energy";

    /// <summary>
    /// A given text replaces the whole currency list, so the custom lists also name the currencies
    /// a test does not look at.
    /// </summary>
    private static Task<DomainHost> Start(string? currencies = null) =>
        DomainHost.Economy((currencies is null ? new EconomyContent() : new EconomyContent().With("currencies", currencies)).Build());

    /// <summary>
    /// Writes the record directly, past the caps and checks of the commands, which allows states
    /// such as an amount next to the smallest int.
    /// </summary>
    private static void SetAmount(DomainHost host, string key, int amount) => host.Write(d => d.Currencies.Get(key).Amount.Value = amount);

    [Fact]
    public async Task A_new_game_starts_with_the_initial_amounts_and_refill_is_idle()
    {
        using var host = await Start();
        var currencies = host.Get<CurrenciesModel>();

        Assert.Equal(["coins", "gems", "stars", "energy", "chest_key"], currencies.AllValue.Take(5).Select(c => c.Key));
        Assert.Equal(20, currencies.Energy.Amount);
        Assert.True(currencies.Energy.HasMaxAmount);
        Assert.False(currencies.Energy.AutoRefillActive);
        // Energy starts at its maximum of 20, so there is nothing to refill and no period runs.
        Assert.False(currencies.CanRefillAnyNow);
        Assert.Equal(0, currencies.Energy.SecondsToNextRefill);
    }

    [Fact]
    public async Task A_currency_without_a_maximum_has_the_largest_int_and_never_stops_its_period()
    {
        // Energy has no max_amount here, which is what leaves the refill without an end.
        using var host = await Start("""
            [{key: "coins"}, {key: "gems"}, {key: "stars"}, {key: "chest_key"},
             {key: "energy", auto_refill_amount: 5, auto_refill_seconds: 10}]
            """);
        var energy = host.Get<CurrenciesModel>().Energy;

        Assert.False(energy.HasMaxAmount);
        Assert.Equal(int.MaxValue, energy.MaxAmount);
        // Pays nothing yet; it stores the start time from which the 30 seconds below are measured.
        host.Execute(new CurrenciesRefillCommand());
        host.Clock.Advance(30);
        host.Execute(new CurrenciesRefillCommand());

        // 30 seconds hold three periods of 10, each worth 5: 0 + 3 * 5 = 15.
        Assert.Equal(15, energy.Amount);
        // A stored start time means that the period is still running; default would mean it had
        // ended.
        Assert.NotEqual(default, host.Data.Currencies.Get(Energy).RefillStartTime.Value);
    }

    /// <summary>
    /// Each row is the refill part of the energy definition. A missing or zero amount or period
    /// switches refill off, while a missing condition counts as true, as the first row shows.
    /// </summary>
    public static TheoryData<string, bool> RefillSwitches => new()
    {
        { "auto_refill_amount: 1, auto_refill_seconds: 60", true },
        { "auto_refill_amount: 1, auto_refill_seconds: 0", false },
        { "auto_refill_amount: 1", false },
        { "auto_refill_seconds: 60", false },
        { "auto_refill_amount: 0, auto_refill_seconds: 60", false },
        { "auto_refill_amount: 1, auto_refill_seconds: 60, auto_refill_condition: \"0\"", false },
        { "auto_refill_amount: 1, auto_refill_seconds: 60, auto_refill_condition: \"1\"", true },
    };

    [Theory]
    [MemberData(nameof(RefillSwitches))]
    public async Task Refill_needs_a_period_an_amount_above_zero_and_a_true_condition(string refill, bool expected)
    {
        using var host = await Start("[{key: \"coins\"}, {key: \"gems\"}, {key: \"stars\"}, {key: \"chest_key\"}, {key: \"energy\", max_amount: 20, " + refill + "}]");

        Assert.Equal(expected, host.Get<CurrenciesModel>().Energy.HasAutoRefill);
    }

    [Fact]
    public async Task The_first_run_starts_the_period_and_later_runs_pay_whole_periods_only()
    {
        using var host = await Start();
        var energy = host.Get<CurrenciesModel>().Energy;
        SetAmount(host, Energy, 5);
        var start = host.Clock.Current;

        // True although no time has passed: energy is below its cap without a running period, so a
        // run has work to do, namely to start one.
        Assert.True(energy.CanRefillNow);
        host.Execute(new CurrenciesRefillCommand());
        Assert.Equal(5, energy.Amount);
        // The first run stores the current time and leaves the amount at 5.
        Assert.Equal(start, host.Data.Currencies.Get(Energy).RefillStartTime.Value);
        Assert.Equal(60, energy.SecondsToNextRefill);

        // 150 seconds are two periods of 60 and a rest of 30.
        host.Clock.Advance(150);
        host.Execute(new CurrenciesRefillCommand());

        Assert.Equal(7, energy.Amount);
        // The start moves on by the 120 seconds paid and not to the current time; otherwise the
        // rest of 30 would be lost at each run.
        Assert.Equal(start.AddSeconds(120), host.Data.Currencies.Get(Energy).RefillStartTime.Value);
        Assert.Equal(30, energy.SecondsToNextRefill);
        // Still below the cap, but a period is running and not yet complete.
        Assert.False(energy.CanRefillNow);
    }

    [Fact]
    public async Task Reaching_the_cap_ends_the_period()
    {
        using var host = await Start();
        var energy = host.Get<CurrenciesModel>().Energy;
        // One below the cap of 20, so a single payment fills it.
        SetAmount(host, Energy, 19);
        host.Execute(new CurrenciesRefillCommand());

        // Ten periods go by, yet just one unit fits.
        host.Clock.Advance(600);
        host.Execute(new CurrenciesRefillCommand());

        Assert.Equal(20, energy.Amount);
        // The start time is cleared at the cap, so time spent full earns nothing once energy is
        // used again.
        Assert.Equal(default, host.Data.Currencies.Get(Energy).RefillStartTime.Value);
        Assert.False(energy.CanRefillNow);
    }

    [Fact]
    public async Task A_clock_set_back_pays_nothing_and_keeps_the_period()
    {
        using var host = await Start();
        var energy = host.Get<CurrenciesModel>().Energy;
        SetAmount(host, Energy, 5);
        host.Execute(new CurrenciesRefillCommand());
        var start = host.Data.Currencies.Get(Energy).RefillStartTime.Value;

        // Puts the clock an hour before the stored start, which makes the elapsed time negative.
        host.Clock.Advance(-3600);
        // The wait is held at one full period, not 3600 + 60 seconds.
        Assert.Equal(60, energy.SecondsToNextRefill);
        host.Write(_ => { });
        host.Execute(new CurrenciesRefillCommand());

        // A negative number of periods must neither take energy away nor move the stored start.
        Assert.Equal(5, energy.Amount);
        Assert.Equal(start, host.Data.Currencies.Get(Energy).RefillStartTime.Value);
    }

    [Fact]
    public async Task A_long_absence_saturates_instead_of_wrapping()
    {
        using var host = await Start("""
            [{key: "coins"}, {key: "gems"}, {key: "stars"}, {key: "chest_key"},
             {key: "energy", auto_refill_amount: 1000000, auto_refill_seconds: 1}]
            """);
        var energy = host.Get<CurrenciesModel>().Energy;
        host.Execute(new CurrenciesRefillCommand());

        // About 315 million periods at a million each far exceed the range of int, so the product
        // and the sum both need guarding.
        host.Clock.Advance(TimeSpan.FromDays(365 * 10).TotalSeconds);
        host.Execute(new CurrenciesRefillCommand());

        Assert.Equal(int.MaxValue, energy.Amount);
    }

    [Fact]
    public async Task Two_idle_currencies_start_their_periods_one_run_at_a_time_in_definition_order()
    {
        // Both currencies start at 0, below their caps, so both are waiting for a period to start.
        using var host = await Start("""
            [{key: "coins"}, {key: "gems"}, {key: "stars"}, {key: "chest_key"},
             {key: "energy", max_amount: 20, auto_refill_amount: 1, auto_refill_seconds: 60},
             {key: "tickets", max_amount: 5, auto_refill_amount: 1, auto_refill_seconds: 60}]
            """);

        host.Execute(new CurrenciesRefillCommand());
        Assert.NotEqual(default, host.Data.Currencies.Get(Energy).RefillStartTime.Value);
        // One run starts one period: energy comes first in the definitions, and tickets has to
        // wait for the next run.
        Assert.Equal(default, host.Data.Currencies.Get("tickets").RefillStartTime.Value);

        host.Execute(new CurrenciesRefillCommand());
        Assert.NotEqual(default, host.Data.Currencies.Get("tickets").RefillStartTime.Value);
    }

    [Fact]
    public async Task Adding_respects_the_cap_unless_overflow_is_allowed_and_never_lowers_an_amount_above_it()
    {
        using var host = await Start();
        var energy = host.Get<CurrenciesModel>().Energy;
        SetAmount(host, Energy, 15);

        // 15 + 10 would be 25; without overflow the result stops at the cap of 20.
        host.Execute(new CurrencyAddAmountCommand(Energy, 10, false));
        Assert.Equal(20, energy.Amount);

        SetAmount(host, Energy, 15);
        // With overflow allowed, 15 + 50 = 65 passes the cap.
        host.Execute(new CurrencyAddAmountCommand(Energy, 50, true));
        Assert.Equal(65, energy.Amount);

        // The amount is already above the cap, so nothing is added, and it is not cut back to 20
        // either.
        host.Execute(new CurrencyAddAmountCommand(Energy, 5, false));
        Assert.Equal(65, energy.Amount);

        host.Execute(new CurrencyTakeAmountCommand(Energy, 50));
        Assert.Equal(15, energy.Amount);
        // 65 - 50 = 15 is below the cap again, so refill has work to do.
        Assert.True(energy.CanRefillNow);
    }

    [Fact]
    public async Task Adding_with_overflow_saturates_at_the_largest_int()
    {
        using var host = await Start();
        // Adding 100 this close to the limit would wrap to a negative amount in plain int
        // arithmetic.
        SetAmount(host, "coins", int.MaxValue - 5);

        host.Execute(new CurrencyAddAmountCommand("coins", 100, true));

        Assert.Equal(int.MaxValue, host.Get<CurrenciesModel>().Coins.Amount);
    }

    [Fact]
    public async Task Taking_goes_negative_without_a_floor_and_stops_at_one()
    {
        using var host = await Start();
        SetAmount(host, "coins", 3);
        SetAmount(host, Energy, 3);

        // Coins has no minimum in the default content, so 3 - 10 gives -7; energy has one and
        // stops at 0.
        host.Execute(new CurrencyTakeAmountCommand("coins", 10));
        host.Execute(new CurrencyTakeAmountCommand(Energy, 10));

        Assert.Equal(-7, host.Get<CurrenciesModel>().Coins.Amount);
        Assert.Equal(0, host.Get<CurrenciesModel>().Energy.Amount);

        // One above the smallest int: taking 10 must stop at int.MinValue and not wrap round to a
        // large positive amount.
        SetAmount(host, "coins", int.MinValue + 1);
        host.Execute(new CurrencyTakeAmountCommand("coins", 10));
        Assert.Equal(int.MinValue, host.Get<CurrenciesModel>().Coins.Amount);
    }

    [Fact]
    public async Task Negative_amounts_are_refused_with_an_error_and_change_nothing()
    {
        using var host = await Start();
        // Attached after the start, so the log holds just the errors of the two commands, in the
        // order they ran.
        using var log = CaptureLogSink.Attach();

        host.Execute(new CurrencyAddAmountCommand("coins", -1, false));
        host.Execute(new CurrencyTakeAmountCommand("coins", -1));

        Assert.Equal(0, host.Get<CurrenciesModel>().Coins.Amount);
        Assert.Equal([CurrencyAddAmountCommandHandler.NegativeAmountMessage, CurrencyTakeAmountCommandHandler.NegativeAmountMessage], log.Errors);
    }

    [Fact]
    public async Task An_undefined_currency_key_throws_inside_the_command()
    {
        using var host = await Start();

        // A negative amount is logged and ignored, but an unknown key throws through Execute to
        // the caller.
        Assert.Throws<InvalidOperationException>(() => host.Execute(new CurrencyAddAmountCommand("diamonds", 1, false)));
    }

    [Fact]
    public async Task Amounts_still_flying_to_the_counter_do_not_count_as_owned()
    {
        using var host = await Start();
        var coins = host.Get<CurrenciesModel>().Coins;
        SetAmount(host, "coins", 150);

        // Marks 100 of the 150 coins as still on their way; they stay out of the usable amount
        // until the returned handle is disposed.
        var flying = coins.AddDelayedCurrency(100);
        Assert.Equal(50, coins.AmountWithDelayedVisualization);
        // 150 - 100 leaves 50, which does not cover 100 although the stored amount would.
        Assert.False(coins.IsEnough(100));

        flying.Dispose();
        Assert.True(coins.IsEnough(100));
        Assert.Equal(150, coins.AmountWithDelayedVisualization);
    }

    [Fact]
    public async Task Adding_brings_properties_derived_from_currencies_up_to_date_and_taking_leaves_them()
    {
        using var host = await Start();
        var properties = host.Get<GamePropertiesModel>();
        var stars = new IntGamePropertyName("stars");
        // The property is computed from the stars amount, but it holds the result of its last sync
        // and not a live value.
        properties.RegisterAutoSyncedProperty(host.Lifetime, stars, () => host.Get<CurrenciesModel>().Stars.Amount);

        host.Execute(new CurrencyAddAmountCommand("stars", 3, false));
        Assert.Equal(3, properties.Get(stars));

        host.Execute(new CurrencyTakeAmountCommand("stars", 1));
        // Two stars are left, but taking does not sync, so the property still shows 3. Code that
        // needs the current amount after a take must read the currency itself.
        Assert.Equal(3, properties.Get(stars));
    }

    [Fact]
    public async Task The_inventory_lists_marked_currencies_held_above_zero()
    {
        using var host = await Start();
        var currencies = host.Get<CurrenciesModel>();
        // Energy is at 20 here and the category is still empty: an amount above zero is not
        // enough, the currency must also be marked for the inventory.
        Assert.True(currencies.IsResourcesCategoryEmpty);

        // chest_key is marked, so raising it above zero is all it takes to be listed.
        SetAmount(host, "chest_key", 2);

        Assert.Equal(["chest_key"], currencies.InventoryCurrencies.Select(c => c.Key));
        Assert.False(currencies.IsResourcesCategoryEmpty);
    }
}
