using BenchmarkDotNet.Attributes;
using Korvane.Platform.Ecs;

namespace Korvane.Bench.World;

/// <summary>
/// The world layer's hot paths: one system walking a filter of 10,000 entities and touching two
/// components of each (reported per entity), and a whole world frame of 100 systems over 1,000
/// entities with events, requests and an entity changing state every frame.
/// The machine's speed swings from minute to minute, so the table also gives the median and the
/// fastest iteration, and the plain-array loop as the floor to read the filter's figure against.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
public class WorldBenchmarks
{
    private const int IteratedEntities = 10_000;

    private Platform.Ecs.World iterated = null!;
    private Filter movers = null!;
    private Stash<Position> positions = null!;
    private Stash<Velocity> velocities = null!;
    private Platform.Ecs.World framed = null!;
    private Position[] plainPositions = null!;
    private Velocity[] plainVelocities = null!;

    public record struct Position(float X, float Y, float Z);

    public record struct Velocity(float X, float Y, float Z);

    public record struct Busy;

    public readonly record struct Hit(int Target);

    public readonly record struct Spawn(int Slot);

    [GlobalSetup]
    public void Setup()
    {
        iterated = new Platform.Ecs.World("iteration");
        positions = iterated.GetStash<Position>();
        velocities = iterated.GetStash<Velocity>();
        for (var i = 0; i < IteratedEntities; i++)
        {
            var entity = iterated.CreateEntity();
            positions.Set(entity, new Position(i, 0, 0));
            velocities.Set(entity, new Velocity(1, 2, 3));
        }

        movers = iterated.Filter.With<Position>().With<Velocity>().Build();
        plainPositions = new Position[IteratedEntities];
        plainVelocities = Enumerable.Repeat(new Velocity(1, 2, 3), IteratedEntities).ToArray();

        framed = new Platform.Ecs.World("frame");
        for (var i = 0; i < 1_000; i++)
        {
            var entity = framed.CreateEntity();
            framed.GetStash<Position>().Set(entity, default);
            if (i % 2 == 0)
            {
                framed.GetStash<Velocity>().Set(entity, new Velocity(1, 0, 0));
            }
        }

        var group = framed.CreateSystemsGroup();
        for (var i = 0; i < 100; i++)
        {
            group.AddSystem((i % 4) switch
            {
                0 => new MoveSystem(),
                1 => new HitSystem(publishes: i % 8 == 1),
                2 => new SpawnSystem(consumes: i % 8 == 2),
                _ => new ToggleSystem(),
            });
        }

        framed.AddSystemsGroup(0, group);
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    // The stores are read into locals, as the plain loop below reads its arrays: a write through a
    // component reference may alias any field, so the JIT reads a field again after every such write.
    [Benchmark(OperationsPerInvoke = IteratedEntities)]
    public void FilterReadWritePerEntity()
    {
        var positions = this.positions;
        var velocities = this.velocities;
        foreach (var entity in movers)
        {
            ref var position = ref positions.Get(entity);
            ref readonly var velocity = ref velocities.Get(entity);
            position.X += velocity.X * 0.016f;
            position.Y += velocity.Y * 0.016f;
            position.Z += velocity.Z * 0.016f;
        }
    }

    /// <summary>The same work over two plain arrays: the floor the machine allows, for reading the figure above.</summary>
    [Benchmark(OperationsPerInvoke = IteratedEntities, Baseline = true)]
    public void PlainArraysPerEntity()
    {
        var p = plainPositions;
        var v = plainVelocities;
        for (var i = 0; i < p.Length && i < v.Length; i++)
        {
            p[i].X += v[i].X * 0.016f;
            p[i].Y += v[i].Y * 0.016f;
            p[i].Z += v[i].Z * 0.016f;
        }
    }

    [Benchmark]
    public void Frame()
    {
        framed.Update(1f / 60);
        framed.CleanupUpdate();
    }

    private sealed class MoveSystem : BenchSystem
    {
        private Filter filter = null!;
        private Stash<Position> positions = null!;
        private Stash<Velocity> velocities = null!;

        public override void OnAwake()
        {
            filter = World!.Filter.With<Position>().With<Velocity>().Without<Busy>().Build();
            positions = World.GetStash<Position>();
            velocities = World.GetStash<Velocity>();
        }

        public override void OnUpdate(float deltaTime)
        {
            foreach (var entity in filter)
            {
                positions.Get(entity).X += velocities.Get(entity).X * deltaTime;
            }
        }
    }

    private sealed class HitSystem(bool publishes) : BenchSystem
    {
        private Event<Hit> hits = null!;
        private int sum;

        public override void OnAwake() => hits = World!.GetEvent<Hit>();

        public override void OnUpdate(float deltaTime)
        {
            if (publishes)
            {
                hits.NextFrame(new Hit(sum & 1023));
            }

            if (hits.IsPublished)
            {
                foreach (var hit in hits.BatchedChanges)
                {
                    sum += hit.Target;
                }
            }
        }
    }

    private sealed class SpawnSystem(bool consumes) : BenchSystem
    {
        private Request<Spawn> spawns = null!;
        private int handled;

        public override void OnAwake() => spawns = World!.GetRequest<Spawn>();

        public override void OnUpdate(float deltaTime)
        {
            if (!consumes)
            {
                spawns.Publish(new Spawn(handled));
                return;
            }

            foreach (var spawn in spawns.Consume())
            {
                handled += spawn.Slot & 1;
            }
        }
    }

    // Moves one entity in and out of the busy state, so filters take a fresh snapshot every frame.
    private sealed class ToggleSystem : BenchSystem
    {
        private Filter all = null!;
        private Stash<Busy> busy = null!;

        public override void OnAwake()
        {
            all = World!.Filter.With<Position>().Build();
            busy = World.GetStash<Busy>();
        }

        public override void OnUpdate(float deltaTime)
        {
            var first = all.First();
            if (!busy.Remove(first))
            {
                busy.Set(first, default);
            }
        }
    }

    private abstract class BenchSystem : ISystem
    {
        public Platform.Ecs.World? World { get; set; }

        public virtual void OnAwake()
        {
        }

        public abstract void OnUpdate(float deltaTime);

        public void Dispose()
        {
        }
    }
}
