/*
 * Checks that a loaded location is filled from its saved records: the hero at the player
 * destination, deposits and events at the spawn points that carry their index. The scene-loaded
 * event makes the on-load systems issue spawn requests, and the spawn systems after them turn
 * those into objects in the same frame, so the order of the systems matters. Tests save records
 * and publish the load, or publish requests by hand to reach single failures. Results are read
 * back through aspects, and logged errors through CaptureErrors.
 */
using System.Numerics;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests;

public sealed class LocationSpawnTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start("scenes/sample_spawn");
    /// <summary>
    /// This system and the events one are kept as fields because a test calls their spawn point
    /// searches directly.
    /// </summary>
    private readonly LocationMineralsSpawnSystem minerals;
    private readonly LocationEventsSpawnSystem events;

    public LocationSpawnTests()
    {
        // Runs before the systems receive their models, so that a test deals with just the records
        // it saves itself.
        host.ForgetSavedLocation();
        minerals = new LocationMineralsSpawnSystem(host.Domain.Get<AliveMineralsModel>(), host.Templates);
        events = new LocationEventsSpawnSystem(host.Domain.Get<AliveLocationEventsModel>(), host.Templates);

        // In the simulation's order: the on-load requests (#9 to #11), then the hero (#13), deposits (#22) and events (#29).
        host.AddSystems(
            new LocationSpawnPlayerHeroOnLoadSystem(),
            new LocationSpawnMineralsOnLoadSystem(host.Domain.Get<AliveMineralsModel>()),
            new LocationSpawnLocationEventsOnLoadSystem(host.Domain.Get<AliveLocationEventsModel>()),
            new HeroSpawnSystem(host.Templates),
            minerals,
            events);
    }

    private World World => host.World;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_loaded_scene_gets_one_object_per_saved_record_at_its_spawn_point_in_the_frame_the_load_is_readable()
    {
        var stone = host.SaveDeposit(0, "stone");
        var wood = host.SaveDeposit(1, "wood");
        host.SaveDeposit(2, "stone", destroyed: true);
        var chest = host.SaveEvent(0, "chest");
        host.SaveEvent(1, "card_battle");
        host.SaveEvent(0, "blacksmith", destroyed: true);
        host.AddPlayerDestination(new Vector3(1f, 0f, 4f));
        // A frame without a scene-loaded event: saved records alone spawn nothing.
        host.Step();
        Assert.Empty(Deposits());

        using var errors = CaptureErrors.Start();
        host.PublishSceneLoaded();
        host.Step();
        // The load event is not readable until the following frame, so one step after publishing
        // there is still nothing.
        Assert.Empty(Deposits());
        host.Step();

        // The turned spawn point still gives an upright deposit; of the twins of index 1 the first
        // in the file gets it; the destroyed deposit and the event without a spawn point stay unseen.
        Assert.Equal(
            new[] { (stone, new Vector3(2.5f, 0, 10), Quaternion.Identity), (wood, new Vector3(-2, 0, 18), Quaternion.Identity) },
            Deposits().Select(a => (a.Mineral.model, a.Position.position, a.Rotation.rotation)));
        // The scene object itself has to stand upright too, not just the rotation component
        // compared above.
        Assert.Equal(Quaternion.Identity, Deposits()[0].SceneNode.Rotation);
        Assert.Equal(
            new[] { (chest, new Vector3(0, 0, 40), Quaternion.Identity) },
            Events().Select(a => (a.LocationEvent.model, a.Position.position, a.Rotation.rotation)));
        Assert.Equal(new Vector3(1f, 0f, 4f), Assert.Single(Heroes()).Position);
        Assert.Empty(errors.Lines);

        // One population per load.
        host.Step(3);
        Assert.Equal((2, 1, 1), (Deposits().Count, Events().Count, Heroes().Count));
    }

    [Fact]
    public void A_location_whose_deposits_are_all_destroyed_spawns_none_and_logs_nothing()
    {
        host.SaveDeposit(0, destroyed: true);
        host.SaveDeposit(1, destroyed: true);
        // Without a destination the missing hero would be logged, and the log could not be empty
        // as expected below.
        host.AddPlayerDestination(Vector3.Zero);
        using var errors = CaptureErrors.Start();
        host.PublishSceneLoaded();
        host.Step(2);
        Assert.Empty(Deposits());
        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void A_scene_without_a_player_destination_is_logged_and_gets_no_hero_but_its_deposits_and_events()
    {
        host.SaveDeposit(0);
        host.SaveEvent(0);
        using var errors = CaptureErrors.Start();
        host.PublishSceneLoaded();
        host.Step(2);
        // The missing destination gives one error, and it does not stop the deposit and event
        // systems that run later in the frame.
        Assert.Equal([LocationSpawnPlayerHeroOnLoadSystem.NoPlayerDestinationError], errors.Lines);
        Assert.Empty(Heroes());
        Assert.Equal((1, 1), (Deposits().Count, Events().Count));
    }

    [Fact]
    public void Each_failed_request_is_logged_and_skipped_and_the_frame_s_other_requests_still_spawn()
    {
        host.SaveDeposit(0);
        var chest = host.SaveEvent(2);
        // Publishing requests by hand bypasses the on-load systems. The spawn systems read them in
        // the very next step, whereas the load event needs two.
        var mineralRequests = World.GetRequest<MineralSpawnRequestData>();
        var eventRequests = World.GetRequest<LocationEventSpawnRequestData>();
        using var errors = CaptureErrors.Start();

        // Deposits: no spawn point 7, nothing saved for point 1, then a good one. Events: nothing saved
        // for point 0, no event spawn point 7 (dropped quietly), then a good one.
        mineralRequests.Publish(new MineralSpawnRequestData(7));
        mineralRequests.Publish(new MineralSpawnRequestData(1));
        mineralRequests.Publish(new MineralSpawnRequestData(0));
        eventRequests.Publish(new LocationEventSpawnRequestData(0));
        eventRequests.Publish(new LocationEventSpawnRequestData(7));
        eventRequests.Publish(new LocationEventSpawnRequestData(2));
        host.Step();

        // Four requests fail but three lines appear, because the event request for point 7 is
        // dropped quietly. The deposit errors come first since their system runs before the one
        // for events.
        Assert.Equal(
            ["failed to search spawn point for mineral", "failed to find alive mineral model", "failed to find alive location event model"],
            errors.Lines);
        Assert.Single(Deposits());
        Assert.Equal(chest, Assert.Single(Events()).LocationEvent.model);

        // A finished event asked for by hand is refused by name.
        errors.Lines.Clear();
        // Point 0 now has a record, so the same request no longer ends at "failed to find" but at
        // the check for a destroyed model.
        host.SaveEvent(0, destroyed: true);
        eventRequests.Publish(new LocationEventSpawnRequestData(0));
        host.Step();
        Assert.Equal(["location event model with index [0] is destroyed"], errors.Lines);
        Assert.Single(Events());
    }

    [Fact]
    public void The_spawn_point_searches_answer_the_first_point_of_an_index_in_filter_order()
    {
        host.Step();
        Assert.True(minerals.TrySearchSpawnPointEntity(1, out var twin));
        Assert.Equal(host.EntityOf(host.Root("MineralSP_1")), twin);
        Assert.False(minerals.TrySearchSpawnPointEntity(3, out var none));
        // A failed search also has to hand back Entity.None.
        Assert.Equal(Entity.None, none);
        Assert.True(events.TrySearchSpawnPointEntity(0, out _));
        // No event spawn point carries index 1, which is why the card_battle record saved for it
        // in the load test never appears.
        Assert.False(events.TrySearchSpawnPointEntity(1, out _));
    }

    /// <summary>
    /// Heroes are recognised by the name of their root object, so renaming it in the template would
    /// turn these counts to zero.
    /// </summary>
    private List<SceneObject> Heroes() => host.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Hero").ToList();

    private List<MineralAspect> Deposits() => All<MineralAspect>();

    private List<LocationEventAspect> Events() => All<LocationEventAspect>();

    /// <summary>
    /// Extends a filter by what the aspect requires and collects one aspect for each matching
    /// entity. The list follows filter order, which the comparisons of whole lists rely on. It is
    /// built anew on each call, so a list taken earlier does not show later spawns.
    /// </summary>
    private List<T> All<T>()
        where T : struct, IAspect, IFilterExtension
    {
        var factory = WorldAspects.Factory<T>(World);
        var found = new List<T>();
        foreach (var entity in World.Filter.Extend<T>().Build())
        {
            found.Add(factory.Get(entity));
        }

        return found;
    }
}
