/*
 * Pins down how Computed caches its getter's result and decides when to run it again. Most tests
 * count getter runs in a local variable, write to an Atom, then read Value, because recomputation
 * happens on the read and not on the write. ObserverCount on the atom shows whether a computed is
 * still subscribed. Values are bound to the owner lifetime, which xUnit ends through Dispose after
 * each test, on a fresh instance of the class.
 */
using Korvane.Platform.Reactive;
using Xunit;
using Rx = Korvane.Platform.Reactive.Reactive;

namespace Platform.Tests.Reactive;

public class ComputedTests : IDisposable
{
    private readonly LifetimeController owner = new();

    public void Dispose() => owner.Dispose();

    [Fact]
    public void Caches_and_recomputes_only_after_a_different_write_or_an_invalidate()
    {
        var atom = new Atom<int>(1);
        var calls = 0;
        var doubled = new Computed<int>(owner.Lifetime, () => { calls++; return atom.Value * 2; });
        // Construction does not run the getter; the first read does.
        Assert.Equal(0, calls);

        Assert.Equal(2, doubled.Value);
        Assert.Equal(2, doubled.Value);
        Assert.Equal(1, calls);

        // Writing the value already held counts as no change, so the cache survives. Invalidate
        // below forces a new run although the value is still 5.
        atom.Value = 1;
        Assert.Equal(2, doubled.Value);
        Assert.Equal(1, calls);

        atom.Value = 5;
        Assert.Equal(10, doubled.Value);
        Assert.Equal(2, calls);

        atom.Invalidate();
        Assert.Equal(10, doubled.Value);
        Assert.Equal(3, calls);

        // Invalidating the computed itself also drops its cache, without any source having
        // changed.
        doubled.Invalidate();
        Assert.Equal(10, doubled.Value);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Unchanged_intermediate_value_stops_recomputation_downstream()
    {
        var atom = new Atom<int>(2);
        var parity = new Computed<bool>(owner.Lifetime, () => atom.Value % 2 == 0);
        var calls = 0;
        var text = new Computed<string>(owner.Lifetime, () => { calls++; return parity.Value ? "even" : "odd"; });

        Assert.Equal("even", text.Value);
        // 2 and 4 are both even: parity has to run again, but its result stays true, so text keeps
        // its cached string and calls stays at 1. Only 5 flips parity and reaches text.
        atom.Value = 4;
        Assert.Equal("even", text.Value);
        Assert.Equal(1, calls);
        atom.Value = 5;
        Assert.Equal("odd", text.Value);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Dependencies_follow_the_branch_taken_in_the_last_run()
    {
        var useA = new Atom<bool>(true);
        var a = new Atom<int>(1);
        var b = new Atom<int>(100);
        var calls = 0;
        var pick = new Computed<int>(owner.Lifetime, () => { calls++; return useA.Value ? a.Value : b.Value; });

        Assert.Equal(1, pick.Value);
        // The first run read useA and a but never b, so b is not a dependency yet and this write
        // must cause no run.
        b.Value = 200;
        Assert.Equal(1, pick.Value);
        Assert.Equal(1, calls);

        // The second run reads b and no longer a. Its subscription to a must be dropped, which is
        // why the write to a is ignored and its observer count ends at 0.
        useA.Value = false;
        Assert.Equal(200, pick.Value);
        a.Value = 2;
        Assert.Equal(200, pick.Value);
        Assert.Equal(2, calls);
        Assert.Equal(0, a.ObserverCount);
    }

    [Fact]
    public void Read_after_the_owner_ended_throws_also_through_a_dependant()
    {
        var atom = new Atom<int>(1);
        var scope = new LifetimeController();
        var inner = new Computed<int>(scope.Lifetime, () => atom.Value + 1);
        var outer = new Computed<int>(owner.Lifetime, () => inner.Value * 10);
        Assert.Equal(20, outer.Value);

        // Only the inner value's lifetime ends here. The outer one still has 20 cached, yet must
        // throw: returning it would hide that its source is gone.
        scope.Dispose();

        Assert.True(inner.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => inner.Value);
        Assert.Throws<ObjectDisposedException>(() => outer.Value);
        Assert.Equal(0, atom.ObserverCount);
    }

    [Fact]
    public void Computed_on_an_ended_lifetime_is_disposed_at_once()
    {
        var ended = new LifetimeController();
        ended.Dispose();
        var computed = new Computed<int>(ended.Lifetime, () => 1);
        Assert.Throws<ObjectDisposedException>(() => computed.Value);
    }

    /// <summary>
    /// Deactivate unsubscribes from the sources but keeps the cached value. The next read compares
    /// the sources with what was last seen, so it runs the getter only if one of them changed, and
    /// then subscribes again.
    /// </summary>
    [Fact]
    public void Deactivated_value_revalidates_on_read_and_reactivates()
    {
        var atom = new Atom<int>(1);
        var calls = 0;
        var computed = new Computed<int>(owner.Lifetime, () => { calls++; return atom.Value; });
        Assert.Equal(1, computed.Value);

        computed.Deactivate();
        Assert.False(computed.IsActive);
        Assert.Equal(0, atom.ObserverCount);

        Assert.Equal(1, computed.Value);
        Assert.Equal(1, calls);
        Assert.True(computed.IsActive);

        // This time the atom changes while nobody observes it. The read must still notice the 7,
        // since no notification could have marked the value stale.
        computed.Deactivate();
        atom.Value = 7;
        Assert.Equal(7, computed.Value);
        Assert.Equal(2, calls);
        Assert.Equal(1, atom.ObserverCount);
    }

    [Fact]
    public void Getter_exception_propagates_to_every_reader_until_a_source_changes()
    {
        var atom = new Atom<int>(0);
        var calls = 0;
        var computed = new Computed<int>(owner.Lifetime, () =>
        {
            calls++;
            return atom.Value == 0 ? throw new InvalidOperationException("zero") : 10 / atom.Value;
        });
        var dependant = new Computed<int>(owner.Lifetime, () => computed.Value + 1);

        Assert.Equal("zero", Assert.Throws<InvalidOperationException>(() => computed.Value).Message);
        // The dependant gets the same failure through the computed's cache. The getter is not
        // tried again, so calls stays at 1 until the atom changes.
        Assert.Throws<InvalidOperationException>(() => dependant.Value);
        Assert.Equal(1, calls);

        atom.Value = 5;
        // 10 / 5 + 1 = 3. Reading only the dependant is enough to pull the failed source through a
        // fresh run.
        Assert.Equal(3, dependant.Value);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_computed_that_reads_itself_fails_instead_of_overflowing_the_stack()
    {
        // The variable is declared first so that the getter can capture it. By the time the getter
        // runs, on the first read, it holds the finished computed.
        Computed<int>? self = null;
        self = new Computed<int>(owner.Lifetime, () => self!.Value + 1);
        Assert.Throws<InvalidOperationException>(() => self.Value);
    }

    [Fact]
    public void Untracked_reads_register_no_dependency()
    {
        var tracked = new Atom<int>(1);
        var hidden = new Atom<int>(1);
        var calls = 0;
        var computed = new Computed<int>(owner.Lifetime, () =>
        {
            calls++;
            int peek;
            // Both forms of Untracked are covered: the scope, which must be disposed before
            // tracking resumes, and the delegate form below.
            using (Rx.Untracked())
            {
                peek = hidden.Value;
            }

            return tracked.Value + peek + Rx.Untracked(() => hidden.Value);
        });

        Assert.Equal(3, computed.Value);
        // Not a dependency, so the cached 3 stays. The new value shows up only when the tracked
        // write forces a run: 2 + 5 + 5 = 12.
        hidden.Value = 5;
        Assert.Equal(3, computed.Value);
        Assert.Equal(1, calls);
        tracked.Value = 2;
        Assert.Equal(12, computed.Value);
    }

    [Fact]
    public void Reactive_list_readers_follow_changes_and_invalidation()
    {
        var list = new ReactiveList<int> { 1, 2 };
        var calls = 0;
        var sum = new Computed<int>(owner.Lifetime, () => { calls++; return list.Sum(); });
        Assert.Equal(3, sum.Value);
        list.Add(3);
        Assert.Equal(6, sum.Value);
        // 42 is not in the list, so nothing is removed and no reader may be woken.
        list.Remove(42);
        Assert.Equal(6, sum.Value);
        Assert.Equal(2, calls);
        list.Invalidate();
        Assert.Equal(6, sum.Value);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Steady_state_write_and_read_allocate_nothing()
    {
        var atom = new Atom<int>(0);
        var computed = new Computed<int>(owner.Lifetime, () => atom.Value + 1);
        var outer = new Computed<int>(owner.Lifetime, () => computed.Value * 2);
        // Warm-up: the first rounds may compile code, subscribe and grow buffers. The measured
        // loop has to start after that, or those one-time allocations would fail the test.
        for (var i = 0; i < 10; i++)
        {
            atom.Value = i;
            _ = outer.Value;
        }

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Equality means that 1000 rounds of changed writes and forced invalidations allocated not
        // a single byte.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            atom.Value = i;
            _ = outer.Value;
            atom.Invalidate();
            _ = outer.Value;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
