using Game.Domain.Currencies;
using Game.Domain.DailyRewards;
using Game.Domain.TimedEvents;
using Xunit;

namespace Game.Domain.Tests.Progression;

/// <summary>
/// The game clock jumps (a device clock set by hand, a long absence, a time-zone change) while the
/// daily calendar, the energy refill and a timed event run. Each step runs the checks the update
/// pass runs, tapping every claim twice.
/// </summary>
public sealed class ClockJumpTests
{
    // 23:50 on the day of the first claim, ten minutes before a midnight.
    private static readonly DateTimeOffset Start = new(2026, 1, 5, 23, 50, 0, TimeSpan.Zero);

    public static TheoryData<string, TimeSpan> Jumps => new()
    {
        { "forward by hours", TimeSpan.FromHours(5) },
        { "forward by weeks", TimeSpan.FromDays(15) },
        { "back by minutes", TimeSpan.FromMinutes(-10) },
        { "back by days", TimeSpan.FromDays(-3) },
        { "across midnight", TimeSpan.FromMinutes(20) },
        { "time-zone change east", TimeSpan.FromHours(9) },
        { "time-zone change west", TimeSpan.FromHours(-8) },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void No_day_is_claimed_twice_nothing_is_lost_for_good_and_amounts_keep_their_bounds(string name, TimeSpan jump)
    {
        using var host = DomainHost.Configured(withTicker: true);
        host.Write(d => d.StarLocks.Get("energy_regen").CurrentLevel.Value = 1);
        host.SetClock(Start);
        var run = new Pass(host);
        run.Step();
        host.Execute(new CurrencyTakeAmountCommand("energy", 25));
        host.SetAmount("event_points", 12);
        run.Step();
        Assert.True(run.DailyClaims.Count == 1, name);

        host.SetClock(Start + jump);
        run.Step();
        var energyModel = host.Get<CurrenciesModel>().Energy;
        Assert.InRange(energyModel.Amount, 0, energyModel.MaxAmount);

        // Afterwards the clock runs on normally until three days after the later of the two times.
        var end = (jump < TimeSpan.Zero ? Start : Start + jump).AddDays(3);
        while (host.Clock.GetUtcNow() < end)
        {
            host.Advance(TimeSpan.FromHours(6));
            run.Step();
        }

        Assert.Equal(run.DailyClaims.Count, run.DailyClaims.Distinct().Count());
        Assert.Equal(run.DailyClaims.Count, host.Queue().Count(q => q.StartsWith("congratulations/daily_reward", StringComparison.Ordinal)));
        Assert.True(run.DailyClaims.Count >= 4, name + ": the calendar went on paying (" + run.DailyClaims.Count + " claims)");
        var energy = host.Get<CurrenciesModel>().Energy;
        Assert.Equal(energy.MaxAmount, energy.Amount);
        Assert.InRange(host.Amount("event_points"), 0, int.MaxValue);
        Assert.True(host.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main), name);
        Assert.InRange(main.Level, 0, main.MaxLevel);
        Assert.False(main.IsEnded);
    }

    /// <summary>The update pass's checks of the daily calendar, the refill and the main timed event.</summary>
    private sealed class Pass(DomainHost host)
    {
        private int calendar;

        /// <summary>(calendar number, day index) of every claim that paid.</summary>
        public List<(int Calendar, int Day)> DailyClaims { get; } = new();

        public void Step()
        {
            var daily = host.Get<DailyRewardsModel>();
            if (!daily.TryGetActiveDaily(out var active) || active.IsClaimTimeExceeded || active.IsLastDayClaimed)
            {
                host.Execute(new ActivateDailyRewardsCommand(active?.IsLastDayClaimed == true && !active.IsClaimTimeExceeded));
                calendar++;
                daily.TryGetActiveDaily(out active);
            }

            if (active!.TryGetAvailableReward(out var day))
            {
                var queued = host.Data.Drops.Lookup.Count;
                host.Execute(new ClaimDailyRewardCommand(active.Key, day));
                host.Execute(new ClaimDailyRewardCommand(active.Key, day));
                for (var i = queued; i < host.Data.Drops.Lookup.Count; i++)
                {
                    DailyClaims.Add((calendar, day));
                }
            }

            host.Execute(new CurrenciesRefillCommand());

            var events = host.Get<ActiveTimedEventsModel>();
            if (events.NeedToReactivateMainEvent && host.Get<TimedEventsModel>().IsNextMainEventAvailable)
            {
                host.Execute(new ActivateNextMainTimedEventCommand());
            }

            if (events.TryGetMainActiveEvent(out var main))
            {
                for (var i = 0; i < 5 && main.CanClaimNextReward; i++)
                {
                    host.Execute(new ClaimTimedEventRewardCommand(main.Guid));
                }

                host.Execute(new TimedEventGiveClaimedRewardsToUserCommand(main.Guid));
            }
        }
    }
}
