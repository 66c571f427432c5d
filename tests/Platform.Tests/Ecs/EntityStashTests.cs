/*
 * Checks how entities live and die in a world and how the per-type stores, called stashes, keep
 * components for them. An entity is a slot index plus a generation, and the tests reuse slots or
 * borrow entities of a second world to show that a matching index alone does not open a component.
 * Reads of absent components give a default, while writes for dead or foreign entities throw. The
 * later tests cover removal, which passes from the entity to its stores and on to listeners and
 * disposable components, and stores whose world grows. xUnit builds a new instance for every test,
 * so the shared world field starts empty each time.
 */
using Korvane.Platform.Ecs;
using Xunit;

namespace Platform.Tests.Ecs;

public class EntityStashTests
{
    private record struct Health(int Value);

    private record struct Marker;

    private struct Handle(List<string> log, string name) : IDisposable
    {
        /// <summary>
        /// Writes to the list the test passed in, so the test can see both how often and in what
        /// order the store disposes its components.
        /// </summary>
        public readonly void Dispose() => log.Add("disposed " + name);
    }

    private readonly Korvane.Platform.Ecs.World world = new("entities");

    [Fact]
    public void A_removed_entity_is_dead_and_its_reused_slot_does_not_revive_it()
    {
        var first = world.CreateEntity();
        Assert.True(first.IsAlive());
        world.RemoveEntity(first);
        var second = world.CreateEntity();

        // The freed slot is handed out again at once, so the index repeats and the generation is
        // what tells the two entities apart.
        Assert.Equal(first.Id.Index, second.Id.Index);
        Assert.NotEqual(first.Id.Generation, second.Id.Generation);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.False(world.TryGetEntity(first.Id, out _));
        Assert.True(world.TryGetEntity(second.Id, out var found));
        Assert.Equal(second, found);

        Assert.False(Entity.None.IsAlive());
        Assert.False(EntityId.Invalid.IsValid);
        // The id is alive in this world, but the other world has created no entity, so the same id
        // finds nothing there.
        Assert.False(new Korvane.Platform.Ecs.World("other").TryGetEntity(second.Id, out _));
        world.Dispose();
        // Disposing the world kills its remaining entities; a handle kept past that point reports
        // dead instead of failing.
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void A_component_of_an_old_generation_is_not_seen_by_the_newcomer_of_its_slot()
    {
        var health = world.GetStash<Health>();
        var old = world.CreateEntity();
        health.Set(old, new Health(5));
        world.RemoveEntity(old);
        var newcomer = world.CreateEntity();

        Assert.False(health.Has(old));
        Assert.False(health.Has(newcomer));
        // The component went with its entity, so the store is empty before the newcomer could
        // inherit the value 5.
        Assert.Equal(0, health.Length);
        // Has answers false for a dead entity, but Set throws, so a write through a stale handle
        // cannot land on the newcomer.
        Assert.Throws<InvalidOperationException>(() => health.Set(old, new Health(1)));
    }

    [Fact]
    public void Get_of_a_missing_component_gives_the_default_and_a_write_into_it_is_lost()
    {
        var health = world.GetStash<Health>();
        var bare = world.CreateEntity();
        var owner = world.CreateEntity();
        health.Set(owner, new Health(7));

        // Get returns a reference even when there is no component. The 99 written through it must
        // not show up in the next read, or one missing component would change the default seen by
        // later callers.
        health.Get(bare).Value = 99;
        Assert.Equal(0, health.Get(bare).Value);
        Assert.False(health.Has(bare));

        // The default entity names slot 0, which the bare entity leaves empty.
        health.Get(Entity.None).Value = 99;
        Assert.Equal(0, health.Get(Entity.None).Value);
        Assert.False(health.Has(Entity.None));

        // The increment goes through the returned reference straight into the store: 7 becomes 8
        // without a call to Set.
        health.Get(owner).Value++;
        Assert.Equal(8, health.Get(owner, out var exists).Value);
        Assert.True(exists);
        // Set on an entity that already has the component overwrites it, so 8 becomes 1 and the
        // length stays 1.
        health.Set(owner, new Health(1));
        Assert.Equal(1, health.Get(owner).Value);
        Assert.Equal(1, health.Length);
    }

    [Fact]
    public void Removing_an_entity_takes_every_component_and_tells_each_listener_once()
    {
        var log = new List<string>();
        var health = world.GetStash<Health>();
        // AsDisposable makes the store dispose a component as it leaves, whether through
        // RemoveEntity or through Remove on the store.
        var handles = world.GetStash<Handle>().AsDisposable();
        using var listening = health.OnRemoved((Entity e, in Health h) => log.Add($"health {h.Value}"));
        var entity = world.CreateEntity();
        health.Set(entity, new Health(3));
        handles.Set(entity, new Handle(log, "a"));
        world.GetStash<Marker>().Set(entity, default);

        world.RemoveEntity(entity);
        // The entity is already dead here, so the call does nothing: no second log entry and no
        // count below zero.
        world.RemoveEntity(entity);

        // The listener still gets the removed value, 3, although the component is on its way out.
        Assert.Equal(new[] { "health 3", "disposed a" }, log);
        Assert.False(world.GetStash<Marker>().Has(entity));
        Assert.Equal(0, world.EntityCount);

        var other = world.CreateEntity();
        handles.Set(other, new Handle(log, "b"));
        Assert.True(handles.Remove(other));
        Assert.False(handles.Remove(other));
        Assert.Equal("disposed b", log[^1]);
        // Two entries came from the first entity and one from the second; the repeated Remove
        // returned false and disposed nothing.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_listener_that_removes_the_entity_again_does_no_harm()
    {
        var health = world.GetStash<Health>();
        var entity = world.CreateEntity();
        health.Set(entity, new Health(1));
        var calls = 0;
        using var listening = health.OnRemoved((Entity e, in Health _) =>
        {
            calls++;
            // Runs while the store is still inside Remove. The nested removal passes over the
            // entity's components again, and the count of 1 shows that the health already being
            // removed is not reported twice.
            world.RemoveEntity(e);
        });

        health.Remove(entity);
        Assert.Equal(1, calls);
        Assert.False(entity.IsAlive());
    }

    [Fact]
    public void A_store_rejects_entities_of_another_world()
    {
        var stranger = new Korvane.Platform.Ecs.World("stranger").CreateEntity();
        var error = Assert.Throws<ArgumentException>(() => world.GetStash<Health>().Set(stranger, new Health(1)));
        // The message names the world that owns the store, not the one the entity came from.
        Assert.Contains("'entities'", error.Message, StringComparison.Ordinal);
        Assert.False(world.GetStash<Health>().Has(stranger));
    }

    [Fact]
    public void An_entity_of_another_world_in_the_same_slot_never_reaches_this_world_component()
    {
        var health = world.GetStash<Health>();
        var mine = world.CreateEntity();
        health.Set(mine, new Health(5));
        var elsewhere = new Korvane.Platform.Ecs.World("elsewhere");
        var stranger = elsewhere.CreateEntity();
        elsewhere.GetStash<Health>().Set(stranger, new Health(9));
        // Both are the first entity of their world, so they share a slot. Without this the checks
        // below would pass even if the store compared nothing but indexes.
        Assert.Equal(mine.Id.Index, stranger.Id.Index);

        Assert.False(health.Has(stranger));
        // The 42 must reach neither world: the value here stays 5 and the one elsewhere stays 9.
        health.Get(stranger).Value = 42;
        Assert.Equal(0, health.Get(stranger).Value);
        Assert.False(health.Remove(stranger));
        Assert.Equal(5, health.Get(mine).Value);
        Assert.Equal(9, elsewhere.GetStash<Health>().Get(stranger).Value);
        Assert.False(world.TryGetEntity(stranger.Id, out _));
    }

    [Fact]
    public void Stores_made_before_and_after_the_world_grows_keep_every_entity_component()
    {
        var early = world.GetStash<Health>();
        var entities = new List<Entity>();
        // The early store exists before any entity and has to grow along with the world, while the
        // late one is made when all thousand are in place and has to fit them from the start.
        for (var i = 0; i < 1_000; i++)
        {
            entities.Add(world.CreateEntity());
            early.Set(entities[^1], new Health(i));
        }

        var late = world.GetStash<Marker>();
        late.Set(entities[^1], default);
        Assert.All(entities, (entity, i) => Assert.Equal(i, early.Get(entity).Value));
        Assert.True(late.Has(entities[^1]));
        Assert.Equal(default, late.Get(entities[0]));
    }

    [Fact]
    public void A_store_reads_the_default_for_an_entity_of_a_bigger_world()
    {
        var big = new Korvane.Platform.Ecs.World("big");
        var stranger = Entity.None;
        // The last stranger has an index far beyond the single slot used in the small world, so a
        // lookup that did not check the range would run off the end of its store.
        for (var i = 0; i < 5_000; i++)
        {
            stranger = big.CreateEntity();
            big.GetStash<Health>().Set(stranger, new Health(7));
        }

        var mine = world.GetStash<Health>();
        mine.Set(world.CreateEntity(), new Health(1));
        Assert.Equal(default, mine.Get(stranger));
        Assert.False(mine.Has(stranger));
    }
}
