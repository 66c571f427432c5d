/*
 * Checks how the widget tree keeps, moves, rebuilds and disposes states when atoms change. The
 * test widgets read atoms in Build, so writing one marks its readers, and the next host frame
 * rebuilds them and matches the new widgets to existing states by key or by position. CellState
 * keeps the label it was initialised with and a count of its builds, which lets the tests tell a
 * reused state from a new one. The last class checks the log message for too many rebuilds in one
 * frame.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Platform.Tests.Reactive;
using Xunit;

namespace Platform.Tests.Screens;

/// <summary>Widgets of the tree tests: cells that count their builds, and lists of them read from an atom.</summary>
internal sealed class Cell(string label, Atom<int>? counter = null) : Widget
{
    public string Label { get; } = label;

    public Atom<int>? Counter { get; } = counter;
}

internal sealed class CellState : BuilderState<Cell>
{
    public string FirstLabel = string.Empty;
    public int Builds;

    /// <summary>
    /// Set once per state and not touched by later widget updates, so a difference from
    /// Widget.Label means the state was reused for another cell.
    /// </summary>
    public override void InitState() => FirstLabel = Widget.Label;

    public override Widget Build()
    {
        Builds++;
        // The read ties this state to the counter, if there is one. A cell without a counter shows
        // its label alone; with one, label c2 and count 5 give c25.
        var count = Widget.Counter?.Value;
        return new Text(count is null ? Widget.Label : Widget.Label + count);
    }
}

internal sealed class CellList(Atom<string[]> labels, bool keyed) : Widget
{
    public Atom<string[]> Labels { get; } = labels;

    public bool Keyed { get; } = keyed;
}

internal sealed class CellListState : BuilderState<CellList>
{
    /// <summary>
    /// Each build makes new Cell widgets, so whether a state survives depends on how the tree
    /// matches them: by label when keyed, by position when not.
    /// </summary>
    public override Widget Build() => new Column
    {
        Children = Widget.Labels.Value
            .Select(label => new Cell(label) { Key = Widget.Keyed ? new ValueKey<string>(label) : null })
            .ToArray<Widget>(),
    };
}

public class ScreenTreeTests
{
    /// <summary>
    /// The provider needs both registrations before mounting, as neither widget makes its own
    /// state. Other test classes build their hosts here too.
    /// </summary>
    internal static ScreenHost Host()
    {
        var host = ScreenHost.Bare();
        host.Provider.Register(typeof(Cell), () => new CellState());
        host.Provider.Register(typeof(CellList), () => new CellListState());
        return host;
    }

    private static CellState[] Cells(ViewNode column) => column.Children.Select(n => (CellState)n.State!).ToArray();

    [Theory]
    [InlineData(true, "c,b,a")]
    [InlineData(false, "a,b,c")]
    public void Keyed_cells_keep_their_states_across_a_reorder_and_unkeyed_ones_match_by_position(bool keyed, string firstLabelsAfter)
    {
        using var host = Host();
        var labels = new Atom<string[]>(new[] { "a", "b", "c" });
        var list = host.Mount(new CellList(labels, keyed));
        var column = list.Node.Find("Column")!;
        var before = Cells(column);

        labels.Value = new[] { "c", "b", "a" };
        host.Frame();

        var after = Cells(column);
        // The texts follow the new order in both cases; only the states behind them differ. Keyed,
        // the state first made for a moves to the end, so the first labels read c,b,a. Unkeyed, it
        // stays in front and takes the label c, so they still read a,b,c.
        Assert.Equal(new[] { "c", "b", "a" }, after.Select(c => c.Node.Find("Text")!.Get<TextComponent>()!.Text));
        Assert.Equal(firstLabelsAfter, string.Join(",", after.Select(c => c.FirstLabel)));
        Assert.Equal(keyed, ReferenceEquals(before[0], after[2]));
        Assert.All(before.Except(after), gone => Assert.True(gone.IsDisposed));
        Assert.All(after, kept => Assert.False(kept.IsDisposed));
    }

    [Fact]
    public void Removed_and_added_keyed_cells_are_disposed_and_made()
    {
        using var host = Host();
        var labels = new Atom<string[]>(new[] { "a", "b" });
        var column = host.Mount(new CellList(labels, keyed: true)).Node.Find("Column")!;
        var a = Cells(column)[0];
        var b = Cells(column)[1];

        // One write drops a, moves b from second to first and adds x, so a single frame has to
        // dispose, move and create.
        labels.Value = new[] { "b", "x" };
        host.Frame();

        Assert.True(a.IsDisposed);
        Assert.Same(b, Cells(column)[0]);
        Assert.Equal("x", Cells(column)[1].FirstLabel);
    }

    private sealed class Holder(GlobalKey<CellState> key, Atom<bool> wrapped, Atom<int> generation) : Widget
    {
        public GlobalKey<CellState> CellKey { get; } = key;

        public Atom<bool> Wrapped { get; } = wrapped;

        public Atom<int> Generation { get; } = generation;
    }

    private sealed class HolderState : BuilderState<Holder>
    {
        public override Widget Build()
        {
            // The cell carries the same global key under either parent. Switching between Column
            // and Container replaces the parent, so only the key can carry the state across.
            var cell = new Cell("g" + Widget.Generation.Value) { Key = Widget.CellKey };
            return Widget.Wrapped.Value ? new Container { Child = cell } : new Column { Children = new Widget[] { cell } };
        }
    }

    [Fact]
    public void A_global_key_keeps_its_state_across_rebuilds_and_a_move_to_another_parent()
    {
        using var host = Host();
        host.Provider.Register(typeof(Holder), () => new HolderState());
        var key = new GlobalKey<CellState>("cell");
        var wrapped = new Atom<bool>(false);
        var generation = new Atom<int>(0);
        host.Mount(new Holder(key, wrapped, generation));
        var first = key.CurrentState!;

        generation.Value = 1;
        host.Frame();
        Assert.Same(first, key.CurrentState);
        // The kept state receives the new widget, while its first label stays g0 because InitState
        // is not run again.
        Assert.Equal("g1", first.Widget.Label);

        wrapped.Value = true;
        host.Frame();
        Assert.Same(first, key.CurrentState);
        Assert.False(first.IsDisposed);
        Assert.Equal("Container", first.Node.Parent!.Name);
        Assert.Equal("g0", first.FirstLabel);

        // Disposing the tree ends the state and clears the key. The using declaration disposes the
        // tree again on leaving, so a second Dispose has to be harmless.
        host.Tree.Dispose();
        Assert.True(first.IsDisposed);
        Assert.Null(key.CurrentState);
    }

    [Fact]
    public void Only_the_states_that_read_a_changed_atom_rebuild_and_an_equal_write_rebuilds_none()
    {
        using var host = Host();
        var counters = Enumerable.Range(0, 4).Select(_ => new Atom<int>(0)).ToArray();
        // Each cell reads an atom of its own, so a write to one should reach exactly one state.
        host.Mount(new Column { Children = counters.Select((c, i) => new Cell("c" + i, c)).ToArray<Widget>() });
        var cells = Cells(host.Tree.RootState!.Node);
        var total = host.Tree.Diagnostic.TotalRebuilds;

        // The atom already holds 0, so this write changes nothing and the rebuild total must stay
        // as it was after mounting.
        counters[2].Value = 0;
        host.Frame();
        Assert.Equal(total, host.Tree.Diagnostic.TotalRebuilds);

        counters[2].Value = 5;
        host.Frame();
        // Every cell was built once on mounting, and only the third was built again.
        Assert.Equal(new[] { 1, 1, 2, 1 }, cells.Select(c => c.Builds));
        Assert.Equal("c25", cells[2].Node.Find("Text")!.Get<TextComponent>()!.Text);
    }

    private sealed class CachingState : BuilderState<Cell>
    {
        private Computed<string>? upper;

        /// <summary>
        /// The computed value is made on first read because a field initialiser cannot use the
        /// instance's Lifetime and Widget. Being tied to that lifetime, it ends with the state.
        /// </summary>
        public string Upper => (upper ??= new Computed<string>(Lifetime, () => Widget.Label.ToUpperInvariant())).Value;

        public override Widget Build() => new Text(Upper);
    }

    [Fact]
    public void Reading_a_cached_value_of_a_disposed_state_throws()
    {
        using var host = ScreenHost.Bare();
        host.Provider.Register(typeof(Cell), () => new CachingState());
        var state = (CachingState)host.Mount(new Cell("abc"));
        Assert.Equal("ABC", state.Upper);

        host.Tree.Dispose();

        // The value was computed and cached before the disposal, and reading it still throws
        // instead of returning the stale text.
        Assert.Throws<ObjectDisposedException>(() => state.Upper);
    }

    [Fact]
    public void A_stateful_widget_makes_its_own_state_and_a_game_widget_needs_a_registered_one()
    {
        using var host = ScreenHost.Bare();
        Assert.IsType<Text>(host.Mount(new Text("x")).Widget);
        // Text mounts with nothing registered, but Cell relies on the provider, and the error has
        // to name the widget type so the missing registration can be found.
        var error = Assert.Throws<InvalidOperationException>(() => host.Mount(new Cell("y")));
        Assert.Contains(typeof(Cell).FullName!, error.Message);
    }
}

/// <summary>
/// The test listens to the process-wide log, so it belongs to the shared log collection, whose
/// tests xUnit does not run in parallel with each other.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public class RebuildDiagnosticTests
{
    [Fact]
    public void A_state_type_rebuilt_past_the_limit_in_one_frame_is_logged_unless_excluded()
    {
        var errors = new List<string>();
        void Collect(string message, string stack, LogLevel level)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }

        Log.LogMessageReceived += Collect;
        try
        {
            using var host = ScreenTreeTests.Host();
            host.Tree.Diagnostic.Limit = 3;
            var counters = Enumerable.Range(0, 5).Select(_ => new Atom<int>(0)).ToArray();
            host.Mount(new Column { Children = counters.Select((c, i) => new Cell("c" + i, c)).ToArray<Widget>() });
            // Mounting builds five cells, more than the limit of 3, yet it must log nothing.
            Assert.Empty(errors);
            foreach (var counter in counters)
            {
                counter.Value++;
            }

            host.Frame();
            // Each of the five states rebuilds only once; the count is per state type and frame,
            // so together they reach 5 and pass the limit.
            Assert.Contains(errors, e => e.Contains("CellState rebuilt 5 times in one frame", StringComparison.Ordinal));

            // The earlier error would match the check below, so the list is emptied before the
            // same five writes are repeated with the type excluded.
            errors.Clear();
            host.Tree.Diagnostic.Exclude(typeof(CellState));
            foreach (var counter in counters)
            {
                counter.Value++;
            }

            host.Frame();
            Assert.DoesNotContain(errors, e => e.Contains("CellState", StringComparison.Ordinal));
        }
        finally
        {
            // The handler is on a static event and would go on collecting after the test, so it is
            // removed even when an assertion fails.
            Log.LogMessageReceived -= Collect;
        }
    }
}
