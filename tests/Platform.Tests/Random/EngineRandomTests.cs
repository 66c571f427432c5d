/*
 * Checks the seeded random source, the ambient EngineRandom that code draws from, and the
 * FakeRandom stub that replaces it. The first tests use SystemRandomSource directly, so they share
 * no state. The override test goes through the static EngineRandom.Current, which Use swaps for a
 * stub until the returned scope is disposed.
 */
using Korvane.Platform.Random;
using Xunit;

namespace Platform.Tests.Random;

public class EngineRandomTests
{
    [Fact]
    public void Seeded_sources_repeat_and_stay_in_their_ranges()
    {
        var a = new SystemRandomSource(42);
        var b = new SystemRandomSource(42);
        for (var i = 0; i < 2000; i++)
        {
            // Each read advances the sequence, so the value is drawn once and kept; both sources
            // must make the same draws in the same order to stay in step.
            var value = a.Value;
            Assert.Equal(value, b.Value);
            Assert.InRange(value, 0f, 1f);

            var f = a.Range(-2f, 3f);
            Assert.Equal(f, b.Range(-2f, 3f));
            Assert.InRange(f, -2f, 3f);

            var n = a.Range(5, 8);
            Assert.Equal(n, b.Range(5, 8));
            // InRange includes both bounds, so 7 is the highest result allowed for Range(5, 8).
            Assert.InRange(n, 5, 7);
        }
    }

    [Fact]
    public void Int_range_excludes_its_upper_end_and_empty_ranges_give_the_low_end()
    {
        var source = new SystemRandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(source.Range(0, 3));
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        Assert.Equal(4, source.Range(4, 4));
        Assert.Equal(4, source.Range(4, 1));
    }

    /// <summary>
    /// At t = 1 the result must equal max exactly, which min + (max - min) * t can miss through
    /// float rounding. The last row shows that a reversed range is followed downwards rather than
    /// rejected.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0.3f, 0.1f)]
    [InlineData(1f, 0.1f, 0.3f, 0.3f)]
    [InlineData(1f, 0f, 123.456f, 123.456f)]
    [InlineData(0.5f, 0f, 10f, 5f)]
    [InlineData(1f, 5f, -5f, -5f)]
    public void Float_range_reaches_both_ends(float t, float min, float max, float expected) =>
        Assert.Equal(expected, SystemRandomSource.Lerp(min, max, t));

    [Fact]
    public void Use_overrides_for_this_flow_only_and_restores()
    {
        var stub = FakeRandom.Sequence(0.25f, 1f);
        var before = EngineRandom.Current;
        using (EngineRandom.Use(stub))
        {
            Assert.Equal(0.25f, EngineRandom.Value);
            // The stub hands back its scripted number unscaled: 1, where scaling into 0 to 9 would
            // give 9. The next draw comes after both scripted numbers are used and still gives 1.
            Assert.Equal(1f, EngineRandom.Range(0f, 9f));
            Assert.Equal(1, EngineRandom.Range(0, 9));
            Assert.Equal(3, stub.Draws);

            // Starting at -1 lets the final 0 prove that the thread ran. UnsafeStart does not pass
            // on the execution context, so an override carried by it stays behind.
            float other = -1;
            var thread = new Thread(() => other = EngineRandom.Current == stub ? 1 : 0);
            thread.UnsafeStart();
            thread.Join();
            Assert.Equal(0, other);
        }

        Assert.Same(before, EngineRandom.Current);
    }

    [Fact]
    public void Stub_defaults_give_the_low_ends()
    {
        var stub = new FakeRandom();
        Assert.Equal(0f, stub.Value);
        Assert.Equal(2f, stub.Range(2f, 5f));
        Assert.Equal(2, stub.Range(2, 5));
        Assert.Throws<ArgumentException>(() => FakeRandom.Sequence());
    }
}
