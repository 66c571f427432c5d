/*
 * Tests weighted picking and chance rolls in RandomUtils with the engine's random source replaced
 * by a FakeRandom for the length of a using block. Pick stubs a single draw and also reports the
 * upper limit the code asked for, which must be the float sum of the weights. The remaining tests
 * cover weight reading, errors, nested picks, and rolls with float and BigDouble chances.
 */
using Korvane.Numerics;
using Korvane.Platform.Random;
using Xunit;

namespace Korvane.Foundation.Tests.Numerics;

public class RandomUtilsTests
{
    private static T Pick<T>(float r, T[] items, Func<T, float> weight, out float total)
    {
        // NaN equals no expected total, so a pick that never draws would fail the comparison of
        // totals.
        var seenTotal = float.NaN;
        var stub = new FakeRandom
        {
            NextFloatInRange = (min, max) =>
            {
                Assert.Equal(0f, min);
                seenTotal = max;
                return r;
            },
        };
        using (EngineRandom.Use(stub))
        {
            var result = RandomUtils.GetRandomElementWithIntervals(items, weight);
            total = seenTotal;
            return result;
        }
    }

    /// <summary>
    /// The draw is compared with running totals, and the first one that is at least the draw wins.
    /// For weights 2, 0, 3 the totals are 2, 2, 5: a draw of 2 picks index 0 and 2.5 picks index 2,
    /// passing over the zero weight. A draw of exactly 0 takes the first item even if its weight is
    /// 0, and draws outside the range, such as 7 or -1, fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 1f, 0)]
    [InlineData(new[] { 1f, 1f }, 1.01f, 1)]
    [InlineData(new[] { 1f, 1f }, 2f, 1)]
    [InlineData(new[] { 0f, 5f }, 0f, 0)]
    [InlineData(new[] { 0f, 5f }, 0.001f, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0f, 0)]
    [InlineData(new[] { 2f, 0f, 3f }, 2f, 0)]
    [InlineData(new[] { 2f, 0f, 3f }, 2.5f, 2)]
    [InlineData(new[] { 1f, 2f, 3f, 4f }, 5.9f, 2)]
    [InlineData(new[] { 1f, 2f }, 7f, 0)]
    [InlineData(new[] { 1f, 2f }, -1f, 0)]
    [InlineData(new[] { 9f }, 4f, 0)]
    public void Weighted_pick_with_a_stubbed_draw(float[] weights, float r, int expected)
    {
        var indexes = Enumerable.Range(0, weights.Length).ToArray();
        Assert.Equal(expected, Pick(r, indexes, i => weights[i], out var total));
        Assert.Equal(weights.Sum(), total);
    }

    [Fact]
    public void Weights_are_read_once_each_in_order_and_totalled_in_float()
    {
        var calls = new List<int>();
        var items = new List<int> { 0, 1, 2 };
        Pick(0f, items.ToArray(), i =>
        {
            calls.Add(i);
            // 16777216 is 2^24, where adding 1 to a float changes nothing. A total kept in double
            // would be 16777218 and fail the check.
            return i == 0 ? 16777216f : 1f;
        }, out var total);
        Assert.Equal(new[] { 0, 1, 2 }, calls);
        Assert.Equal(16777216f, total);
    }

    [Fact]
    public void Empty_list_fails_and_the_bounds_list_returns_to_the_pool_on_error()
    {
        using (EngineRandom.Use(new FakeRandom()))
        {
            Assert.ThrowsAny<Exception>(() => RandomUtils.GetRandomElementWithIntervals(Array.Empty<int>(), _ => 1f));
            // The weight function throws in the middle of a pick, so the allocation check below
            // runs after an aborted pick.
            Assert.Throws<InvalidOperationException>(() =>
                RandomUtils.GetRandomElementWithIntervals(new[] { 1, 2 }, _ => throw new InvalidOperationException()));

            var items = new[] { 1, 2, 3 };
            Func<int, float> weight = _ => 1f;
            Assert.Equal(0, SteadyState.AllocatedBytes(() => RandomUtils.GetRandomElementWithIntervals(items, weight), stepsPerRound: 100));
        }
    }

    [Fact]
    public void Nested_picks_use_separate_bounds()
    {
        var outer = new[] { 10, 20 };
        var inner = new[] { 1, 2, 3 };
        using (EngineRandom.Use(new FakeRandom { NextFloatInRange = (_, max) => max }))
        {
            // The inner pick runs while the outer one is still collecting weights, so shared
            // bounds would mix. Drawing the maximum takes the last item: the inner result is 3,
            // the outer weights are 13 and 23, and the draw of 36 lands on 20.
            var picked = RandomUtils.GetRandomElementWithIntervals(outer, o => RandomUtils.GetRandomElementWithIntervals(inner, i => i) + o);
            Assert.Equal(20, picked);
        }
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.0001f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.4999f, 0.5f, true)]
    [InlineData(0.99f, 1f, true)]
    [InlineData(1f, 1f, false)]
    public void Roll_is_strictly_below_the_chance(float draw, float chance, bool expected)
    {
        // Two equal draws are queued because Roll is called twice, once with a float and once with
        // a BigDouble, and both must agree.
        using (EngineRandom.Use(FakeRandom.Sequence(draw, draw)))
        {
            Assert.Equal(expected, RandomUtils.Roll(chance));
            Assert.Equal(expected, RandomUtils.Roll((BigDouble)chance));
        }
    }

    [Fact]
    public void Roll_with_a_big_chance_compares_as_big_numbers()
    {
        using (EngineRandom.Use(FakeRandom.Sequence(1f)))
        {
            Assert.True(RandomUtils.Roll(new BigDouble(5, 300)));
            Assert.False(RandomUtils.Roll(BigDouble.Zero));
        }

        using (EngineRandom.Use(FakeRandom.Sequence(0f)))
        {
            // 1e-300 would become 0 as a float, and 0 is not below 0, so this roll succeeds only
            // if the chance stays a BigDouble.
            Assert.True(RandomUtils.Roll(new BigDouble(1, -300)));
            Assert.False(RandomUtils.Roll(BigDouble.Zero));
        }
    }
}
