using Game.Domain.Currencies;
using Game.Domain.Events;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;
using Xunit.Sdk;

namespace Game.UI.Tests.Flows;

/// <summary>
/// Over the main menu only coins, stars, energy and the inventory have counters: a gem that a broken
/// deposit gives is paid, flies nowhere and leaves no error, and the rest of the hit plays as usual.
/// </summary>
public sealed class UncountedRewardFlyTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly CaptureLogSink logs = CaptureLogSink.Attach();
    private readonly FlowHost host = GameFlowHost.Start();
    private readonly FlyStage fly;

    public UncountedRewardFlyTests()
    {
        fly = new FlyStage(host.Domain.Loop).Destination("currency", "coins").Destination("currency", "stars").Destination("inventory", "shared");
        host.Domain.SetAmount("energy", 100);
    }

    public void Dispose()
    {
        fly.Dispose();
        host.Dispose();
        logs.Dispose();
        processScope.Dispose();
    }

    private CurrencyModel Gems => host.Domain.Get<CurrenciesModel>().Gems;

    private static void Step(string name, Action body)
    {
        try
        {
            body();
        }
        catch (XunitException e)
        {
            throw new XunitException($"step '{name}' failed: {e.Message}", e);
        }
    }

    private sealed class Unregister(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    [Fact]
    public async Task A_gem_from_a_broken_deposit_is_paid_and_shown_at_once_without_an_error_and_the_deposit_still_breaks()
    {
        var guid = host.Domain.AddDeposit("stone", 1, "gem_bonus");

        // The deposit's bar is where its item leaves from; its gem would leave from beside it, but
        // with no counter to go to nothing looks for that place.
        var bar = new ViewNode("Bar");
        var itemSource = new CurrencyFlySourceId("mineral_item", guid);
        CurrencyFlyAnimation.RegisterSource(itemSource, bar);
        using var unregister = new Unregister(() => CurrencyFlyAnimation.UnregisterSource(itemSource, bar));
        var gemsBefore = Gems.Amount;
        DomainHost.ReadPublishedEvents();
        Task run = null!;

        Step("the hit pays the gem and holds none of it back", () =>
        {
            run = host.Start(context => context.InitiateFlow(new AttackFlow(guid)));
            Assert.Equal(gemsBefore + 1, Gems.Amount);
            Assert.Equal(Gems.Amount, Gems.AmountWithDelayedVisualization);
            Assert.DoesNotContain(fly.Log, entry => entry.Contains("gems", StringComparison.Ordinal));
        });

        var destroyed = false;
        Step("the deposit breaks and its item flies to the inventory", () =>
        {
            for (var frame = 0; frame < 120 && !run.IsCompleted; frame++)
            {
                host.Frames(1);
                DomainHost.ReadPublishedEvents();
                destroyed |= DomainHost.Published<MineralDestroyedEventData>().Count > 0;
            }

            Assert.True(run.IsCompleted, "the attack flow did not end");
            Assert.True(destroyed, "the deposit was never shown broken");
            Assert.Contains("hold stone 1", fly.Log);
        });

        await run;
        Step("the fly-outs logged no error", () =>
        {
            // The log is shared with tests running beside this one; only the fly-out's own errors are judged.
            var errors = logs.Errors.Where(e => e.Contains("CurrencyFly", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        });
    }
}
