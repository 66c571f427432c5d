/*
 * Checks the life of an AutoView against ProbeView and ProbeState: binding, rebinding, unmounting,
 * variables, events and listeners. A test binds with SetSource, changes the state's atoms and
 * calls Reactive.Flush to let the changes through before it reads the view. The state and the
 * JournalListener write into one shared journal, so its entries give the order of steps across
 * both. Steps that fail are looked up in a captured log, since SetSource does not throw for them.
 */
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class AutoViewTests
{
    /// <summary>
    /// The listener is added before any SetSource call, so the first binding already sets it up and
    /// activates it; failActivate makes that activation throw.
    /// </summary>
    private static (ProbeView View, List<string> Journal) Probe(bool failActivate = false)
    {
        var journal = new List<string>();
        var view = new ProbeView(new ViewNode("Probe"));
        view.Listeners.Add(new JournalListener(journal, failActivate));
        return (view, journal);
    }

    [Fact]
    public void Variables_follow_the_bound_state_and_a_once_variable_waits_for_a_forced_sync()
    {
        var (view, journal) = Probe();
        var state = new ProbeState("a", journal);
        view.SetSource(state, link: false);
        var coins = view.Var<int>("coins");
        var title = view.Var<string>("title");
        // Both variables take their first values during SetSource, with no flush needed.
        Assert.Equal((0, "title"), (coins.Value, title.Value));

        state.CoinsAtom.Value = 5;
        state.TitleAtom.Value = "new";
        Reactive.Flush();
        // After the same flush coins has moved to 5, while title keeps the value it read at
        // binding because it is a once variable.
        Assert.Equal((5, "title"), (coins.Value, title.Value));

        var reference = new ViewVariableReference<string>("title");
        // The reference finds its variable by name in the view, and has to be resolved before it
        // is passed to the forced sync.
        reference.Resolve(view);
        view.ForceSyncVariable(reference);
        Assert.Equal("new", title.Value);
        view.Unmount();
    }

    [Fact]
    public void Rebinding_runs_unmount_deactivate_activate_render_mount_and_goes_on_past_a_failing_step()
    {
        var (view, journal) = Probe();
        using var logs = CaptureLogSink.Attach();
        var first = new ProbeState("a", journal) { FailUnmount = true };
        var second = new ProbeState("b", journal);
        view.SetSource(first, link: false);
        // Drops the entries from binding the first state, so the list below holds the rebinding
        // alone.
        journal.Clear();

        view.SetSource(second, link: false);

        // The first state writes its entry and then throws, yet the three steps after it still run
        // and the second state ends up bound.
        Assert.Equal(new[] { "a unmounted", "listener deactivate", "listener activate", "b mounted" }, journal);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Exception && e.Condition.Contains("unmount failed", StringComparison.Ordinal));
        Assert.Same(second, view.CurrentState);
        view.Unmount();
    }

    [Fact]
    public void The_same_state_again_relinks_without_rebinding_and_a_wrong_type_keeps_the_state()
    {
        var (view, journal) = Probe();
        using var logs = CaptureLogSink.Attach();
        var state = new ProbeState("a", journal);
        view.SetSource(state, link: false);
        journal.Clear();

        view.SetSource(state, link: true);
        // An empty journal proves that neither the state nor the listener went through another
        // round of unmounting and mounting.
        Assert.Empty(journal);

        view.SetSource("not a state", link: false);
        // The rejected string is reported with the node path and both types, and the earlier
        // binding stays in place.
        Assert.Contains("Wrong model type at 'Probe': expected=IProbeState, actual=String", logs.Errors);
        Assert.Same(state, view.CurrentState);
        view.Unmount();
    }

    [Fact]
    public void Events_reach_the_state_and_an_invoker_is_dropped_while_unbound()
    {
        var (view, journal) = Probe();
        var state = new ProbeState("a", journal);
        var flashes = 0;
        view.SetSource(state, link: false);
        var flash = view.FindEvent<ViewEventVoid>("flash");
        flash.AddListener(() => flashes++);

        view.FindEvent<ViewEventVoid>("open").Invoke();
        state.RaiseFlash();
        Assert.Equal((1, 1), (state.Opened, flashes));

        view.Unmount();
        // Unmounting clears the invoker the view had put on the state, so the raise that follows
        // reaches nobody and the count stays at 1.
        Assert.Null(state.Flash);
        state.RaiseFlash();
        Assert.Equal(1, flashes);

        view.SetSource(state, link: false);
        state.RaiseFlash();
        // The listener added before the unmount is still on the event; a count of 2 also shows
        // that rebinding did not attach it twice.
        Assert.Equal(2, flashes);
        view.Unmount();
    }

    [Fact]
    public void Listener_set_up_runs_once_and_a_failing_activate_is_logged_while_the_state_binds()
    {
        var (view, journal) = Probe(failActivate: true);
        using var logs = CaptureLogSink.Attach();
        var state = new ProbeState("a", journal);
        view.SetSource(state, link: false);
        view.Unmount();
        view.SetSource(state, link: false);

        Assert.Equal(1, ((JournalListener)view.Listeners[0]).Setups);
        Assert.Contains(logs.Entries, e => e.Condition.Contains("activate failed", StringComparison.Ordinal));
        // One entry per binding: the failing listener stopped neither of them from mounting the
        // state.
        Assert.Equal(2, journal.Count(j => j == "a mounted"));
        view.Unmount();
    }

    [Fact]
    public void A_view_without_lists_publishes_nothing_and_after_unmount_binds_any_state_anew()
    {
        var empty = new EmptyView(new ViewNode("Empty"));
        Assert.Equal((0, 0), (empty.VariablesCount, empty.EventCount));

        var (view, journal) = Probe();
        view.SetSource(new ProbeState("a", journal), link: false);
        view.Unmount();
        Assert.False(view.HasState);
        journal.Clear();
        view.SetSource(new ProbeState("b", journal), link: false);
        // No unmount or deactivate comes first, because the view held no state when the second one
        // arrived.
        Assert.Equal(new[] { "listener activate", "b mounted" }, journal);
        view.Unmount();
    }

    /// <summary>
    /// Overrides neither list, so both counts come from the base class.
    /// </summary>
    private sealed class EmptyView(ViewNode node) : Korvane.UI.AutoView<IProbeState>(node);

    [Fact]
    public void The_render_runs_again_only_when_what_it_read_changes()
    {
        var (view, journal) = Probe();
        var state = new ProbeState("a", journal);
        var label = new TextComponent();
        // The reference is resolved through Context, so it must be the view that publishes coins.
        view.Listeners.Add(new TextOf(label, new ViewVariableReference<int>("coins")) { Context = view });
        view.SetSource(state, link: false);
        Assert.Equal("0", label.Text);
        var renders = view.Renders;

        Reactive.Flush();
        // Nothing changed since the binding, so a flush must leave the render count alone.
        Assert.Equal(renders, view.Renders);
        state.CoinsAtom.Value = 7;
        Reactive.Flush();
        Assert.Equal("7", label.Text);
        view.Unmount();
    }

    /// <summary>An applicator writing a variable into a text, as the asset's text bindings do.</summary>
    private sealed class TextOf(TextComponent text, ViewVariableReference<int> source) : Applicator
    {
        protected override void Apply() => text.Text = Resolve(source).Text;
    }
}
