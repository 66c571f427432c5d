/*
 * Covers the flow that plays activated location events and then marks them finished. Events are
 * spawned and activated through the domain, a check is started in the host, and the tests read
 * FinishedAndDestroyed to see what was played. Three things decide the outcome: whether an event
 * was activated, whether the main screen is on top, and whether an earlier play in the same pass
 * failed.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Game.UI.Flows.Update;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>The update pass's event step over the default content's empty "signpost" kind, whose play shows nothing.</summary>
public sealed class LocationEventFlowTests : IDisposable
{
    private readonly FlowHost host = new FlowHost().Probe<SubmenuWidget>(UiConstants.Views.Submenu.Screen);

    public void Dispose() => host.Dispose();

    private AliveLocationEventModel Event(string guid) => host.Domain.Get<AliveLocationEventsModel>().GetByGuid(guid);

    /// <summary>
    /// Spawning alone leaves an event waiting; the activate command is what makes it eligible for
    /// the next check. The index keeps several events of one test apart.
    /// </summary>
    private string Activated(string kind, int index)
    {
        var guid = host.Domain.Spawn(kind, index);
        host.Domain.Execute(new ActivateLocationEventCommand(guid));
        return guid;
    }

    private Task Check() => host.Start(context => context.InitiateFlow(new CheckLocationEventActivationFlow()));

    [Fact]
    public async Task Activated_events_are_played_and_finished_on_the_main_screen_while_events_not_yet_reached_wait()
    {
        using var logs = CaptureLogSink.Attach();
        var first = Activated("signpost", 0);
        var waiting = host.Domain.Spawn("signpost", 1);
        var second = Activated("signpost", 2);

        await Check();

        Assert.True(Event(first).FinishedAndDestroyed);
        Assert.True(Event(second).FinishedAndDestroyed);
        Assert.False(Event(waiting).FinishedAndDestroyed);
        // Each of the two finished signposts logs this error once, so the count also shows that
        // the waiting event was not put through the finishing step.
        Assert.Equal(2, logs.Errors.Count(e => e == "Cannot finish empty event"));

        // However many passes run, an event never reached is not played.
        await Check();
        await Check();
        Assert.Equal(string.Empty, Event(waiting).TypedModelKey);
        Assert.False(Event(waiting).FinishedAndDestroyed);
    }

    [Fact]
    public async Task A_pass_off_the_main_screen_plays_nothing_and_the_next_one_on_it_plays_the_event()
    {
        var guid = Activated("signpost", 0);
        _ = NavigatorRoutes.PushSubmenu(host.Root);
        host.Frames();

        // The event is skipped and not lost: it stays activated, and the check after the pop picks
        // it up.
        await Check();
        Assert.False(Event(guid).FinishedAndDestroyed);

        host.Root.Pop();
        host.Frames();
        await Check();
        Assert.True(Event(guid).FinishedAndDestroyed);
    }

    [Fact]
    public async Task A_play_that_fails_is_not_finished_and_the_failure_reaches_the_pass()
    {
        var battle = Activated("card_battle", 0);
        // Written straight into the stored data after activation, so the event counts as activated
        // but names a battle that cannot be played.
        host.Domain.Write(d => d.AliveLocationEvents.Get(battle).TypedModelKey.Value = "no_such_battle");
        var later = Activated("signpost", 1);

        var pass = Check();
        host.Frames();

        var error = await Assert.ThrowsAnyAsync<Exception>(() => pass);
        Assert.Contains("no_such_battle", error.Message, StringComparison.Ordinal);
        // The broken event keeps both its key and its unfinished state, so the failure does not
        // use it up.
        Assert.False(Event(battle).FinishedAndDestroyed);
        Assert.Equal("no_such_battle", Event(battle).TypedModelKey);
        Assert.False(Event(later).FinishedAndDestroyed, "the pass ends at the failure");
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }
}
