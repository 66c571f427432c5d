/*
 * Checks the event channels of a world and the running order of its system groups. An event queued
 * in one frame becomes readable to all systems in the next frame and is gone after it, and
 * subscribers get it as one batch at the end of that frame. A world can be driven by a frame loop
 * it is attached to, or by calling Update and CleanupUpdate directly, and the tests use both ways.
 * The last test runs thousands of frames to show that this traffic allocates nothing.
 */
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Xunit;

namespace Platform.Tests.Ecs;

public class WorldTests
{
    private readonly record struct Ping(int Value);

    private sealed class Publisher : TestSystem
    {
        public int Frame;

        public override void OnUpdate(float deltaTime)
        {
            Frame++;
            // Two events in frames 1 and 3 and none in between show both that a batch keeps its
            // order and that it does not linger.
            if (Frame is 1 or 3)
            {
                World!.GetEvent<Ping>().NextFrame(new Ping(Frame));
                World!.GetEvent<Ping>().NextFrame(new Ping(Frame * 10));
            }
        }
    }

    private sealed class Reader : TestSystem
    {
        public readonly List<string> Seen = new();
        public int Awakened;
        public int Disposed;

        public override void OnAwake() => Awakened++;

        public override void OnUpdate(float deltaTime)
        {
            var ping = World!.GetEvent<Ping>();
            // A dash stands for a frame without events, so the list has one entry per update and
            // shows in which frame a batch arrived.
            Seen.Add(ping.IsPublished ? string.Join(",", ping.BatchedChanges.Select(p => p.Value)) : "-");
        }

        public override void Dispose()
        {
            Disposed++;
            base.Dispose();
        }
    }

    [Fact]
    public void Event_queued_in_one_frame_is_readable_in_exactly_the_next_whatever_the_order()
    {
        var world = new Korvane.Platform.Ecs.World("test");
        var loop = new FrameLoop();
        using var attached = world.AttachTo(loop);
        var before = new Reader();
        var publisher = new Publisher();
        var after = new Reader();
        var group = world.CreateSystemsGroup();
        // One reader runs before the publisher and one after. If events were readable as soon as
        // they are queued, the two would see different frames.
        group.AddSystem(before);
        group.AddSystem(publisher);
        group.AddSystem(after);
        world.AddSystemsGroup(1, group);
        var batches = new List<string>();
        using var subscription = world.GetEvent<Ping>().Subscribe(b => batches.Add($"{loop.FrameCount}:{string.Join(",", b.Select(p => p.Value))}"));

        for (var i = 0; i < 5; i++)
        {
            loop.Tick(0.1f);
        }

        // Frame 1 queues 1 and 10, which are read in frame 2; frame 3 queues 3 and 30, read in
        // frame 4.
        Assert.Equal(new[] { "-", "1,10", "-", "3,30", "-" }, before.Seen);
        Assert.Equal(before.Seen, after.Seen);
        // The subscriber is called once per batch, in the same frame in which the systems could
        // read it.
        Assert.Equal(new[] { "2:1,10", "4:3,30" }, batches);
        Assert.Equal(1, before.Awakened);
    }

    [Fact]
    public void Groups_run_in_ascending_order_from_the_next_update_and_removal_disposes()
    {
        var world = new Korvane.Platform.Ecs.World("groups");
        var log = new List<int>();
        var high = world.CreateSystemsGroup();
        high.AddSystem(new Probe(log, 2));
        var low = world.CreateSystemsGroup();
        var reader = new Reader();
        low.AddSystem(new Probe(log, 1));
        low.AddSystem(reader);
        // The group with the higher key is added first, so the log can read 1, 2 only if the key
        // decides the order.
        world.AddSystemsGroup(10002, high);
        world.AddSystemsGroup(10001, low);

        var duplicate = world.CreateSystemsGroup();
        // The key counts as taken as soon as a group is added, even though no update has run yet.
        Assert.Throws<ArgumentException>(() => world.AddSystemsGroup(10001, duplicate));

        world.Update(0f);
        Assert.Equal(new[] { 1, 2 }, log);

        world.RemoveSystemsGroup(low);
        world.Update(0f);
        Assert.Equal(new[] { 1, 2, 2 }, log);
        Assert.Equal(1, reader.Disposed);
        // Removing the low group freed its key, so the group refused above is now accepted.
        world.AddSystemsGroup(10001, duplicate);
    }

    private sealed class Probe(List<int> log, int id) : TestSystem
    {
        public override void OnUpdate(float deltaTime) => log.Add(id);
    }

    [Fact]
    public void Unsubscribed_callbacks_get_nothing_and_a_throwing_one_spares_the_others()
    {
        var world = new Korvane.Platform.Ecs.World("subscriptions");
        var events = world.GetEvent<Ping>();
        var got = 0;
        // Adds 100 so that a call after unsubscribing would stand out from the single event
        // counted below.
        var gone = events.Subscribe(_ => got += 100);
        // Subscribed ahead of the counting callback, so an exception that escaped would keep that
        // one from being called.
        using var throwing = events.Subscribe(_ => throw new InvalidOperationException("subscriber fault"));
        using var counting = events.Subscribe(b => got += b.Count);
        gone.Dispose();

        events.NextFrame(new Ping(1));
        // The first cleanup only makes the queued event readable. The second hands it to the
        // subscribers and then ends its time, which is why IsPublished is false afterwards.
        world.CleanupUpdate();
        Assert.Equal(0, got);
        world.CleanupUpdate();
        Assert.Equal(1, got);
        Assert.False(events.IsPublished);
    }

    [Fact]
    public void Steady_state_world_frames_allocate_nothing()
    {
        var world = new Korvane.Platform.Ecs.World("alloc");
        var loop = new FrameLoop();
        using var attached = world.AttachTo(loop);
        var group = world.CreateSystemsGroup();
        group.AddSystem(new EveryFramePublisher());
        world.AddSystemsGroup(1, group);
        var received = 0;
        using var subscription = world.GetEvent<Ping>().Subscribe(b => received += b.Count);

        // Lets first-use costs pass before the measurement; these ticks still count towards the
        // received total.
        for (var i = 0; i < 20; i++)
        {
            loop.Tick(1f / 64);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
        {
            loop.Tick(1f / 64);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One event is queued in each of the 2020 frames, and the one from the last frame has not
        // been delivered yet.
        Assert.Equal(2019, received);
    }

    private sealed class EveryFramePublisher : TestSystem
    {
        public override void OnUpdate(float deltaTime) => World!.GetEvent<Ping>().NextFrame(new Ping(1));
    }
}
