/*
 * Follows location events through a running world: found by position or by guid, then shrunk and
 * removed after they are reported destroyed. The animation and removal systems hold the same
 * search system as the tests, and its guid search decides whether a destroyed event is acted on.
 * Publish hands an event to the next frame, so the tests step two frames before they read its
 * effect.
 */
using System.Numerics;
using Game.Domain.Events;
using Game.ECS.LocationEvents;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.LocationEvents;

public sealed class LocationEventWorldTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();
    private readonly LocationEventsSearchSystem search = new();

    public LocationEventWorldTests()
    {
        // In the simulation's order: search (#30), animation (#31), removal (#32).
        host.AddSystems(search, new LocationEventsAnimationSystem(search), new LocationEventsDestroySystem(search));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_nearby_search_takes_the_first_unfinished_event_in_range_radius_included()
    {
        var (first, firstObject) = host.SpawnEvent(new Vector3(0, 0, 40));
        var (_, secondObject) = host.SpawnEvent(new Vector3(0, 0, 41));
        host.Step();
        var firstEntity = host.EntityOf(firstObject);
        var secondEntity = host.EntityOf(secondObject);
        Assert.Equal(3f, host.Get<LocationEventComponent>(firstObject).openRadius);
        Assert.Same(firstObject.FindChild("Visual"), host.Get<LocationEventComponent>(firstObject).visualAnimationRoot);

        // The point is exactly the radius of 3 from the first event and about 3.16 from the
        // second, so only an inclusive limit finds anything.
        Assert.True(search.TrySearchLocationEventNearby(new Vector3(0, 3, 40), out var found));
        Assert.Equal(firstEntity, found);
        // Half a unit from both events, so distance cannot decide and the first one wins.
        Assert.True(search.TrySearchLocationEventNearby(new Vector3(0, 0, 40.5f), out found));
        Assert.Equal(firstEntity, found);
        // This is 3.01 from the second event, the nearer of the two.
        Assert.False(search.TrySearchLocationEventNearby(new Vector3(0, 0, 44.01f), out _));

        // Finished in the domain: passed by, though its object is still on screen.
        host.Domain.Write(d => d.AliveLocationEvents.Get(first.Guid).FinishedAndDestroyed.Value = true);
        Assert.True(search.TrySearchLocationEventNearby(new Vector3(0, 0, 40.5f), out found));
        Assert.Equal(secondEntity, found);
        // The guid search goes by the destroyed marker, which is not set yet, so it still finds an
        // event the domain calls finished.
        Assert.True(search.TrySearchAliveLocationEvent(first.Guid, out found));
        Assert.Equal(firstEntity, found);
    }

    [Fact]
    public void A_finished_event_shrinks_in_the_frame_its_event_is_readable_and_goes_half_a_second_later_a_second_event_changing_nothing()
    {
        var (model, obj) = host.SpawnEvent(new Vector3(0, 0, 40));
        var root = obj.FindChild("Visual")!;
        host.Step();
        var entity = host.EntityOf(obj);
        Publish(new LocationEventDestroyedEventData(model.Guid));
        Publish(new LocationEventDestroyedEventData("no-such-event"));

        // The first frame makes the events readable; the second reads them, starts the shrink and
        // sets the marker.
        host.Step(2);
        Assert.Equal(1, host.Engine.Tweens.CountOf(root));
        Assert.True(host.Has<LocationEventDestroyedMarker>(obj));

        // Marked: the guid search no longer finds it, so a second destroyed event neither restarts
        // the shrink nor the count-down.
        Assert.False(search.TrySearchAliveLocationEvent(model.Guid, out _));
        Publish(new LocationEventDestroyedEventData(model.Guid));
        host.Step(2);
        // One frame was counted when the marker was set and two more since. A restarted count-down
        // would stand higher.
        Assert.Equal(0.5f - (3 * WorldHost.Dt), host.Get<LocationEventDestroyedMarker>(obj).secondsToDestroy);

        host.Step(25);
        // 28 of the 32 frames in half a second have passed: the shrink is over, but the entity
        // waits for the count-down.
        Assert.True(root.LocalScale.Length() < 1e-4f, $"scale {root.LocalScale}");
        Assert.True(entity.IsAlive());
        host.Step(3);
        Assert.True(entity.IsAlive());
        host.Step();
        // The 32nd frame brings the count-down to 0, and entity and object go together.
        Assert.False(entity.IsAlive());
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void An_event_template_without_the_providers_the_searches_need_is_named()
    {
        // The list is compared in order, so the order in which missing providers are reported
        // matters here.
        Assert.Equal(["SceneNodeProvider", "PositionProvider", "RotationProvider", "SceneObjectProvider"], LocationEventProvider.MissingCompanions(new SceneObject("Bare")));
        Assert.Empty(LocationEventProvider.MissingCompanions(host.Engine.Template(WorldHost.EventTemplate)));
    }

    private void Publish<T>(T item)
        where T : struct => host.World.GetEvent<T>().NextFrame(item);
}
