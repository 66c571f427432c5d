/*
 * Covers the life of a spawned location event: activation picks a typed model according to the
 * event's kind and stores its key, and finishing marks the event destroyed and publishes that
 * fact. Spawn returns a guid, which the commands and the alive events model use to find the same
 * event again. Bad input shows up as logged errors, not exceptions, so the tests capture the log
 * next to the state. The closing tests look at lookup by spawn point, availability and the
 * start-up configuration.
 */
using Game.Domain.Tests.Models.LocationBlacksmiths;
using Game.Domain.Tests.Models.LocationCardBattles;
using Game.Domain.Tests.Models.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Events;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Models.LocationChests;
using Game.Domain.Models.LocationEvents;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Models.LocationEvents;

/// <summary>The default content's kinds: "chest", "card_battle", "blacksmith" and the empty "signpost".</summary>
public sealed class LocationEventTests
{
    /// <summary>
    /// The null columns mean no particular error is expected. "signpost" logs an error both on
    /// activation and on finish, yet it ends up destroyed and published like the other kinds.
    /// </summary>
    [Theory]
    [InlineData("chest", "wooden", null, null)]
    [InlineData("card_battle", "basic", null, null)]
    [InlineData("blacksmith", "basic", null, null)]
    [InlineData("signpost", "undefined", "cannot activate empty event", "Cannot finish empty event")]
    public void An_event_becomes_what_its_kind_names_and_its_finish_always_destroys_it(string kind, string typedKey, string? activationError, string? finishError)
    {
        using var host = DomainHost.Configured();
        using var random = EngineRandom.Use(new FakeRandom());
        using var logs = CaptureLogSink.Attach();
        var guid = host.Spawn(kind);

        host.Execute(new ActivateLocationEventCommand(guid));
        var alive = host.Get<AliveLocationEventsModel>().GetByGuid(guid);
        Assert.Equal(typedKey, alive.TypedModelKey);
        Assert.False(alive.FinishedAndDestroyed);
        // Activation alone does not save.
        Assert.Equal(0, host.Saves);

        var published = DomainHost.Published<LocationEventDestroyedEventData>(() => host.Execute(new FinishLocationEventCommand(guid)));

        Assert.True(alive.FinishedAndDestroyed);
        Assert.Equal([new LocationEventDestroyedEventData(guid)], published);
        Assert.Empty(host.Get<AliveLocationEventsModel>().NotDestroyedValues);
        // OfType drops the nulls, so rows without expected errors skip the loop.
        foreach (var error in new[] { activationError, finishError }.OfType<string>())
        {
            Assert.Contains(error, logs.Errors);
        }
    }

    /// <summary>
    /// Both events are alive at once on different spawn points, which shows that each finish
    /// reaches its own typed model through the guid.
    /// </summary>
    [Fact]
    public void The_typed_activation_and_finish_reach_the_chest_and_the_battle()
    {
        using var host = DomainHost.Configured();
        using var random = EngineRandom.Use(new FakeRandom());
        var chest = host.Spawn("chest", 0);
        var battle = host.Spawn("card_battle", 1);

        host.Execute(new ActivateLocationEventCommand(chest));
        host.Execute(new ActivateLocationEventCommand(battle));
        Assert.True(host.Get<LocationChestsModel>().Get("wooden").Active);
        Assert.True(host.Data.LocationCardBattles.Get("basic").Active.Value);

        host.Execute(new FinishLocationEventCommand(chest));
        host.Execute(new FinishLocationEventCommand(battle));
        Assert.False(host.Get<LocationChestsModel>().Get("wooden").Active);
        Assert.False(host.Get<LocationCardBattlesModel>().TryGetActive(out _));
    }

    [Fact]
    public void A_kind_of_no_known_type_is_refused_at_activation_and_destroyed_at_finish()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        // Alters the loaded definition in place, before spawning, to a number the test treats as
        // no known type.
        host.Def.LocationEvents.Get("signpost").type = (LocationEventType)42;
        var guid = host.Spawn("signpost");

        host.Execute(new ActivateLocationEventCommand(guid));
        Assert.Equal("undefined", host.Get<AliveLocationEventsModel>().GetByGuid(guid).TypedModelKey);

        var published = DomainHost.Published<LocationEventDestroyedEventData>(() => host.Execute(new FinishLocationEventCommand(guid)));
        Assert.Single(published);
        // One error comes from the activation and one from the finish; the finish still publishes
        // its event despite the error.
        Assert.Equal(2, logs.Errors.Count(e => e == "Unexpected location event type"));
    }

    [Fact]
    public void Unknown_and_destroyed_events_change_nothing()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        var guid = host.Spawn("card_battle");
        // Sets the flag directly, without the finish command, so nothing has been published or
        // activated beforehand.
        host.Write(d => d.AliveLocationEvents.Get(guid).FinishedAndDestroyed.Value = true);

        host.Execute(new ActivateLocationEventCommand(guid));
        host.Execute(new ActivateLocationEventCommand("no-such-guid"));
        var published = DomainHost.Published<LocationEventDestroyedEventData>(() => host.Execute(new FinishLocationEventCommand("no-such-guid")));

        // The key is still unset, not "undefined": a destroyed event is turned away before any
        // typed key is written, unlike an empty or unknown kind.
        Assert.Equal(string.Empty, host.Get<AliveLocationEventsModel>().GetByGuid(guid).TypedModelKey);
        Assert.False(host.Data.LocationCardBattles.Get("basic").Active.Value);
        Assert.Empty(published);
        Assert.Contains("Trying to activate destroyed location event", logs.Errors);
        // Two unknown guids were sent, one to activate and one to finish. The destroyed event logs
        // its own, different message.
        Assert.Equal(2, logs.Errors.Count(e => e == "current location event data not found"));
    }

    [Fact]
    public void Activating_again_rolls_the_chest_anew()
    {
        using var host = DomainHost.Configured();
        var guid = host.Spawn("chest");

        using (DomainHost.Picks(0f))
        {
            host.Execute(new ActivateLocationEventCommand(guid));
        }

        // With weights 3 and 1, a pick of 1 reaches the full total of 4 and must still land on the
        // last chest, "iron". The second activation replaces the stored "wooden".
        using (DomainHost.Picks(1f))
        {
            host.Execute(new ActivateLocationEventCommand(guid));
        }

        Assert.Equal("iron", host.Get<AliveLocationEventsModel>().GetByGuid(guid).TypedModelKey);
    }

    [Fact]
    public void Spawned_events_are_found_by_spawn_point_and_know_their_kind()
    {
        using var host = DomainHost.Configured();
        var first = host.Spawn("chest", 2);
        // Shares spawn point 2 with the chest, so the lookup has two candidates and must return
        // the one spawned first.
        host.Spawn("blacksmith", 2);
        var destroyed = host.Spawn("card_battle", 0);
        host.Write(d => d.AliveLocationEvents.Get(destroyed).FinishedAndDestroyed.Value = true);
        var alive = host.Get<AliveLocationEventsModel>();

        Assert.True(alive.TryFindBySpIndex(2, out var found));
        Assert.Equal(first, found.Guid);
        Assert.False(alive.TryFindBySpIndex(5, out _));
        // The destroyed battle drops out of this list but still counts in AllValues, hence 2 here
        // and 3 below.
        Assert.Equal(["chest", "blacksmith"], alive.NotDestroyedValues.Select(e => e.Key));
        Assert.Equal(3, alive.AllValues.Count);
        Assert.Equal(LocationEventType.Chest, found.Family.Type);
        Assert.Equal("location_events/chest", found.Family.WorldTemplate);
    }

    [Fact]
    public void A_kind_is_available_by_its_expression()
    {
        using var host = DomainHost.Configured();
        var events = host.Get<LocationEventsModel>();
        // AllEvents lists kinds whether or not they are available, in the order of the content.
        Assert.Equal(["chest", "card_battle", "blacksmith", "signpost"], events.AllEvents.Select(e => e.Key));
        Assert.False(events.Get("blacksmith").IsAvailable);
        Assert.False(events.Get("signpost").IsAvailable);

        // Availability is read again after the cards change, on the same models, so the result
        // must not be fixed when the model is created.
        host.SetCards(("white_knight", 2), ("white_thief", 1));

        Assert.True(events.Get("blacksmith").IsAvailable);
        Assert.True(events.Get("chest").IsAvailable);
    }

    [Fact]
    public void The_start_up_configuration_keeps_what_exists()
    {
        using var host = DomainHost.Configured();
        // ToList takes a snapshot. A lazy query would run again after the command and compare the
        // list with itself.
        var before = host.Data.LocationEvents.Lookup.Select(r => r.MyKey).ToList();

        host.Execute(new InitialConfigureLocationEventsCommand());

        // The literal list guards against an empty one, which would make the comparison below pass
        // without proving anything.
        Assert.Equal(["chest", "card_battle", "blacksmith", "signpost"], before);
        Assert.Equal(before, host.Data.LocationEvents.Lookup.Select(r => r.MyKey));
    }
}
