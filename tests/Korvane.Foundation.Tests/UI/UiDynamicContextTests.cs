/*
 * Checks UiDynamicContext, which turns published items into live widget lists, one list per Get
 * call. Get converts what is already published, and the list then follows Add and Remove until the
 * given lifetime ends. Items are matched to lists by type; two lists of one type share the items
 * but not the widgets. The tests keep the list returned by Get and watch it change in place.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class UiDynamicContextTests
{
    private sealed class Bar(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class Other;

    private sealed class BarWidget(Bar bar) : StatefulWidget
    {
        public Bar Bar { get; } = bar;
    }

    private static Widget Convert(Bar bar) => new BarWidget(bar);

    private static string[] Names(IReadOnlyList<Widget> widgets) => widgets.Select(w => ((BarWidget)w).Bar.Name).ToArray();

    [Fact]
    public void A_list_starts_with_the_published_items_in_order_and_follows_adds_and_removes()
    {
        var context = new UiDynamicContext();
        using var scope = new LifetimeController();
        var a = new Bar("a");
        var b = new Bar("b");
        context.Add(a);
        context.Add(b);
        context.Add(new Bar("c"));

        var widgets = context.Get<Bar>(scope.Lifetime, Convert);
        Assert.Equal(new[] { "a", "b", "c" }, Names(widgets));
        context.Add(new Bar("d"));
        context.Remove(b);
        Assert.Equal(new[] { "a", "c", "d" }, Names(widgets));
        // Convert sets no key, so the context supplies one made from the item itself. A key set by
        // the converter is kept instead, as a later test shows.
        Assert.Equal(new ObjectKey(a), widgets[0].Key);

        // b is already gone and the other bar was never added. Both removals must be ignored,
        // which leaves a, c and d.
        context.Remove(b);
        context.Remove(new Bar("never"));
        Assert.Equal(3, widgets.Count);
    }

    [Fact]
    public void Two_lists_of_one_type_are_independent_and_other_types_never_reach_them()
    {
        var context = new UiDynamicContext();
        using var scope = new LifetimeController();
        var first = context.Get<Bar>(scope.Lifetime, Convert);
        var second = context.Get<Bar>(scope.Lifetime, Convert);
        context.Add(new Bar("a"));
        context.Add(new Other());

        Assert.Equal(new[] { "a" }, Names(first));
        Assert.Equal(new[] { "a" }, Names(second));
        // The converter runs once for each list, so one item gives two widgets.
        Assert.NotSame(first[0], second[0]);
    }

    [Fact]
    public void Adding_an_item_twice_fails_after_the_type_list_took_it()
    {
        var context = new UiDynamicContext();
        using var scope = new LifetimeController();
        var widgets = context.Get<Bar>(scope.Lifetime, Convert);
        var a = new Bar("a");
        context.Add(a);

        var error = Assert.Throws<InvalidOperationException>(() => context.Add(a));
        Assert.Equal("Item already added", error.Message);

        // The type list holds it twice: a later list meets the duplicate as it is built.
        Assert.Throws<InvalidOperationException>(() => context.Get<Bar>(scope.Lifetime, Convert));
        // The live list refused the second add, so it still shows the item once.
        Assert.Single(widgets);
    }

    [Fact]
    public void A_keyed_widget_keeps_its_key_and_a_list_leaves_the_context_with_its_lifetime()
    {
        var context = new UiDynamicContext();
        var scope = new LifetimeController();
        var widgets = context.Get<Bar>(scope.Lifetime, bar => new Empty { Key = new ValueKey<string>(bar.Name) });
        context.Add(new Bar("a"));
        Assert.Equal(new ValueKey<string>("a"), widgets[0].Key);
        Assert.Equal(1, context.CollectionCount);

        scope.Dispose();
        // Ending the lifetime detaches the list without clearing it: b does not arrive, and the
        // widget for a remains.
        context.Add(new Bar("b"));
        Assert.Equal(0, context.CollectionCount);
        Assert.Single(widgets);
    }

    [Fact]
    public void A_list_is_reactive()
    {
        var context = new UiDynamicContext();
        using var scope = new LifetimeController();
        var widgets = context.Get<Bar>(scope.Lifetime, Convert);
        var counts = new List<int>();
        Korvane.Platform.Reactive.Reactive.Reaction(scope.Lifetime, () => widgets.Count, counts.Add, fireImmediately: true);

        // The 0 comes from fireImmediately while the list is still empty; the 1 arrives when Flush
        // runs the reaction to this add.
        context.Add(new Bar("a"));
        Korvane.Platform.Reactive.Reactive.Flush();
        Assert.Equal(new[] { 0, 1 }, counts);
    }
}
