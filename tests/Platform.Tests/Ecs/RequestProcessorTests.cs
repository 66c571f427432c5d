/*
 * Checks request channels, state processors and the life of system groups in a world. A request
 * stays in its channel until a consumer walks over it, so the order of systems decides whether it
 * is handled in the same frame or the next. A processor compares a filter with the states it has
 * given out: Process creates states for new matches and disposes those of entities that no longer
 * match. The group tests follow a system from waking through updates to disposal. Most results are
 * read from a shared log, so the order of calls is checked along with their number.
 */
using Korvane.Platform.Ecs;
using Xunit;

namespace Platform.Tests.Ecs;

public class RequestProcessorTests
{
    private readonly record struct Spawn(int Index);

    private record struct Target;

    private record struct Blocked;

    private record struct Tracked(int Serial);

    private sealed class Publisher(int serial) : TestSystem
    {
        public override void OnUpdate(float deltaTime) => World!.GetRequest<Spawn>().Publish(new Spawn(serial), allowNextFrame: true);
    }

    private sealed class Consumer(List<string> log) : TestSystem
    {
        /// <summary>
        /// Raised at the start of each update, so the first frame is logged as 1.
        /// </summary>
        public int Frame;

        public override void OnUpdate(float deltaTime)
        {
            Frame++;
            foreach (var request in World!.GetRequest<Spawn>().Consume())
            {
                log.Add($"{Frame}:{request.Index}");
            }
        }
    }

    [Fact]
    public void A_request_before_its_consumer_is_handled_in_that_frame_and_one_after_in_the_next()
    {
        var world = new Korvane.Platform.Ecs.World("requests");
        var log = new List<string>();
        var group = world.CreateSystemsGroup();
        // Systems run in the order they are added, which puts one publisher before the consumer
        // and one after it.
        group.AddSystem(new Publisher(1));
        group.AddSystem(new Consumer(log));
        group.AddSystem(new Publisher(2));
        world.AddSystemsGroup(0, group);

        world.Update(0.1f);
        world.CleanupUpdate();
        world.Update(0.1f);

        // In frame 1 the consumer finds just request 1, as request 2 is published after it. In
        // frame 2 the leftover 2 is first in line and the new 1 stands behind it.
        Assert.Equal(new[] { "1:1", "2:2", "2:1" }, log);
        // The second publisher ran once more after the last consumer, so one request is waiting.
        Assert.Equal(1, world.GetRequest<Spawn>().Count);
    }

    [Fact]
    public void Only_a_walk_to_the_end_empties_the_channel_and_items_published_meanwhile_are_walked_too()
    {
        var requests = new Korvane.Platform.Ecs.World("consume").GetRequest<Spawn>();
        requests.Publish(new Spawn(1));
        requests.Publish(new Spawn(2));
        requests.Publish(new Spawn(3));

        foreach (var request in requests.Consume())
        {
            Assert.Equal(1, request.Index);
            // Leaving early uses up the item already handed out and keeps the rest, so requests 2
            // and 3 remain.
            break;
        }

        Assert.Equal(2, requests.Count);
        var seen = new List<int>();
        foreach (var request in requests.Consume())
        {
            seen.Add(request.Index);
            if (request.Index == 2)
            {
                // Published in the middle of the walk, this lands behind request 3 and the same
                // walk still reaches it.
                requests.Publish(new Spawn(4));
            }
        }

        Assert.Equal(new[] { 2, 3, 4 }, seen);
        Assert.Equal(0, requests.Count);
        Assert.False(requests.Consume().GetEnumerator().MoveNext());
    }

    [Fact]
    public void Processor_sets_up_new_matches_in_order_and_disposes_each_leaving_state_once()
    {
        var world = new Korvane.Platform.Ecs.World("processor");
        var targets = world.GetStash<Target>();
        var blocked = world.GetStash<Blocked>();
        var log = new List<string>();
        var serial = 0;
        // The first function makes the state of a new match and the second runs when a state goes
        // away. The growing serial shows in the log which state was disposed and whether one was
        // made again.
        var processor = world.Filter.With<Target>().Without<Blocked>().ToSystemStateProcessor(
            e => new Tracked(++serial),
            s => log.Add($"dispose {s.Serial}"));

        var e = Enumerable.Range(0, 5).Select(_ => world.CreateEntity()).ToArray();
        foreach (var entity in e)
        {
            targets.Set(entity, default);
        }

        processor.Process();
        // Nothing has changed since the first call, so no entity may get a second state; the
        // serials stay 1 to 5.
        processor.Process();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, e.Select(x => processor.States.Get(x).Serial));
        Assert.Equal(5, processor.Entities.GetLengthSlow());
        Assert.Empty(log);

        // These three leave in different ways. Blocking e[0] and taking the target from e[1] goes
        // unnoticed until the next Process, while removing e[2] from the world disposes its state
        // at once.
        blocked.Set(e[0], default);
        targets.Remove(e[1]);
        world.RemoveEntity(e[2]);
        Assert.Equal(new[] { "dispose 3" }, log);
        // Taking the state away by hand disposes serial 4 immediately. The entity still matches,
        // so the next Process gives it a new state, serial 6.
        processor.States.Remove(e[3]);
        processor.Process();
        // Process adds the two entities that stopped matching, in entity order, after the two
        // disposals that had already happened.
        Assert.Equal(new[] { "dispose 3", "dispose 4", "dispose 1", "dispose 2" }, log);
        Assert.Equal(6, processor.States.Get(e[3]).Serial);
        Assert.Equal(new[] { e[3], e[4] }, processor.Entities.ToList());

        // The remaining states go in entity order, 6 for e[3] and then 5 for e[4]. The second call
        // finds none left and logs nothing.
        processor.Dispose();
        processor.Dispose();
        Assert.Equal(new[] { "dispose 3", "dispose 4", "dispose 1", "dispose 2", "dispose 6", "dispose 5" }, log);
        Assert.Equal(0, processor.States.Length);
        // The entity's state is already gone, so removing the entity must not dispose it again.
        world.RemoveEntity(e[4]);
        Assert.Equal(6, log.Count);
    }

    private sealed class ProcessingSystem(List<string> log) : TestSystem
    {
        private SystemStateProcessor<Tracked>? processor;

        /// <summary>
        /// The processor is built here and not in the constructor because it needs World, which is
        /// set by the time the system wakes.
        /// </summary>
        public override void OnAwake() =>
            processor = World!.Filter.With<Target>().ToSystemStateProcessor(_ => new Tracked(log.Count), s => log.Add("dispose"));

        public override void OnUpdate(float deltaTime) => processor!.Process();

        public override void Dispose()
        {
            // Disposing the processor is what ends its states when the group goes. The null check
            // covers a system disposed before it ever woke.
            processor?.Dispose();
            base.Dispose();
        }
    }

    [Fact]
    public void Removing_the_group_disposes_the_states_of_its_processor_once()
    {
        var world = new Korvane.Platform.Ecs.World("group processor");
        var log = new List<string>();
        var entity = world.CreateEntity();
        world.GetStash<Target>().Set(entity, default);
        var group = world.CreateSystemsGroup();
        group.AddSystem(new ProcessingSystem(log));
        world.AddSystemsGroup(1, group);
        // The group's systems wake and run within this update, so the entity has its state right
        // after it.
        world.Update(0f);
        Assert.True(world.GetStash<Tracked>().Has(entity));

        world.RemoveSystemsGroup(group);
        // Neither this update nor the removal of the entity may add a second entry to the log.
        world.Update(0f);
        world.RemoveEntity(entity);

        Assert.Equal(new[] { "dispose" }, log);
        Assert.False(world.GetStash<Tracked>().Has(entity));
    }

    private readonly record struct Tick(int Frame);

    private sealed class Recorder(List<string> log, string name) : TestSystem
    {
        public override void OnAwake() => log.Add(name + " awake");

        public override void OnUpdate(float deltaTime) => log.Add(name + " " + deltaTime);

        public override void Dispose()
        {
            log.Add(name + " disposed");
            base.Dispose();
        }
    }

    [Fact]
    public void Disabled_systems_wake_but_do_not_run_and_cleanup_systems_run_after_every_update()
    {
        var world = new Korvane.Platform.Ecs.World("cleanup");
        var log = new List<string>();
        var group = world.CreateSystemsGroup();
        var update = new Recorder(log, "update");
        var off = new Recorder(log, "off");
        group.AddSystem(update);
        // A disabled system is still woken with the others, so enabling it later needs no further
        // preparation.
        group.AddSystem(off, enabled: false);
        group.AddCleanupSystem(new Recorder(log, "cleanup"));
        world.AddSystemsGroup(1, group);

        world.Update(0.5f);
        // The cleanup system runs here, not in Update, and gets the 0.5 of the update before. The
        // second update has no such call after it, so the log holds no "cleanup 0.25".
        world.CleanupUpdate();
        group.SetEnabled(off, true);
        world.Update(0.25f);
        world.RemoveSystemsGroup(group);
        world.Update(0f);

        Assert.Equal(
            new[] { "update awake", "off awake", "cleanup awake", "update 0.5", "cleanup 0.5", "update 0.25", "off 0.25", "update disposed", "off disposed", "cleanup disposed" },
            log);
        // The system was never added to this group, so there is nothing to switch and the call
        // throws.
        Assert.Throws<ArgumentException>(() => group.SetEnabled(new Recorder(log, "stranger"), true));
    }

    [Fact]
    public void A_system_wakes_again_in_a_new_group_after_its_old_group_was_removed()
    {
        var world = new Korvane.Platform.Ecs.World("rewake");
        var log = new List<string>();
        var system = new Recorder(log, "s");
        var first = world.CreateSystemsGroup();
        first.AddSystem(system);
        world.AddSystemsGroup(5, first);
        world.Update(1f);
        world.RemoveSystemsGroup(first);
        var second = world.CreateSystemsGroup();
        // The same object goes into a second group. Its removal from the first also ended its
        // awake state, so it wakes once more before it runs.
        second.AddSystem(system);
        world.AddSystemsGroup(5, second);
        world.Update(2f);

        Assert.Equal(new[] { "s awake", "s 1", "s disposed", "s awake", "s 2" }, log);
        // The key 5 became free with the removal, and only the second group is listed under it.
        Assert.Equal(5, Assert.Single(world.SystemsGroups).Key);
    }
}
