/*
 * Covers helpers that tie callbacks to a lifetime or to the frame loop. Bracket, RegisterToEvent
 * and the event subscriptions must stop acting once their LifetimeController is disposed, and must
 * do nothing when given a lifetime that has already ended. Ticker is held in a static, so the test
 * that uses it destroys each ticker before it creates one for another loop.
 */
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Utilities;

public class UtilitiesTests
{
    [Fact]
    public void Bracket_registers_closing_before_opening_and_skips_an_ended_lifetime()
    {
        var log = new List<string>();
        var controller = new LifetimeController();
        Assert.Equal("opening", Assert.Throws<ArgumentNullException>(() => controller.Lifetime.Bracket(null!, null!)).ParamName);
        Assert.Equal("closing", Assert.Throws<ArgumentNullException>(() => controller.Lifetime.Bracket(() => { }, null!)).ParamName);

        // The opening's exception comes out of Bracket, but its closing is already registered by
        // then, so it still runs when the lifetime ends.
        Assert.Throws<InvalidOperationException>(() =>
            controller.Lifetime.Bracket(() => throw new InvalidOperationException("open failed"), () => log.Add("closed after failed open")));
        controller.Lifetime.Bracket(s => log.Add("open " + s), s => log.Add("close " + s), "x");
        Assert.Equal(new[] { "open x" }, log);
        controller.Dispose();
        Assert.Contains("closed after failed open", log);
        Assert.Contains("close x", log);

        // The lifetime is over from here on, so Bracket runs neither of its actions and
        // RegisterToEvent calls neither of its callbacks.
        log.Clear();
        controller.Lifetime.Bracket(() => log.Add("open"), () => log.Add("close"));
        controller.Lifetime.RegisterToEvent(s => log.Add(s), s => log.Add(s), "sub");
        Assert.Empty(log);
    }

    private readonly record struct Hit(int Value);

    [Fact]
    public void Subscriptions_for_a_lifetime_filter_per_item_and_stop_at_its_end()
    {
        var world = new World("events");
        var events = world.GetEvent<Hit>();
        var controller = new LifetimeController();
        var calls = new List<string>();
        events.SubscribeEach(controller.Lifetime, h => { calls.Add("filter " + h.Value); return h.Value > 1; }, h => calls.Add("item " + h.Value));
        events.Subscribe(controller.Lifetime, b => calls.Add("batch " + b.Count));

        events.NextFrame(new Hit(1));
        events.NextFrame(new Hit(2));
        events.NextFrame(new Hit(3));
        // NextFrame only queues the events, so cleanup passes are run before the log is read.
        // Running two also shows that no event is delivered twice.
        world.CleanupUpdate();
        world.CleanupUpdate();
        // The filter runs just before the handler of the same item, not over the whole batch
        // first. The plain subscription gets all 3 events in one call, untouched by the other's
        // filter.
        Assert.Equal(new[] { "filter 1", "filter 2", "item 2", "filter 3", "item 3", "batch 3" }, calls);

        controller.Dispose();
        calls.Clear();
        events.NextFrame(new Hit(5));
        world.CleanupUpdate();
        world.CleanupUpdate();
        events.SubscribeEach(controller.Lifetime, h => calls.Add("late"));
        Assert.Empty(calls);
    }

    [Fact]
    public void Ticker_makes_a_computed_value_stale_every_frame_and_allocates_nothing()
    {
        var loop = new FrameLoop();
        var ticker = Ticker.CreateTicker(loop);
        // A second call for the same loop hands back the existing ticker instead of adding
        // another.
        Assert.Same(ticker, Ticker.CreateTicker(loop));
        try
        {
            using var scope = new LifetimeController();
            var computations = 0;
            var clock = Korvane.Platform.Reactive.Reactive.Computed(scope.Lifetime, () =>
            {
                Ticker.TickEveryFrame();
                return ++computations;
            });
            using var keepAlive = Korvane.Platform.Reactive.Reactive.Autorun(scope.Lifetime, () => _ = clock.Value);

            Assert.Equal(1, clock.Value);
            // Reading again without a tick gives the cached 1; a recomputation would have given 2.
            Assert.Equal(1, clock.Value);
            loop.Tick(0.1f);
            Assert.Equal(2, clock.Value);
            // The observing reaction reruns at each frame's flush, so every frame recomputes once.
            loop.Tick(0.1f);
            loop.Tick(0.1f);
            // One computation at the start and one for each of the three ticks make 4.
            Assert.Equal(4, clock.Value);
            Assert.Equal(4, computations);
        }
        finally
        {
            // Runs even when an assertion fails, so that the static instance does not outlive the
            // test; Ticker.Instance is null afterwards.
            ticker.Destroy();
        }

        Assert.Null(Ticker.Instance);
        var idle = new FrameLoop();
        var idleTicker = Ticker.CreateTicker(idle);
        try
        {
            // Measured on a ticker that no computed value depends on, after warm-up ticks that
            // keep first-call allocations out of the count.
            Assert.Equal(0, SteadyState.AllocatedBytes(() => idle.Tick(0.1f), warmup: 10));
        }
        finally
        {
            idleTicker.Destroy();
        }
    }
}
