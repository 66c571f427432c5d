/*
 * Measures that a busy world allocates no memory once it has settled. A hundred systems share a
 * thousand entities, and each one writes components, moves an entity between two filters, and uses
 * one event and one request channel. Twenty frames bring buffers and filters to their working size
 * before the allocation counter of the thread is read around fifty more. Everything has to run on
 * the calling thread, as the counter sees no other.
 */
using Korvane.Platform.Ecs;
using Xunit;

namespace Platform.Tests.Ecs;

public class SteadyFrameTests
{
    private record struct Mass(float Value);

    private record struct Moving;

    private record struct Trail(int Serial);

    private readonly record struct Landed(int Serial);

    private readonly record struct Launch(int Serial);

    // Every kind of work a game system does in one: walks a filter and writes, publishes and reads an
    // event, publishes and consumes a request, moves an entity between states, and (the first system)
    // keeps a state on the moving entities.
    private sealed class BusySystem(int serial) : TestSystem
    {
        /// <summary>
        /// These fields are filled in OnAwake, which the group calls before the first OnUpdate.
        /// </summary>
        private Filter moving = null!;
        private Filter resting = null!;
        private Stash<Mass> masses = null!;
        private Stash<Moving> movingMarks = null!;
        private Event<Landed> landed = null!;
        private Request<Launch> launches = null!;
        private SystemStateProcessor<Trail>? processor;

        public float Total { get; private set; }

        public override void OnAwake()
        {
            masses = World!.GetStash<Mass>();
            movingMarks = World.GetStash<Moving>();
            moving = World.Filter.With<Mass>().With<Moving>().Build();
            resting = World.Filter.With<Mass>().Without<Moving>().Build();
            landed = World.GetEvent<Landed>();
            launches = World.GetRequest<Launch>();
            // A single system owns the processor, so a moving entity has one Trail however many
            // systems run.
            if (serial == 0)
            {
                processor = World.Filter.With<Moving>().ToSystemStateProcessor(_ => new Trail(1), trail => Total += trail.Serial);
            }
        }

        public override void OnUpdate(float deltaTime)
        {
            // Comes before this system's own change, so it picks up the marks moved since its last
            // run, mostly by the other systems.
            processor?.Process();
            foreach (var entity in moving)
            {
                masses.Get(entity).Value += deltaTime;
            }

            // First gives Entity.None when nothing rests, and IsAlive then sends the system to the
            // other branch. Of the 1000 entities 334 start out moving, so at one move per system
            // the 666 resting ones run out in the seventh frame. From then on systems take a mark
            // away and put it back in turn.
            var first = resting.First();
            if (first.IsAlive())
            {
                movingMarks.Set(first, default);
            }
            else
            {
                movingMarks.Remove(moving.First());
            }

            // This item is for the next frame; the loop below reads what the systems queued in the
            // frame before.
            landed.NextFrame(new Landed(serial));
            foreach (var item in landed.BatchedChanges)
            {
                Total += item.Serial;
            }

            launches.Publish(new Launch(serial));
            // Ten systems consume, those with serials 0, 10 and so on up to 90, each emptying what
            // was published since the one before.
            if (serial % 10 == 0)
            {
                foreach (var launch in launches.Consume())
                {
                    Total -= launch.Serial;
                }
            }
        }
    }

    [Fact]
    public void A_frame_of_a_hundred_systems_over_a_thousand_entities_allocates_nothing()
    {
        var world = new Korvane.Platform.Ecs.World("steady");
        for (var i = 0; i < 1000; i++)
        {
            var entity = world.CreateEntity();
            world.GetStash<Mass>().Set(entity, new Mass(i));
            if (i % 3 == 0)
            {
                world.GetStash<Moving>().Set(entity, default);
            }
        }

        var group = world.CreateSystemsGroup();
        for (var i = 0; i < 100; i++)
        {
            group.AddSystem(new BusySystem(i));
        }

        world.AddSystemsGroup(0, group);
        // Twenty frames are enough for both branches above to run, since resting entities run out
        // in the seventh.
        for (var i = 0; i < 20; i++)
        {
            world.Update(1f / 64);
            world.CleanupUpdate();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            world.Update(1f / 64);
            world.CleanupUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Publishers after the last consumer of the frame wait for its next run.
        Assert.Equal(9, world.GetRequest<Launch>().Count);
    }
}
