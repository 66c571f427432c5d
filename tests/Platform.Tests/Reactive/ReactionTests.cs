/*
 * Tests reactions, which watch a data function and run an effect when its result changes. A write
 * to an Atom only queues the affected reactions; Rx.Flush then runs them, repeating in passes
 * while effects cause further changes. The queue and the Log are static, so the class runs in the
 * global log collection, and a test that leaves work pending must clear it. Each test gets its own
 * owner lifetime, and Dispose stops the reactions bound to it.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;
using Rx = Korvane.Platform.Reactive.Reactive;

namespace Platform.Tests.Reactive;

[Collection(GlobalLogCollection.Name)]
public class ReactionTests : IDisposable
{
    private readonly LifetimeController owner = new();

    public void Dispose() => owner.Dispose();

    /// <summary>
    /// With fireImmediately the effect sees 1 at creation; without it, only later changes count.
    /// The 5 is overwritten before the flush, so the effect never sees it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2 })]
    [InlineData(false, new[] { 2 })]
    public void First_run_at_creation_is_chosen_and_changes_run_only_at_the_flush(bool fireImmediately, int[] expected)
    {
        var atom = new Atom<int>(1);
        var seen = new List<int>();
        Rx.Reaction(owner.Lifetime, () => atom.Value, seen.Add, fireImmediately);

        atom.Value = 5;
        atom.Value = 2;
        // Before the flush only the creation run can have happened: one entry when firing
        // immediately, none otherwise, which is one less than expected in both rows.
        Assert.Equal(expected.Length - 1, seen.Count);

        Rx.Flush();
        Assert.Equal(expected, seen);

        // The data function may be evaluated again, but it still yields 2, so the effect does not
        // run.
        atom.Invalidate();
        Rx.Flush();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Stops_when_its_lifetime_ends_and_does_nothing_on_an_ended_lifetime()
    {
        var atom = new Atom<int>(0);
        var runs = 0;
        var scope = new LifetimeController();
        Rx.Reaction(scope.Lifetime, () => atom.Value, _ => runs++, fireImmediately: false);
        scope.Dispose();
        atom.Value = 1;
        Rx.Flush();
        Assert.Equal(0, runs);

        // On a lifetime that has already ended the reaction comes back disposed and its body is
        // not run even once.
        var reaction = Rx.Autorun(scope.Lifetime, () => runs++);
        Assert.True(reaction.IsDisposed);
        Assert.Equal(0, runs);
        Assert.Equal(0, atom.ObserverCount);
    }

    [Fact]
    public void Stale_reactions_run_in_creation_order_and_cascade_within_one_flush()
    {
        var source = new Atom<int>(0);
        var relay = new Atom<int>(0);
        var order = new List<string>();
        // Created first, yet it runs last. It is not stale when the flush begins; the source
        // effect makes it so by writing relay, and it is handled in a further pass of the same
        // flush.
        Rx.Reaction(owner.Lifetime, () => relay.Value, v => order.Add("relay " + v), fireImmediately: false);
        Rx.Reaction(owner.Lifetime, () => source.Value, v => { order.Add("source " + v); relay.Value = v; }, fireImmediately: false);
        Rx.Autorun(owner.Lifetime, () => order.Add("autorun " + source.Value));
        // Autorun ran once at creation and logged \"autorun 0\", which is removed here.
        order.Clear();

        source.Value = 3;
        Rx.Flush();

        Assert.Equal(new[] { "source 3", "autorun 3", "relay 3" }, order);
        Assert.Equal(0, Rx.PendingReactions);
    }

    [Fact]
    public void Effect_reads_are_not_tracked_and_effect_failures_are_logged()
    {
        var watched = new Atom<int>(0);
        var other = new Atom<int>(0);
        var runs = 0;
        using var capture = new CaptureLogSink();
        Log.AddSink(capture);
        Rx.Reaction(owner.Lifetime, () => watched.Value, v =>
        {
            runs++;
            // Read inside the effect, not in the data function, so writing to other must not wake
            // the reaction.
            _ = other.Value;
            if (v == 2)
            {
                throw new InvalidOperationException("effect failed");
            }
        }, fireImmediately: false);

        other.Value = 1;
        Rx.Flush();
        Assert.Equal(0, runs);

        watched.Value = 2;
        Rx.Flush();
        // The effect failed on 2. A further change must still reach it, bringing runs to 2: a
        // failure is logged and does not end the reaction.
        watched.Value = 3;
        Rx.Flush();
        Log.RemoveSink(capture);

        Assert.Equal(2, runs);
        Assert.Contains(capture.Messages(LogLevel.Exception), m => m.Contains("effect failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Reaction_over_a_computed_value_follows_it_and_skips_unchanged_results()
    {
        var atom = new Atom<int>(1);
        var parity = new Computed<bool>(owner.Lifetime, () => atom.Value % 2 == 0);
        var seen = new List<bool>();
        Rx.Reaction(owner.Lifetime, () => parity.Value, seen.Add, fireImmediately: true);

        // 1 and 3 are both odd, so parity stays false and the effect is skipped; only 4 adds an
        // entry.
        atom.Value = 3;
        Rx.Flush();
        atom.Value = 4;
        Rx.Flush();

        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void Exception_at_creation_propagates_and_leaves_no_reaction()
    {
        var atom = new Atom<int>(0);
        // The getter reads the atom before it throws, so a subscription may already exist. The
        // observer count of 0 shows that it was undone.
        Assert.Throws<InvalidOperationException>(() =>
            Rx.Reaction<int>(owner.Lifetime, () => atom.Value == 0 ? throw new InvalidOperationException() : 1, _ => { }, fireImmediately: true));
        Assert.Equal(0, atom.ObserverCount);
    }

    [Fact]
    public void A_reaction_that_never_settles_is_cut_off_with_an_error()
    {
        var atom = new Atom<int>(0);
        using var capture = new CaptureLogSink();
        Log.AddSink(capture);
        // The body reads and writes the same atom, so each run makes itself stale again. The flush
        // has to give up after 100 passes rather than loop forever.
        Rx.Autorun(owner.Lifetime, () => atom.Value = atom.Value + 1);
        atom.Value = 100;
        Rx.Flush();
        Log.RemoveSink(capture);

        Assert.Contains(capture.Errors, m => m.StartsWith("Reactive flush did not settle after 100 passes", StringComparison.Ordinal));
        Assert.Equal(1, Rx.PendingReactions);
        // The reaction is still queued. Ending its owner and flushing empties the shared queue, so
        // that a later test counting PendingReactions does not find it. Dispose runs again after
        // the test, which a controller tolerates.
        owner.Dispose();
        Rx.Flush();
    }
}
