/*
 * Checks which entities a filter selects, in what order, and what a walk does when its body
 * changes the world. A filter is described by With and Without terms and turned into a shared
 * object by Build; an aspect can add its own terms and then give access to the components of one
 * entity. Walks run over a snapshot: entities removed meanwhile are skipped, while those that
 * merely stop matching are still visited. The last test measures that repeated walks allocate no
 * memory. Walk collects the visited entities so that the tests can compare whole sequences.
 */
using Korvane.Platform.Ecs;
using Xunit;

namespace Platform.Tests.Ecs;

public class FilterTests
{
    private record struct A(int Value);

    private record struct B;

    private record struct C;

    private readonly Korvane.Platform.Ecs.World world = new("filters");

    private List<Entity> Walk(Filter filter)
    {
        var seen = new List<Entity>();
        foreach (var entity in filter)
        {
            seen.Add(entity);
        }

        return seen;
    }

    [Fact]
    public void With_and_without_select_entities_in_creation_order_even_in_reused_slots()
    {
        var a = world.GetStash<A>();
        var b = world.GetStash<B>();
        var e0 = world.CreateEntity();
        var e1 = world.CreateEntity();
        var e2 = world.CreateEntity();
        world.RemoveEntity(e0);
        var e3 = world.CreateEntity();
        // The components are set in reverse, and e3 sits in the old slot of e0. Order of Set would
        // give e3, e2, e1 and order of slots e3, e1, e2, so the expected e1, e2, e3 can come from
        // creation order alone.
        foreach (var e in new[] { e3, e2, e1 })
        {
            a.Set(e, new A(1));
        }

        b.Set(e2, default);

        var withA = world.Filter.With<A>().Build();
        Assert.Equal(new[] { e1, e2, e3 }, Walk(withA));
        Assert.Equal(e0.Id.Index, e3.Id.Index);
        Assert.Equal(new[] { e1, e3 }, Walk(world.Filter.With<A>().Without<B>().Build()));
        Assert.Equal(new[] { e2 }, Walk(world.Filter.With<B>().With<A>().Build()));
        // With no terms the filter matches all live entities; e0 is absent because it was removed.
        Assert.Equal(new[] { e1, e2, e3 }, Walk(world.Filter.Build()));
        Assert.Empty(Walk(world.Filter.With<C>().Build()));
        Assert.True(world.Filter.With<C>().Build().IsEmpty());
        // First on an empty filter gives Entity.None instead of throwing, so callers can test the
        // result with IsAlive.
        Assert.Equal(Entity.None, world.Filter.With<C>().Build().First());
        Assert.Equal(e1, withA.First());
    }

    /// <summary>
    /// Plays both roles at once: as a filter extension it names the components it needs, and as an
    /// aspect it is copied by the factory with Entity pointing at the one asked for.
    /// </summary>
    private struct PairAspect : IAspect, IFilterExtension
    {
        public Stash<A> Values;

        public Entity Entity { get; set; }

        /// <summary>
        /// Returns a reference into the stash, so a change made through the aspect alters the
        /// stored component and not a copy.
        /// </summary>
        public readonly ref A Value => ref Values.Get(Entity);

        /// <summary>
        /// Has nothing to fetch, because the test sets Values on the prototype it hands to the
        /// factory.
        /// </summary>
        public readonly void OnGetAspectFactory(Korvane.Platform.Ecs.World world)
        {
        }

        /// <summary>
        /// Extend&lt;PairAspect&gt;() is given a type and no instance, so this must not count on
        /// Values or Entity being set.
        /// </summary>
        public readonly FilterBuilder Extend(FilterBuilder rootFilter) => rootFilter.With<A>().With<B>();
    }

    [Fact]
    public void An_aspect_extends_a_filter_with_what_it_needs_and_its_factory_points_copies_at_entities()
    {
        var a = world.GetStash<A>();
        var both = world.CreateEntity();
        var single = world.CreateEntity();
        a.Set(both, new A(1));
        a.Set(single, new A(2));
        world.GetStash<B>().Set(both, default);
        var factory = new AspectFactory<PairAspect>(world, new PairAspect { Values = a });

        var pairs = world.Filter.Extend<PairAspect>().Build();
        // The aspect asks for A then B and this line for B then A, yet both must give one and the
        // same filter object.
        Assert.Same(world.Filter.With<B>().With<A>().Build(), pairs);
        foreach (var entity in pairs)
        {
            // Only the entity with both components is walked, so its value goes from 1 to 11 and
            // the other stays at 2.
            factory.Get(entity).Value.Value += 10;
        }

        Assert.Equal(11, a.Get(both).Value);
        Assert.Equal(2, a.Get(single).Value);
        // The factory does not apply the filter: it also serves an entity that lacks B.
        Assert.Equal(single, factory.Get(single).Entity);
    }

    [Fact]
    public void The_same_description_gives_the_same_filter_whatever_the_term_order()
    {
        var first = world.Filter.With<A>().Without<C>().With<B>().Build();
        var second = world.Filter.With<B>().With<A>().Without<C>().Build();
        var other = world.Filter.With<A>().Build();

        Assert.Same(first, second);
        Assert.NotSame(first, other);
        // Three builds leave two filters in the world, in the order they were first built, because
        // the second build found the first one.
        Assert.Equal(new[] { first, other }, world.Filters);
    }

    // The struct walk of a system's foreach and the sequence walk of LINQ behave alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_keeps_its_snapshot_while_the_body_changes_structure_and_skips_removed_entities(bool asSequence)
    {
        var a = world.GetStash<A>();
        var b = world.GetStash<B>();
        var entities = Enumerable.Range(0, 4).Select(_ => world.CreateEntity()).ToArray();
        foreach (var e in entities)
        {
            a.Set(e, new A(0));
        }

        var filter = world.Filter.With<A>().Without<B>().Build();
        var visited = new List<Entity>();
        if (asSequence)
        {
            // The cast makes foreach use the interface enumerator; without it the compiler picks
            // the struct one, as in the other branch.
            foreach (var entity in (IEnumerable<Entity>)filter)
            {
                Visit(entity);
            }
        }
        else
        {
            foreach (var entity in filter)
            {
                Visit(entity);
            }
        }

        void Visit(Entity entity)
        {
            visited.Add(entity);
            // All changes happen on the first visit, while the other three entities are still
            // ahead: one stops matching, one dies, and one is created that matches.
            if (entity == entities[0])
            {
                b.Set(entities[1], default);
                world.RemoveEntity(entities[2]);
                var late = world.CreateEntity();
                a.Set(late, new A(1));

                // A nested walk sees the change at once.
                Assert.Equal(new[] { entities[0], entities[3], late }, Walk(filter));
            }
        }

        // Entity 1 is still visited although it now has B, since it was in the snapshot and is
        // alive. Entity 2 is dead and skipped, and the late one came after the snapshot.
        Assert.Equal(new[] { entities[0], entities[1], entities[3] }, visited);
        // Asked afresh, the filter holds entities 0 and 3 and the late one.
        Assert.Equal(3, filter.GetLengthSlow());
        Assert.True(filter.Contains(entities[3]));
        Assert.False(filter.Contains(entities[1]));
        Assert.False(filter.Contains(entities[2]));
    }

    // While visiting entity `at`, the body removes the entities listed; the walk goes on to the
    // snapshot's end without them (also when no live entity is left after the one visited).
    [Theory]
    [InlineData(0, new int[0], new[] { 0, 1, 2 })]
    [InlineData(0, new[] { 1 }, new[] { 0, 2 })]
    [InlineData(0, new[] { 1, 2 }, new[] { 0 })]
    [InlineData(1, new[] { 2 }, new[] { 0, 1 })]
    [InlineData(0, new[] { 0, 1, 2 }, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 }, new[] { 0, 1, 2 })]
    public void A_walk_skips_entities_its_body_removes_up_to_the_end(int at, int[] removed, int[] expected)
    {
        var a = world.GetStash<A>();
        var entities = Enumerable.Range(0, 3).Select(_ => world.CreateEntity()).ToArray();
        foreach (var e in entities)
        {
            a.Set(e, new A(0));
        }

        var visited = new List<Entity>();
        foreach (var entity in world.Filter.With<A>().Build())
        {
            visited.Add(entity);
            if (entity == entities[at])
            {
                // The list may include the entity being visited, as in the case that removes 0, 1
                // and 2 at the first stop. Removing entities already passed, as in the last case,
                // takes nothing away from the visited list.
                foreach (var i in removed)
                {
                    world.RemoveEntity(entities[i]);
                }
            }
        }

        Assert.Equal(expected.Select(i => entities[i]), visited);
        Assert.Empty(Walk(world.Filter.With<C>().Build()));
    }

    [Fact]
    public void Steady_walks_and_writes_allocate_nothing()
    {
        var a = world.GetStash<A>();
        for (var i = 0; i < 100; i++)
        {
            var e = world.CreateEntity();
            a.Set(e, new A(i));
        }

        var filter = world.Filter.With<A>().Build();
        // One walk before the measurement keeps first-use costs, such as compiling the code, out
        // of the count.
        Touch(filter, a);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Touch(filter, a);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Being static, it cannot capture locals, so the filter and stash come in as arguments and
        // no closure can add to the count.
        static void Touch(Filter filter, Stash<A> a)
        {
            foreach (var entity in filter)
            {
                a.Get(entity).Value++;
            }
        }
    }
}
