/*
 * Exercises how the app admits, refuses, nests and ends flows. Setup registers small runners on a
 * fresh hub: one waits for a gate, one waits for frames, one only counts its runs, one returns a
 * number and one throws. Tests start flows through App.InitiateFlow or the World methods, where a
 * running flow blocks a new one unless an interruption scope is open, or through FlowContext,
 * which starts them nested. Frames move with hub.Tick and the gate opens on request, so a test can
 * hold a flow running for as long as it needs.
 */
using System.Text.Json;
using Korvane.Foundation.Tests.Support;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests;

public readonly record struct WaitFlow(int Frames) : IFlow;

public readonly record struct PowerUpgradeFlow : IFlow;

public readonly record struct PickFlow : IFlow<int>;

public readonly record struct BrokenFlow : IFlow;

/// <summary>
/// Setup registers no runner for this type, which gives the tests a flow without a handler.
/// </summary>
public readonly record struct UnboundFlow : IFlow;

/// <summary>Waits a number of frames; the test opens scopes on it from outside.</summary>
public class AppUpdateFlowRunner : IFlowRunner<AppUpdateFlow>
{
    /// <summary>
    /// Execute ends when the test completes this, not after a number of frames. The source is
    /// created without the option for asynchronous continuations, so SetResult can resume the
    /// runner inside the call, and tests assert the outcome on the next line.
    /// </summary>
    public TaskCompletionSource Gate { get; } = new();

    public int Passes { get; private set; }

    public async Task Execute(FlowContext context, AppUpdateFlow flow)
    {
        Passes++;
        await Gate.Task;
    }
}

public sealed class LocationFinishFlowRunner : IFlowRunner<WaitFlow>
{
    public async Task Execute(FlowContext context, WaitFlow flow)
    {
        // With zero frames nothing is awaited and the returned task is already complete; with 3 it
        // takes three ticks.
        for (var i = 0; i < flow.Frames; i++)
        {
            await Frames.NextFrame();
        }
    }
}

public sealed class PowerUpgradeFlowRunner : IFlowRunner<PowerUpgradeFlow>
{
    public int Runs { get; private set; }

    /// <summary>
    /// Never suspends, so Runs shows directly after the call whether the flow was admitted.
    /// </summary>
    public Task Execute(FlowContext context, PowerUpgradeFlow flow)
    {
        Runs++;
        return Task.CompletedTask;
    }
}

public sealed class PickFlowRunner : IFlowRunner<PickFlow, int>
{
    public Task<int> Execute(FlowContext context, PickFlow flow) => Task.FromResult(7);
}

public sealed class BrokenFlowRunner : IFlowRunner<BrokenFlow>
{
    public async Task Execute(FlowContext context, BrokenFlow flow)
    {
        // Waiting first makes the exception arrive after the starting call has returned.
        await Frames.NextFrame();
        throw new InvalidOperationException("runner failed");
    }
}

public class FlowTests
{
    /// <summary>
    /// The caller has to dispose the returned hub. The runners are returned too, so that tests can
    /// drive them, read their counters and compare them by reference.
    /// </summary>
    private static (HubFixture Hub, AppUpdateFlowRunner Update, LocationFinishFlowRunner Wait, PowerUpgradeFlowRunner Power) Setup()
    {
        var hub = new HubFixture();
        var update = new AppUpdateFlowRunner();
        var wait = new LocationFinishFlowRunner();
        var power = new PowerUpgradeFlowRunner();
        hub.App.RegisterFlowRunner(typeof(AppUpdateFlow), update);
        hub.App.RegisterFlowRunner(typeof(WaitFlow), wait);
        hub.App.RegisterFlowRunner(typeof(PowerUpgradeFlow), power);
        hub.App.RegisterFlowRunner(typeof(PickFlow), typeof(int), new PickFlowRunner());
        hub.App.RegisterFlowRunner(typeof(BrokenFlow), new BrokenFlowRunner());
        hub.App.RegisterFlowRunner(typeof(AppActionFlow), new AppActionFlowRunner());
        return (hub, update, wait, power);
    }

    [Fact]
    public void A_flow_that_never_suspends_completes_inside_the_call()
    {
        var (hub, _, _, power) = Setup();
        // A using declaration cannot deconstruct a tuple, so the hub gets a second name to be
        // disposed by.
        using var _hub = hub;

        var task = hub.App.InitiateFlow(new PowerUpgradeFlow(), true);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, power.Runs);
        Assert.Null(App.ExecutingFlow);
        Assert.True(hub.App.IsFlowHandlerExist<PowerUpgradeFlow>());
        Assert.False(hub.App.IsFlowHandlerExist<UnboundFlow>());
    }

    [Fact]
    public async Task Refusals_have_three_outcomes_and_the_report_names_the_runner_path()
    {
        var (hub, update, _, power) = Setup();
        using var _hub = hub;
        var running = hub.App.InitiateFlow(new AppUpdateFlow(true), true);
        var nested = hub.App.FlowContext.InitiateFlow(new WaitFlow(3));
        Assert.Same(typeof(LocationFinishFlowRunner), App.ExecutingFlow!.GetType());

        // A second AppUpdateFlow is dropped silently: its task succeeds, Passes stays at 1 and no
        // report is made. The blocked PowerUpgradeFlow also completes without running, but it
        // accounts for the single report read below.
        Assert.True(hub.App.InitiateFlow(new AppUpdateFlow(false), true).IsCompletedSuccessfully);
        Assert.Equal(1, update.Passes);
        Assert.True(hub.App.InitiateFlow(new PowerUpgradeFlow(), true).IsCompletedSuccessfully);
        Assert.Equal(0, power.Runs);
        // A blocked flow with a result has no value to hand back, so its task fails instead of
        // completing.
        var picked = hub.App.InitiateFlow<PickFlow, int>(new PickFlow(), true);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => picked);
        Assert.Equal("Flow 'PickFlow' cannot be executed because another flow already running", error.Message);

        var report = JsonDocument.Parse(Assert.Single(hub.Reports("flow_initiate_failed"))).RootElement;
        // The path lists the active runners from the bottom of the stack to the top, each followed
        // by a slash, under the name of the refused flow.
        Assert.Equal("AppUpdateFlowRunner/LocationFinishFlowRunner/", report.GetProperty("flow").GetProperty("PowerUpgradeFlow").GetString());

        // A nested start bypasses the rule and is pushed above its caller.
        Assert.Equal(7, await hub.App.FlowContext.InitiateFlow<PickFlow, int>(new PickFlow()));

        hub.Tick(3);
        Assert.True(nested.IsCompletedSuccessfully);
        update.Gate.SetResult();
        Assert.True(running.IsCompletedSuccessfully);
        Assert.Null(App.ExecutingFlow);
    }

    [Fact]
    public void Interruption_scopes_open_the_rule_for_the_top_runner_only_while_open()
    {
        var (hub, update, _, power) = Setup();
        using var _hub = hub;
        hub.App.InitiateFlow(new AppUpdateFlow(true), true).Forget();
        var context = hub.App.FlowContext;

        Assert.Equal("runner", Assert.Throws<ArgumentNullException>(() => context.AllowFlowInterruption(null!)).ParamName);
        // Scopes on one runner are counted: with two open, disposing one leaves the rule open.
        var outer = context.AllowFlowInterruption(update);
        var inner = context.AllowFlowInterruption(update);
        Assert.True(hub.App.IsFlowExecutionAllowed());
        inner.Dispose();
        Assert.True(hub.App.IsFlowExecutionAllowed());
        hub.App.InitiateFlow(new PowerUpgradeFlow(), true).Forget();
        Assert.Equal(1, power.Runs);

        outer.Dispose();
        // Disposing the same scope again must not lower the count a second time. From -1 the next
        // scope would only bring it back to 0, and the rule would stay closed.
        outer.Dispose();
        Assert.Equal(0, hub.App.FlowInterruptionScopes[update]);
        Assert.False(hub.App.IsFlowExecutionAllowed());
        context.AllowFlowInterruption(update);
        Assert.True(hub.App.IsFlowExecutionAllowed());
        update.Gate.SetResult();
    }

    [Fact]
    public void Next_frame_interruptible_opens_the_rule_for_exactly_the_frame_it_waits()
    {
        var (hub, update, _, _) = Setup();
        using var _hub = hub;
        hub.App.InitiateFlow(new AppUpdateFlow(true), true).Forget();

        var wait = hub.App.FlowContext.NextFrameInterruptible(update);
        // The rule is already open when the call returns its unfinished task, and closed again
        // once the tick has completed that task.
        Assert.True(hub.App.IsFlowExecutionAllowed());
        hub.Tick();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(hub.App.IsFlowExecutionAllowed());
        // A null runner gives a faulted task here, whereas AllowFlowInterruption throws from the
        // call itself.
        Assert.True(hub.App.FlowContext.NextFrameInterruptible(null!).IsFaulted);
        update.Gate.SetResult();
    }

    [Fact]
    public void Flows_finishing_out_of_order_each_remove_their_own_entry()
    {
        var (hub, update, wait, _) = Setup();
        using var _hub = hub;
        hub.App.InitiateFlow(new AppUpdateFlow(true), true).Forget();
        // Lets an independent flow start above the update runner, so that the lower of the two can
        // finish first.
        var scope = hub.App.FlowContext.AllowFlowInterruption(update);
        var later = hub.App.InitiateFlow(new WaitFlow(2), true);
        Assert.Same(wait, App.ExecutingFlow);

        update.Gate.SetResult();
        Assert.Same(wait, App.ExecutingFlow);
        // Removing whatever is on top would have taken wait away; the finished runner has to be
        // removed by identity.
        Assert.Equal(new IFlowRunnerBase[] { wait }, hub.App.ExecutingFlowRunners);
        hub.Tick(2);
        Assert.True(later.IsCompletedSuccessfully);
        Assert.Null(App.ExecutingFlow);
        scope.Dispose();
    }

    [Fact]
    public async Task A_throwing_runner_is_popped_and_its_caller_gets_the_error()
    {
        var (hub, _, _, _) = Setup();
        using var _hub = hub;
        var broken = hub.App.InitiateFlow(new BrokenFlow(), true);
        hub.Tick();

        Assert.Equal("runner failed", (await Assert.ThrowsAsync<InvalidOperationException>(() => broken)).Message);
        Assert.Null(App.ExecutingFlow);

        var unbound = hub.App.InitiateFlow(new UnboundFlow(), true);
        // The missing runner shows up in the returned task, not as an exception from InitiateFlow,
        // and leaves no entry in the runner list.
        await Assert.ThrowsAsync<NullReferenceException>(() => unbound);
        Assert.Empty(hub.App.ExecutingFlowRunners);
    }

    [Fact]
    public void Bridge_starts_flows_under_the_rule_and_reports_each_refusal()
    {
        var (hub, update, _, power) = Setup();
        using var _hub = hub;
        using var logs = CaptureLogSink.Attach();
        var world = World.Default;
        // Keeps the app occupied until SetResult, so the starts in between are refused.
        var forever = new TaskCompletionSource();
        world.InitiateFlow(() => forever.Task);

        for (var i = 0; i < 3; i++)
        {
            world.InitiateFlow(new PowerUpgradeFlow());
            hub.Tick();
        }

        world.InitiateFlow<PickFlow, int>(new PickFlow());
        Assert.Equal(0, power.Runs);
        Assert.Equal(3, hub.Reports("flow_initiate_failed").Count(j => j.Contains("PowerUpgradeFlow", StringComparison.Ordinal)));
        // Refusing a flow with a result is not thrown at the caller here; it ends up in the log as
        // an exception.
        Assert.Contains(logs.Messages(LogLevel.Exception), m => m.Contains("'PickFlow' cannot be executed", StringComparison.Ordinal));

        forever.SetResult();
        // The blocking flow is gone as soon as its task completes, so no tick is needed before
        // this start.
        world.InitiateFlow(new PowerUpgradeFlow());
        Assert.Equal(1, power.Runs);

        world.RequestAppUpdateFlow();
        Assert.True(hub.App.FlowContext.AppUpdateFlowRequested);
        _ = update;
    }

    [Fact]
    public void PopInFlow_pops_at_once_when_free_and_not_at_all_when_blocked()
    {
        var (hub, _, _, _) = Setup();
        using var _hub = hub;
        PageRoute Page(string name) => new(new RouteSettings(name), () => new Empty());
        _ = hub.Root.Push(Page("main"));
        _ = hub.Root.Push(Page("menu"));
        _ = hub.Root.Push(Page("shop"));

        hub.Root.PopInFlow();
        Assert.Equal(2, hub.Root.Count);

        // No tick follows, so WaitFlow(1) stays unfinished and blocks the second pop. The page
        // count stays at 2 and the refusal is reported under AppActionFlow, the flow that carries
        // the pop.
        hub.App.InitiateFlow(new WaitFlow(1), true).Forget();
        hub.Root.PopInFlow();
        Assert.Equal(2, hub.Root.Count);
        var report = JsonDocument.Parse(Assert.Single(hub.Reports("flow_initiate_failed"))).RootElement;
        Assert.Equal("LocationFinishFlowRunner/", report.GetProperty("flow").GetProperty("AppActionFlow").GetString());
        Assert.True(new AppActionFlowRunner().Execute(hub.App.FlowContext, new AppActionFlow(null)).IsCompletedSuccessfully);
    }

    [Fact]
    public void Bridge_gets_services_by_exact_type_and_events_reach_the_default_world_next_frame()
    {
        var (hub, _, _, _) = Setup();
        using var _hub = hub;
        hub.App.Container.Register(typeof(IComparable), "text");
        Assert.Equal("text", World.Default.Get<IComparable>());
        // Registration accepts an object that does not implement the key type. A string is not
        // IFormattable, so the cast fails only when the service is fetched.
        hub.App.Container.Register(typeof(IFormattable), "not formattable");
        Assert.Throws<InvalidCastException>(() => World.Default.Get<IFormattable>());

        var world = new World("bridge");
        hub.App.CommandContext.PublishEvent(new BridgePing(1));
        hub.App.FlowContext.PublishEvent(new BridgePing(2));
        var channel = World.Default.GetEvent<BridgePing>();
        // Published values stay pending until CleanupUpdate, then arrive as one batch in sending
        // order, whichever context sent them.
        Assert.False(channel.IsPublished);
        World.Default.CleanupUpdate();
        Assert.Equal(new[] { 1, 2 }, channel.BatchedChanges.Select(p => p.Value));
        _ = world;
    }

    public readonly record struct BridgePing(int Value);
}
