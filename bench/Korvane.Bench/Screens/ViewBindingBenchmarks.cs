/*
 * Measures how a change in one atom travels through a view's variables to the applicator that
 * shows it. Setup builds the atoms, adds one listener per variable and then sets the source. After
 * that, each benchmark call is one Reactive.Flush, with or without an atom changed before it.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.Bench.Screens;

/// <summary>
/// A view of 200 int variables, each shown by a text applicator. One frame changes one source
/// (only that applicator runs again) or nothing (nothing runs, nothing is allocated).
/// </summary>
[MemoryDiagnoser]
public class ViewBindingBenchmarks
{
    private const int Count = 200;

    private Atom<int>[] sources = null!;
    private ManyView view = null!;
    private int next;

    /// <summary>Applications in the last iteration: one per changed source.</summary>
    public static int AppliesPerChange { get; private set; }

    public interface IManyState
    {
        int Get(int index);
    }

    private sealed class ManyState(Atom<int>[] sources) : IManyState
    {
        public int Get(int index) => sources[index].Value;
    }

    private sealed class ManyView(ViewNode node) : AutoView<IManyState>(node)
    {
        /// <summary>
        /// The names v0 to v199 must match those Setup gives the applicators, since a reference
        /// finds its variable by name.
        /// </summary>
        protected override AutoViewVariableBinding[] Variables =>
            Enumerable.Range(0, Count).Select(i => this.Variable("v" + i, () => State.Get(i))).ToArray();
    }

    private sealed class TextApplicator(TextComponent text, ViewVariableReference<int> source) : Applicator
    {
        /// <summary>
        /// Static, so shared by all applicators and never reset; the benchmark takes the difference
        /// around one flush.
        /// </summary>
        public static int Applies;

        protected override void Apply()
        {
            Applies++;
            // Counters climb from 0, so going from 0 to 1 assigns "+" again and builds no new
            // string.
            text.Text = Resolve(source).Value < 0 ? "-" : "+";
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        sources = Enumerable.Range(0, Count).Select(_ => new Atom<int>(0)).ToArray();
        view = new ManyView(new ViewNode("Many"));
        for (var i = 0; i < Count; i++)
        {
            view.Listeners.Add(new TextApplicator(new TextComponent(), new ViewVariableReference<int>("v" + i)) { Context = view });
        }

        view.SetSource(new ManyState(sources), link: false);
        // Runs the pending work here, so the first measured flush does not pay for it.
        Reactive.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        view.Unmount();
        view.Dispose();
    }

    [Benchmark]
    public void FrameWithOneSourceChanged()
    {
        var before = TextApplicator.Applies;
        sources[next].Value++;
        // Moves round the atoms, from 199 back to 0, so that the changes are spread over the whole
        // view.
        next = (next + 1) % Count;
        Reactive.Flush();
        AppliesPerChange = TextApplicator.Applies - before;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithNothingChanged() => Reactive.Flush();
}
