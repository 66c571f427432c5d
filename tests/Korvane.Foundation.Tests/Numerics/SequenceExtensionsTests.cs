/*
 * Tests SingleOrDefaultIfMultiple, which returns the only element or match and gives the default
 * for none or several, where LINQ's SingleOrDefault would throw on several. Arrays, lists, sets
 * and lazy iterators go through the same expectations, and an endless source proves that
 * enumeration stops early.
 */
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class SequenceExtensionsTests
{
    /// <summary>
    /// An iterator offers no count or indexer, so the method has to enumerate it.
    /// </summary>
    private static IEnumerable<T> Lazy<T>(params T[] items)
    {
        foreach (var item in items)
        {
            yield return item;
        }
    }

    [Fact]
    public void Without_predicate()
    {
        Assert.Equal("a", new[] { "a" }.SingleOrDefaultIfMultiple());
        Assert.Null(new[] { "a", "a" }.SingleOrDefaultIfMultiple());
        Assert.Null(Array.Empty<string>().SingleOrDefaultIfMultiple());
        // For an int the default is 0, so two elements and an empty source look the same to the
        // caller.
        Assert.Equal(0, new List<int> { 4, 4 }.SingleOrDefaultIfMultiple());
        Assert.Equal(4, Lazy(4).SingleOrDefaultIfMultiple());
        Assert.Equal(0, Lazy(4, 5).SingleOrDefaultIfMultiple());
        Assert.Equal(0, Lazy<int>().SingleOrDefaultIfMultiple());
        Assert.Equal(7, new HashSet<int> { 7 }.SingleOrDefaultIfMultiple());
    }

    [Fact]
    public void With_predicate()
    {
        Assert.Equal(2, new[] { 1, 2, 3 }.SingleOrDefaultIfMultiple(x => x == 2));
        Assert.Equal(0, new[] { 1, 2, 3 }.SingleOrDefaultIfMultiple(x => x > 1));
        Assert.Equal(0, new[] { 1, 2, 3 }.SingleOrDefaultIfMultiple(x => x > 5));
        Assert.Equal(2, Lazy(1, 2, 3).SingleOrDefaultIfMultiple(x => x == 2));
        Assert.Equal(0, Lazy(1, 2, 3).SingleOrDefaultIfMultiple(x => x > 1));
    }

    [Fact]
    public void Stops_at_the_second_match()
    {
        var seen = new List<int>();
        IEnumerable<int> Endless()
        {
            for (var i = 0; ; i++)
            {
                seen.Add(i);
                yield return i;
            }
        }

        // The source never ends, so this returns only if enumeration stops at the second element.
        Assert.Equal(0, Endless().SingleOrDefaultIfMultiple());
        Assert.Equal(new[] { 0, 1 }, seen);
        seen.Clear();
        // 0 and 3 are the first two multiples of three, so reading must stop right after 3.
        Assert.Equal(0, Endless().SingleOrDefaultIfMultiple(x => x % 3 == 0));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
    }
}
