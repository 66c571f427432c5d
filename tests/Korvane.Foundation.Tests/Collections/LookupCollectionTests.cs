/*
 * Checks LookupCollection, which indexes a caller's list by a key selector, and
 * FuncEnumerableCache, which answers through two functions it is given. The first reads its keys
 * once, at construction, and the second calls its functions on each request.
 */
using Korvane.Collections;
using Xunit;

namespace Korvane.Foundation.Tests.Collections;

public class LookupCollectionTests
{
    /// <summary>
    /// Key is nullable so that a test can build an item whose key is null.
    /// </summary>
    private sealed record Item(string? Key, int Value);

    [Fact]
    public void Looks_items_up_by_key_and_keeps_the_given_list_in_order()
    {
        var items = new List<Item> { new("b", 1), new("a", 2) };
        var lookup = new LookupCollection<Item>(items, i => i.Key!);
        // Same, not Equal: the collection exposes the caller's own list and makes no copy.
        Assert.Same(items, lookup.Items);
        Assert.Equal(2, lookup.Get("a").Value);
        Assert.True(lookup.TryGet("b", out var b));
        Assert.Equal(1, b.Value);
        Assert.False(lookup.TryGet("c", out _));
        Assert.Equal("a", lookup.GetKeyForItem(items[1]));
        // Pairs come in list order, b before a, not sorted by key.
        Assert.Equal(new[] { "b", "a" }, lookup.Select(p => p.Key));
        Assert.Equal(new[] { 1, 2 }, lookup.Select(p => p.Value.Value));
    }

    [Fact]
    public void A_missing_key_names_the_key_and_the_item_type()
    {
        var lookup = new LookupCollection<Item>(new List<Item>(), i => i.Key!);
        Assert.Empty(lookup);
        var error = Assert.Throws<InvalidOperationException>(() => lookup.Get("gold"));
        Assert.Equal("No item with key 'gold' of type 'Item'", error.Message);
    }

    [Fact]
    public void Duplicate_or_null_keys_refuse_construction()
    {
        // The index is built in the constructor, so a bad key shows there and not at the first
        // lookup.
        Assert.Throws<ArgumentException>(() => new LookupCollection<Item>(new List<Item> { new("a", 1), new("a", 2) }, i => i.Key!));
        Assert.Throws<ArgumentNullException>(() => new LookupCollection<Item>(new List<Item> { new(null, 1) }, i => i.Key!));
    }

    [Fact]
    public void Function_caches_ask_their_functions_anew()
    {
        var paths = new List<string> { "p1" };
        var cache = new FuncEnumerableCache<string>(p => p.ToUpperInvariant(), () => paths.ToArray());
        Assert.Equal("P1", cache.Get("p1"));
        Assert.Equal(new[] { "p1" }, cache.EnumeratePaths());
        // The path is added after the cache was built, and the next enumeration must include it.
        paths.Add("p2");
        Assert.Equal(new[] { "p1", "p2" }, cache.EnumeratePaths());
    }
}
