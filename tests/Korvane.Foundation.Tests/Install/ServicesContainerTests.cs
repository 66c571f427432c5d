/*
 * Checks the container that maps a type to one instance, filled either directly through Register
 * or on demand by builder functions. Get looks for an entry under the exact type, then asks the
 * builders in the order they were added and stores the first non-null answer. OfType instead walks
 * the stored instances and picks them by what they are. Each test makes its own container, so no
 * entries carry over.
 */
using Korvane.Install;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public class ServicesContainerTests
{
    private interface IShape
    {
    }

    private sealed class Circle : IShape
    {
    }

    private sealed class Square : IShape
    {
    }

    [Fact]
    public void Register_and_Get_match_exact_type_only()
    {
        var container = new ServicesContainer();
        var circle = new Circle();
        container.Register(typeof(Circle), circle);

        Assert.Same(circle, container.Get(typeof(Circle)));
        // Circle implements IShape, but the lookup goes by the key it was registered under, not by
        // assignability. The expected text uses FullName because the name of a nested type also
        // holds its outer class.
        var error = Assert.Throws<ServiceNotRegisteredException>(() => container.Get(typeof(IShape)));
        Assert.Equal($"Service of type '{typeof(IShape).FullName}' not registered", error.Message);
    }

    [Fact]
    public void Register_rejects_null_and_duplicates_and_keeps_the_first()
    {
        var container = new ServicesContainer();
        var first = new Circle();
        container.Register(typeof(Circle), first);

        var nullError = Assert.Throws<ArgumentNullException>(() => container.Register(typeof(Square), null!));
        Assert.Equal("service", nullError.ParamName);
        var duplicate = Assert.Throws<ServiceAlreadyRegisteredException>(() => container.Register(typeof(Circle), new Circle()));
        Assert.Equal($"Service of type '{typeof(Circle).FullName}' already registered", duplicate.Message);
        Assert.Same(first, container.Get(typeof(Circle)));
        // The rejected null left no entry behind, so Square is still unknown.
        Assert.Throws<ServiceNotRegisteredException>(() => container.Get(typeof(Square)));
    }

    [Fact]
    public void First_answering_builder_wins_for_good_and_misses_are_not_cached()
    {
        var container = new ServicesContainer();
        var asked = new List<string>();
        container.RegisterBuilder(t => { asked.Add("a:" + t.Name); return null; });
        container.RegisterBuilder(t => { asked.Add("b:" + t.Name); return t == typeof(Circle) ? new Circle() : null; });
        // Would answer any request, so its absence from the asked list shows that the search ends
        // at the first non-null result.
        container.RegisterBuilder(t => { asked.Add("c:" + t.Name); return new Square(); });

        var made = container.Get(typeof(Circle));
        Assert.IsType<Circle>(made);
        Assert.Same(made, container.Get(typeof(Circle)));
        // Still two entries after two Get calls: the second was served from the stored instance
        // without asking a builder.
        Assert.Equal(new[] { "a:Circle", "b:Circle" }, asked);

        asked.Clear();
        var neverMade = new ServicesContainer();
        neverMade.RegisterBuilder(t => { asked.Add(t.Name); return null; });
        Assert.Throws<ServiceNotRegisteredException>(() => neverMade.Get(typeof(Square)));
        Assert.Throws<ServiceNotRegisteredException>(() => neverMade.Get(typeof(Square)));
        // A null answer is not remembered, so the builder is asked again each time and could still
        // supply the type later.
        Assert.Equal(new[] { "Square", "Square" }, asked);

        // A type cached from a builder counts as registered.
        Assert.Throws<ServiceAlreadyRegisteredException>(() => container.Register(typeof(Circle), new Circle()));
    }

    [Fact]
    public void Builder_error_passes_unchanged_and_stops_the_search()
    {
        var container = new ServicesContainer();
        var boom = new InvalidOperationException("boom");
        var laterAsked = false;
        container.RegisterBuilder(_ => throw boom);
        container.RegisterBuilder(_ => { laterAsked = true; return new Circle(); });

        // The same exception object comes out, not a wrapper around it. The failed attempt also
        // leaves Circle unregistered.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => container.Get(typeof(Circle))));
        Assert.False(laterAsked);
        Assert.False(container.IsRegistered(typeof(Circle)));
    }

    [Fact]
    public void OfType_is_lazy_ordered_by_entry_and_judged_by_instance()
    {
        var container = new ServicesContainer();
        Assert.Empty(container.OfType<IShape>());

        var circle = new Circle();
        var square = new Square();
        container.Register(typeof(Circle), circle);
        container.Register(typeof(object), "not a shape");
        container.RegisterBuilder(t => t == typeof(Square) ? square : null);
        // Taken before Square and the IShape entry exist; both still show up below, because
        // nothing is read until the sequence is enumerated.
        var walk = container.OfType<IShape>();

        container.Get(typeof(Square));
        container.Register(typeof(IShape), circle);

        // Circle appears twice because it is stored under two keys, and entries are not merged by
        // instance. The string stored under object is left out, since the test is on the instance
        // and not on its key.
        Assert.Equal(new IShape[] { circle, square, circle }, walk.ToArray());

        using var enumerator = walk.GetEnumerator();
        // The walk has to be under way before the change. A sequence not yet started would just
        // include the new entry, as shown above, while a running one fails even though a string is
        // no shape.
        enumerator.MoveNext();
        container.Register(typeof(string), "change");
        Assert.Throws<InvalidOperationException>(() => enumerator.MoveNext());
    }
}
