/*
 * Plays the "wooden" chest through its own flow and through the event check, with advertising
 * replaced by a scripted service. A test activates a chest, sets the keys held and whether an
 * advertisement is available, waits for the screen and answers it through Leave. The outcome is
 * then read from the stored claim, the key count, the queued drops, the analytics events and the
 * log. Two further tests cover when other flows may run beside the chest, and how a check moves on
 * from a chest to the next event.
 */
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Game.UI.Flows.LocationEvents;
using Game.UI.Flows.Update;
using Game.UI.Tests.Support;
using Game.UI.Widgets.LocationEvents;
using Korvane.Advertising;
using Korvane.Install;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Xunit;

namespace Game.UI.Tests.Flows.LocationEvents;

/// <summary>The default content's "wooden" chest: one chest key opens it.</summary>
public sealed class ChestFlowTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private const string NoAdvertisingAlert = "alert_ALERT_TITLE_NO_ADVERTISING_AVAILABLE";

    /// <summary>
    /// Handed to the host as its advertising service and kept here, so a test can set availability
    /// and read which placements were shown.
    /// </summary>
    private readonly ScriptedAds ads = new();
    private readonly FlowHost host;

    public ChestFlowTests()
    {
        // Built in the constructor because it needs the ads field, and a field initializer cannot
        // refer to another instance field.
        host = new FlowHost(modules: [ScriptableModuleFactory.Service<IAdvertising>(ads)])
            .Probe<LocationChestScreenWidget>(UiConstants.Views.LocationEvent.LocationChestScreen);
    }

    public void Dispose()
    {
        // The host goes first, while the process scope it was created in is still open.
        host.Dispose();
        processScope.Dispose();
    }

    private string ActivatedChest(int index = 0)
    {
        // The fake random source is held until the method returns, so it covers both the spawn and
        // the activation. The assertion below stops a test early if another chest was picked.
        using var first = EngineRandom.Use(new FakeRandom());
        var guid = host.Domain.Spawn("chest", index);
        host.Domain.Execute(new ActivateLocationEventCommand(guid));
        Assert.Equal("wooden", host.Domain.Data.AliveLocationEvents.Get(guid).TypedModelKey.Value);
        return guid;
    }

    private bool Claimed => host.Domain.Data.LocationChests.Get("wooden").RewardClaimed.Value;

    /// <summary>
    /// Fails unless exactly one end event was sent. The order of the arguments is checked first,
    /// because the values are then read by position.
    /// </summary>
    private (string Key, string Result) EndEvent()
    {
        var args = Assert.Single(host.Domain.Analytics.EventsNamed("chest_end")).Args.ToList();
        Assert.Equal(new[] { "chest_key", "result" }, args.Select(a => a.Key));
        return (args[0].StringValue!, args[1].StringValue!);
    }

    /// <summary>
    /// Answers the open screen and runs the frames in which the flow reacts. Any word other than
    /// "claim" or "ad" presses the footer's close button, so a misspelt answer would close the
    /// chest.
    /// </summary>
    private void Leave(string how)
    {
        var page = host.Page<LocationChestScreenWidget>();
        switch (how)
        {
            case "claim": page.OnClaim!(); break;
            case "ad": page.OnClaimByAd!(); break;
            default: host.Ui.Click("CloseableFooter/Close"); break;
        }

        host.Frames();
    }

    /// <summary>
    /// Closing marks the chest claimed but keeps the key and queues nothing. A shown advertisement
    /// replaces the key. Without one, the flow falls back on a key: with 1 held it is spent and a
    /// reward queued, with 0 the chest stays unclaimed. Both fallback rows still report
    /// "ClaimedByAd", since the result names the player's answer and not how it was paid.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool, int, int> Answers => new()
    {
        // leave, advertisement available, keys held, reported result, claimed, keys after, rewards queued
        { "footer", true, 1, "Closed", true, 1, 0 },
        { "claim", true, 1, "Claimed", true, 0, 1 },
        { "ad", true, 0, "ClaimedByAd", true, 0, 1 },
        { "ad", false, 1, "ClaimedByAd", true, 0, 1 },
        { "ad", false, 0, "ClaimedByAd", false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_answer_on_the_chest_screen_decides_the_claim(string leave, bool adAvailable, int keys, string result, bool claimed, int keysAfter, int queued)
    {
        using var logs = CaptureLogSink.Attach();
        ActivatedChest();
        host.Domain.SetAmount("chest_key", keys);
        ads.Available = adAvailable;
        var chest = host.Start(context => context.InitiateFlow(new PlayChestLocationEventFlow("wooden")));
        host.Frames();
        Assert.Equal(new[] { "empty", "LocationEvent" }, host.Ui.RouteKeys);
        Assert.Equal("wooden", host.Page<LocationChestScreenWidget>().LocationChestKey);
        Assert.Equal("wooden", Assert.Single(Assert.Single(host.Domain.Analytics.EventsNamed("chest_start")).Args).StringValue);

        Leave(leave);
        // Only these rows raise the alert. The end event must not be sent before the alert is
        // dismissed, so its absence is checked in between.
        if (leave == "ad" && !adAvailable)
        {
            Assert.Equal(new[] { "empty", NoAdvertisingAlert }, host.Ui.RouteKeys);
            Assert.Empty(host.Domain.Analytics.EventsNamed("chest_end"));
            host.Ui.Click("Alert Dialog Button Positive");
            host.Frames();
        }

        Assert.True(chest.IsCompleted, "the chest's flow has ended");
        await chest;
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Equal(("wooden", result), EndEvent());
        // A placement is recorded only when an advertisement could be shown; the fallback on a key
        // leaves the list empty.
        Assert.Equal(adAvailable && leave == "ad" ? ["LOCATION_CHEST"] : Array.Empty<string>(), ads.Shown);
        Assert.Equal((claimed, keysAfter), (Claimed, host.Domain.Amount("chest_key")));
        var rewards = host.Domain.QueuedDrops();
        Assert.Equal(queued, rewards.Count);
        // Passes on an empty list too, so the count above is what proves that a reward was queued
        // at all.
        Assert.All(rewards, r => Assert.Equal(("location_chest", "wooden"), (r.SourceName, r.SourceKey)));
        // The error must appear in the row where the claim failed and be absent from the others.
        Assert.Equal(!claimed, logs.Errors.Contains("not enough keys"));
    }

    [Fact]
    public async Task Other_flows_may_run_while_the_chest_screen_waits_and_not_once_it_has_answered()
    {
        ActivatedChest();
        ads.Available = false;
        var chest = host.Start(context => context.InitiateFlow(new PlayChestLocationEventFlow("wooden")));
        host.Frames();

        // An empty flow serves as the test: it completes only if the host lets it in while the
        // chest waits for the player.
        var beside = host.Start(_ => Task.CompletedTask);
        host.Frames();
        Assert.True(beside.IsCompletedSuccessfully);

        // The no-advertisement alert comes after the answer: the chest's flow holds the game alone again.
        Leave("ad");
        Assert.Equal(new[] { "empty", NoAdvertisingAlert }, host.Ui.RouteKeys);
        var refused = host.Start(_ => Task.CompletedTask);
        host.Frames();
        // The same empty flow now stays pending, because the chest's flow is still running behind
        // its alert.
        Assert.False(refused.IsCompleted);

        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.True(chest.IsCompleted, "the chest's flow has ended");
        await chest;
    }

    [Fact]
    public async Task Two_events_on_one_pass_are_played_one_after_the_other_each_finished_before_the_next()
    {
        var chest = ActivatedChest(0);
        var signpost = host.Domain.Spawn("signpost", 1);
        host.Domain.Execute(new ActivateLocationEventCommand(signpost));
        var events = host.Domain.Get<AliveLocationEventsModel>();

        var pass = host.Start(context => context.InitiateFlow(new CheckLocationEventActivationFlow()));
        host.Frames();
        Assert.Equal(new[] { "empty", "LocationEvent" }, host.Ui.RouteKeys);
        // While the chest's screen is open neither event is finished, so the signpost has not been
        // played ahead of its turn.
        Assert.False(events.GetByGuid(chest).FinishedAndDestroyed);
        Assert.False(events.GetByGuid(signpost).FinishedAndDestroyed);

        // One answer is enough for the whole pass: the signpost shows nothing, so it is played and
        // finished within the same frames.
        Leave("footer");
        Assert.True(pass.IsCompleted, "the pass has ended");
        await pass;
        Assert.True(events.GetByGuid(chest).FinishedAndDestroyed);
        Assert.True(events.GetByGuid(signpost).FinishedAndDestroyed);
        // Finishing the event also puts the chest out of use, which leaving its screen alone is
        // not shown to do.
        Assert.False(host.Domain.Data.LocationChests.Get("wooden").Active.Value);
    }

    [Fact]
    public async Task A_chest_event_that_found_no_chest_is_finished_without_a_screen()
    {
        // Every chest is switched off before the spawn, and the event's key is then written by
        // hand. This gives the state of an event that has no chest to open, without running the
        // activate command.
        host.Domain.Write(d =>
        {
            foreach (var chest in d.LocationChests.Lookup)
            {
                chest.Active.Value = false;
            }
        });
        var guid = host.Domain.Spawn("chest");
        host.Domain.Write(d => d.AliveLocationEvents.Get(guid).TypedModelKey.Value = "undefined");

        // Awaited without running any frames, so the test would hang here if the flow waited for a
        // screen.
        await host.Start(context => context.InitiateFlow(new CheckLocationEventActivationFlow()));

        Assert.True(host.Domain.Get<AliveLocationEventsModel>().GetByGuid(guid).FinishedAndDestroyed);
        Assert.Empty(host.Domain.Analytics.EventsNamed("chest_start"));
    }

    [Fact]
    public async Task An_unknown_chest_fails_before_the_screen_is_shown()
    {
        var chest = host.Start(context => context.InitiateFlow(new PlayChestLocationEventFlow("no_such_chest")));
        host.Frames();

        // The message must carry the unknown key, which ties the failure to the lookup of the
        // chest and not to some later step.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => chest);
        Assert.Contains("no_such_chest", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Empty(host.Domain.Analytics.EventsNamed("chest_start"));
    }
}
