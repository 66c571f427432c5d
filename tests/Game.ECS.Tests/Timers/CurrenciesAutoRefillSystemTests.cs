/*
 * Runs the energy refill system by hand against a started domain and a clock the test moves. Each
 * advance of the clock is followed by Tick and only then by OnUpdate, since clock-based values are
 * refreshed by the frame.
 */
using Game.Domain;
using Game.Domain.Currencies;
using Game.ECS.Timers;
using Korvane;
using Xunit;

namespace Game.ECS.Tests.Timers;

public sealed class CurrenciesAutoRefillSystemTests
{
    [Fact]
    public void Energy_below_its_maximum_refills_once_per_period_through_the_refill_command()
    {
        using var host = DomainHost.Start();
        host.StartUp();

        // As at boot: values that read the game clock go stale every frame.
        Ticker.CreateTicker(host.Loop);
        var currencies = host.Get<CurrenciesModel>();
        var system = new CurrenciesAutoRefillSystem(currencies) { World = host.World };
        system.OnAwake();

        host.Write(d => d.Currencies.Get(CoreConstants.Game.Currencies.ENERGY).Amount.Value = 5);
        Assert.True(currencies.CanRefillAnyNow);

        // The first run starts the period; until it has passed the system does nothing.
        system.OnUpdate(1f / 64);
        Assert.False(currencies.CanRefillAnyNow);
        // The start time is kept to show that the run at 59 seconds neither refills nor restarts
        // the period.
        var started = host.Data.Currencies.Get(CoreConstants.Game.Currencies.ENERGY).RefillStartTime.Value;
        host.Clock.Advance(TimeSpan.FromSeconds(59));
        host.Tick();
        system.OnUpdate(1f / 64);
        Assert.Equal((5, started), (currencies.Energy.Amount, host.Data.Currencies.Get(CoreConstants.Game.Currencies.ENERGY).RefillStartTime.Value));

        // 59 + 1 seconds complete the period, so the amount goes from 5 to 6 and another refill
        // has to wait again.
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        host.Tick();
        system.OnUpdate(1f / 64);
        Assert.Equal(6, currencies.Energy.Amount);
        Assert.False(currencies.CanRefillAnyNow);
    }
}
