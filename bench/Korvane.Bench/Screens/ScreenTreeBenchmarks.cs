using BenchmarkDotNet.Attributes;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.Bench.Screens;

/// <summary>
/// A screen of 500 states: a column of 100 rows, each a row of four cells reading an atom of their
/// own. One frame changes one atom (only that cell rebuilds) or nothing (nothing runs, nothing is allocated).
/// </summary>
[MemoryDiagnoser]
public class ScreenTreeBenchmarks
{
    private const int Rows = 100;
    private const int CellsPerRow = 4;

    private ScreenTree tree = null!;
    private Atom<int>[] counters = null!;
    private int next;

    /// <summary>Renders counted in the last iteration: one per changed atom.</summary>
    public static long RebuildsPerChange { get; private set; }

    private sealed class Cell(Atom<int> counter) : Widget
    {
        public Atom<int> Counter { get; } = counter;
    }

    private sealed class CellState : BuilderState<Cell>
    {
        private readonly Empty empty = new();

        public override Widget Build()
        {
            _ = Widget.Counter.Value;
            return empty;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var provider = new StateProvider();
        provider.Register(typeof(Cell), () => new CellState());
        tree = new ScreenTree(provider, new AnimationTicker());
        counters = Enumerable.Range(0, Rows * CellsPerRow).Select(_ => new Atom<int>(0)).ToArray();
        tree.Mount(new Column
        {
            Children = Enumerable.Range(0, Rows)
                .Select(r => (Widget)new Row { Children = Enumerable.Range(0, CellsPerRow).Select(c => (Widget)new Cell(counters[(r * CellsPerRow) + c])).ToArray() })
                .ToArray(),
        });
        tree.Frame(0f);
    }

    [GlobalCleanup]
    public void Cleanup() => tree.Dispose();

    [Benchmark]
    public void FrameWithOneAtomChanged()
    {
        var before = tree.Diagnostic.TotalRebuilds;
        counters[next].Value++;
        next = (next + 1) % counters.Length;
        tree.Frame(0.016f);
        RebuildsPerChange = tree.Diagnostic.TotalRebuilds - before;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithNothingChanged() => tree.Frame(0.016f);
}
